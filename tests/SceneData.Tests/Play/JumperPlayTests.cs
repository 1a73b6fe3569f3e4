using System.Globalization;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Jumper;
using Platform.Android;
using Quoxabee;
using SceneData.Minigames;
using SceneData.Minigames.Jumper;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The jumper, opened from the house's games list and played with the hop buttons.</summary>
public sealed class JumperPlayTests
{
    // A grown cat unlocks the jumper in the games list.
    private static void GrownCat()
    {
        HouseSeed.GrownPets((AnimalTypes.cat, 4f, 1f));
        SavedData.SetInt("GamesUnlocked", 1);
    }

    [Fact]
    public void ClimbingThePathToTheGiftWinsTheRunSavesTheToyGiftBeforeTheWinShowsAndTheHouseShowsIt()
    {
        using Play play = Play.HouseOn(Play.Channel("TOUTIAO"), GrownCat);
        play.OpenJumper();
        JumperControllerV2 game = Play.Jumper;
        Assert.Equal(JumperTuning.LevelDistances[0], game.checkpointIndex);
        Assert.True(Play.IsDrawn(JumperScene.StartHintName), "no start hint");

        // Hop by hop along the path: every landing is on a platform and the score counts the hops.
        bool savedBeforeShown = false;
        for (int hop = 1; game.jumperState == JumperState.GAMEPLAY; hop++)
        {
            Assert.True(hop <= game.checkpointIndex, "the gift row was passed");
            play.Hop(Play.PathSide());
            Assert.False(Play.IsDrawn(JumperScene.StartHintName), "the start hint stayed");
            Assert.Equal(hop, game.animalY + (game.gridHeight * game.chunkIndex));
            if (game.jumperState == JumperState.GAMEPLAY)
            {
                Assert.Equal(hop.ToString(CultureInfo.InvariantCulture), game.textScore!.Value);
                Assert.True(game.currentPlatform is { hasAnimal: true }, $"hop {hop} landed on no platform");
            }
        }

        // The gift row ends the run as won, without a fall; the gift is on disk before the popup shows.
        Assert.False(game.fell);
        Assert.True(play.Game.StepUntil(() =>
        {
            if (!Play.IsDrawn(MinigameUi.WinPopupName))
            {
                return false;
            }

            Dictionary<string, string> saved = play.SaveFile();
            savedBeforeShown = saved.TryGetValue("GiftList", out string? gifts) && gifts.Contains("giftName", StringComparison.Ordinal) && saved.GetValueOrDefault("MinigameLevel") == "1";
            return true;
        }, 3f), "no win popup");
        Assert.True(savedBeforeShown, "the win showed before the gift was saved");
        Assert.Equal(JumperState.WIN, game.jumperState);
        Assert.Equal(game.checkpointIndex.ToString(CultureInfo.InvariantCulture), game.winPopUp!.score!.Value);

        // Home: back into the house, which shows the toy gift; the run was reported as finished.
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.HomeButtonName);
        Assert.True(play.Game.StepUntil(() => World.instance != null && World.inGame, 6f), "the house did not open again");
        Assert.True(play.Game.StepUntil(() => World.instance!.listGifts.list is [{ go: { } box }] && Play.IsDrawn(box.Name), 5f), "the house shows no gift");
        Dictionary<string, string> file = play.SaveFile();
        Assert.Equal(game.checkpointIndex.ToString(CultureInfo.InvariantCulture), file[SaveKeys.JumperHighscore]);
        play.Game.StepSeconds(1f);
        string end = play.Game.Analytics.Bodies.Single(b => b.Contains("\"gameEnd\"", StringComparison.Ordinal));
        Assert.Contains("\"v1\":\"JumpGame\"", end, StringComparison.Ordinal);
        Assert.Contains("\"v3\":\"2\"", end, StringComparison.Ordinal);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void AMissFallsAWatchedVideoPutsThePetBackOnThePathAndDecliningShowsTheLossThenAgainStartsANewRun()
    {
        using Play play = Play.House(GrownCat);
        Play.Device.Settings.InterstitialReady = false; // an ad on the way in would hush the fall
        play.OpenJumper();
        JumperControllerV2 game = Play.Jumper;

        // Along the path until a hop can miss, then the miss: the pet falls and the continue offer opens.
        while (Play.EmptySide() == 0)
        {
            play.Hop(Play.PathSide());
        }

        int row = game.animalY;
        int mark = Play.SoundMark();
        play.Tap(Play.EmptySide() < 0 ? JumperScene.LeftButtonName : JumperScene.RightButtonName);
        Assert.True(play.Game.StepUntil(() => game.jumperState == JumperState.FAILED, 2f), "the miss did not fail");
        Assert.True(game.fell);
        Assert.Contains(nameof(PetHouse.Game.Infrastructure.Audio.Sounds.JumperFallDown), Play.SoundsSince(mark));
        Assert.False(Play.IsDrawn(JumperScene.LeftButtonName), "the hop buttons stayed");
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.WatchAdPopupName), 3f), "no continue offer");
        Assert.True(game.animal!.Position.Y < (game.platformSpacing * game.animalY) - 3f, "the pet did not fall");

        // A skipped video grants nothing; a watched one puts the pet on a path platform of its row or above.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Skipped;
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.WatchButtonName);
        Assert.Equal(JumperState.WATCH_AD_TO_CONTINUE, game.jumperState);
        play.Game.StepSeconds(6f);
        Assert.Equal(JumperState.WATCH_AD_TO_CONTINUE, game.jumperState);
        Assert.True(Play.IsDrawn(MinigameUi.WatchAdPopupName), "the offer went away after a video without reward");
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Rewarded;
        play.Tap(MinigameUi.WatchButtonName);
        Assert.True(play.Game.StepUntil(() => game.jumperState == JumperState.GAMEPLAY, 40f), "the watched video did not continue the run");
        Assert.True(play.Game.StepUntil(() => !game.jumping, 2f), "the pet did not come back");
        play.Game.Step(2);
        Assert.True(game.currentPlatform is { isCorrectPath: true, isFake: false }, "the pet is not on a path platform");
        Assert.True(game.animalY >= row, "the pet came back below the row it fell from");
        Assert.Equal(game.currentPlatform.Transform.Position.X, game.animal.Position.X, 3);
        Assert.True(Play.IsDrawn(JumperScene.LeftButtonName), "the hop buttons did not come back");

        // The next miss: declining the offer shows the loss with this run's score.
        while (Play.EmptySide() == 0)
        {
            play.Hop(Play.PathSide());
        }

        int score = game.Score;
        play.Tap(Play.EmptySide() < 0 ? JumperScene.LeftButtonName : JumperScene.RightButtonName);
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.WatchAdPopupName), 4f), "no continue offer after the second miss");
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.DeclineButtonName);
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.LosePopupName), 2f), $"no loss popup ({game.jumperState}, {game.losePopUp!.SceneObject.ActiveSelf})");
        Assert.Equal(JumperState.GAMEOVER, game.jumperState);
        Assert.Equal((score + 1).ToString(CultureInfo.InvariantCulture), game.losePopUp!.score!.Value);
        Assert.True(play.SavesWithin(SaveKeys.JumperHighscore, (score + 1).ToString(CultureInfo.InvariantCulture), 2f), "the best score was not saved");

        // Again: a new run from the ground.
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.RestartButtonName);
        Assert.True(play.Game.StepUntil(() => JumperControllerV2.instance is { } next && next != game && next is { jumperState: JumperState.GAMEPLAY, fade: <= 0f }, 6f), "Again did not start a new run");
        Assert.Equal(0, Play.Jumper.Score);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }
}
