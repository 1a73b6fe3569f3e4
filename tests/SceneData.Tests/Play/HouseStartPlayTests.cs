using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>What the house does once as it opens.</summary>
public sealed class HouseStartPlayTests
{
    [Fact]
    public void TheOldRoomItemUnlocksAreMovedOnceAtTheFirstStart()
    {
        // A store from before room items were kept by name: the house moves it over once and records that.
        using Play play = Play.Launch(() => SavedData.SetInt("SortedItemUnlocked0", 1));
        Assert.True(play.SavesWithin("ItemMigrationHappened", "1"));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }
}
