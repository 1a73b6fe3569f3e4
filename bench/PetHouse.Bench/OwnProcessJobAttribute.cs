using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace PetHouse.Bench;

/// <summary>
/// A short job whose every benchmark runs in a fresh process. For comparisons whose two sides go
/// through shared engine methods: in one process the JIT compiles those once, with the profile of
/// whichever benchmark ran first, and the ratio then depends on the order. Also for what must not
/// share the machine with what earlier benchmarks left running in the bench's own process. The
/// project is built once more for these processes.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class OwnProcessJobAttribute : JobConfigBaseAttribute
{
    public OwnProcessJobAttribute(int warmupCount = 3, int iterationCount = 12, RunStrategy strategy = RunStrategy.Throughput)
        : base(Job.Default
            .WithStrategy(strategy)
            .WithLaunchCount(1)
            .WithWarmupCount(warmupCount)
            .WithIterationCount(iterationCount)
            .WithId("OwnProcess"))
    {
    }
}
