using Engine.Resources;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Resources;

/// <summary>The full collection the game asks for is made, whether the runtime runs it in the background or not.</summary>
public sealed class FullCollectionTests
{
    [Fact]
    public async Task AFullCollectionAskedForIsMade()
    {
        // The runtime runs it in the background only when the heap is worth it; either way one is made.
        int before = GC.CollectionCount(GC.MaxGeneration);
        FullCollection.Start();
        Deadline end = Deadline.In(TimeSpan.FromSeconds(60));
        while (GC.CollectionCount(GC.MaxGeneration) == before && !end.Passed)
        {
            await Task.Delay(20);
        }

        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before, "no full collection was made");
    }
}
