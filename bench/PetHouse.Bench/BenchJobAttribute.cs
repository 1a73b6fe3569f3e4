using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace PetHouse.Bench;

/// <summary>
/// One short job run inside the bench process. A process per benchmark would rebuild the project
/// for each job first (minutes on a busy machine); the benchmarks here set up their own engine,
/// so they do not need one.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class BenchJobAttribute : JobConfigBaseAttribute
{
    public BenchJobAttribute(int warmupCount = 2, int iterationCount = 5, RunStrategy strategy = RunStrategy.Throughput)
        : base(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(strategy)
            .WithLaunchCount(1)
            .WithWarmupCount(warmupCount)
            .WithIterationCount(iterationCount)
            .WithId("Bench"))
    {
    }
}
