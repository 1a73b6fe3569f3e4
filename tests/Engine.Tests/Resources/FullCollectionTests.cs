using Engine.Resources;
using Xunit;

namespace Engine.Tests.Resources;

/// <summary>The full collection the game asks for runs on the collector's background thread, not as a pause of the engine's.</summary>
public sealed class FullCollectionTests
{
    [Fact]
    public async Task AFullCollectionRunsInTheBackground()
    {
        long before = GC.GetGCMemoryInfo(GCKind.Background).Index;
        FullCollection.Start();
        DateTime end = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (GC.GetGCMemoryInfo(GCKind.Background).Index == before && DateTime.UtcNow < end)
        {
            await Task.Delay(20);
        }

        GCMemoryInfo last = GC.GetGCMemoryInfo(GCKind.Background);
        Assert.True(last.Index > before, "no background collection ran");
        Assert.Equal(GC.MaxGeneration, last.Generation);
    }
}
