using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace PetHouse.Bench;

/// <summary>
/// A short job whose every benchmark runs in a fresh process. For comparisons whose two sides go
/// through shared engine methods: in one process the JIT compiles those once, with the profile of
/// whichever benchmark ran first, and the ratio then depends on the order. The project is built
/// once more for these processes.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class OwnProcessJobAttribute : JobConfigBaseAttribute
{
    public OwnProcessJobAttribute(int warmupCount = 3, int iterationCount = 12)
        : base(Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(warmupCount)
            .WithIterationCount(iterationCount)
            .WithId("OwnProcess"))
    {
    }
}
