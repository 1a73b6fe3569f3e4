using Xunit;

// Tests that play through their own host process and a page of the shared Chromium run side by
// side, a few at a time; everything in the InProcess collection runs after them, alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 3)]

namespace Host.Tests;

/// <summary>
/// Tests that drive the one engine runtime of the test process (a host started in-process) or time
/// what a page shows: one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcess
{
    public const string Name = "In process";
}
