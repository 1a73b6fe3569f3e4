using PetHouse.Game.House;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The window that pays coins for a watched video, opened from the coin counter.</summary>
public sealed class CoinsWindowPlayTests
{
    private const string DoubleRewardLine = "Today DoubleRwardTime : ";

    [Fact]
    public void AWatchedVideoPaysItsCoinsOneChimeEachAndTheDailyCountIsLoggedOncePerChange()
    {
        using Play play = Play.House();

        play.Tap(HouseScene.CoinsBarName);
        Assert.True(play.Game.StepUntil(() => World.instance!.watchAdGetCoinsPopup != null, 2f), "the coins window did not open");
        play.Game.StepSeconds(3f);
        Assert.Equal([DoubleRewardLine + "0---------"], DoubleRewardLines(play));

        // The stand-in video rewards the window's key; the doubled reward comes as five coins.
        int coins = SavedData.GetInt("Coins", 0);
        int mark = Play.SoundMark();
        play.Tap("MainButton");
        Assert.True(play.Game.StepUntil(() => SavedData.GetInt("Coins", 0) == coins + 60, 8f), "the video paid nothing");
        play.Game.StepSeconds(1f);
        Assert.Equal(5, Play.SoundsSince(mark).Count(c => c == "EarnCoin"));
        Assert.Equal([DoubleRewardLine + "0---------", DoubleRewardLine + "1---------"], DoubleRewardLines(play));
    }

    private static List<string> DoubleRewardLines(Play play) =>
        [.. play.Game.Harness.LogEntries.Select(e => e.Text).Where(t => t.StartsWith(DoubleRewardLine, StringComparison.Ordinal))];
}
