using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace PetHouse.Bench;

/// <summary>
/// One short job run inside the bench process. A process per benchmark would rebuild the project
/// for each job first (minutes on a busy machine); the benchmarks here set up their own engine,
/// so they do not need one. With <c>invocationCount</c>, every iteration runs that many operations
/// (for a game, the same stretch of play at every size) instead of as many as fill its time.
/// A job whose set-up plays minutes of a big house gets <c>timeoutMinutes</c> for its whole run
/// in place of the in-process toolchain's default, which a loaded machine overruns.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class BenchJobAttribute : JobConfigBaseAttribute
{
    public BenchJobAttribute(int warmupCount = 2, int iterationCount = 5, RunStrategy strategy = RunStrategy.Throughput, int invocationCount = 0, int timeoutMinutes = 0)
        : base(Configure(Job.Default
            .WithToolchain(timeoutMinutes > 0 ? new InProcessEmitToolchain(TimeSpan.FromMinutes(timeoutMinutes), logOutput: true) : InProcessEmitToolchain.Instance)
            .WithStrategy(strategy)
            .WithLaunchCount(1)
            .WithWarmupCount(warmupCount)
            .WithIterationCount(iterationCount)
            .WithId("Bench"), invocationCount))
    {
    }

    private static Job Configure(Job job, int invocationCount) =>
        invocationCount > 0 ? job.WithInvocationCount(invocationCount).WithUnrollFactor(1) : job;
}
