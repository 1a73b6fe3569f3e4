/*
 * Plays the football minigame through a running house and checks what the player sees, what the
 * controller holds and what reaches the save file. A test seeds a save, starts the house, opens
 * football from it and only then reads the controller. Game time is advanced by the tests' own
 * calls, so taps are followed by a short step or by a wait with a limit. The ball, goal and world
 * are reached through static instances, which are read again after a scene change.
 */
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Football;
using Platform.Android;
using Quoxabee;
using SceneData.House;
using SceneData.Minigames;
using SceneData.Minigames.Football;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Football, opened from the house's games list and played with taps on the teammates and the goal.</summary>
public sealed class FootballPlayTests
{
    // A grown horse unlocks football in the games list; the cat is the second skin.
    private static void GrownHorseAndCat(int wins)
    {
        HouseSeed.GrownPets((AnimalTypes.horse, -4f, 1f), (AnimalTypes.cat, 4f, 1f));
        SavedData.SetInt("GamesUnlocked", 1);
        // With no wins both keys stay absent, so the first-level tests start from a save that
        // holds no football result.
        if (wins > 0)
        {
            SavedData.SetInt(SaveKeys.FootballWins, wins);
            // The last level is a zero-based index, one less than the win count: one win stores 1
            // and 0, and the game then opens at level index 1.
            SavedData.SetInt(SaveKeys.LastFootballLevel, wins - 1);
        }
    }

    [Fact]
    public void PassingAlongTheLineAndShootingWinsTheFirstLevelAndTheHouseShowsTheShirtWithTheWin()
    {
        using Play play = Play.HouseOn(Play.Channel("TOUTIAO"), () => GrownHorseAndCat(0));
        Assert.False(Play.IsDrawn(HouseFootballShirt.ShirtName), "the shirt showed before any win");
        play.OpenFootball();
        FootballController game = Play.Football;
        Assert.Equal(0, game.levelIndex);
        Assert.Equal(FootballLevels.NameOf(0), game.levelText!.Value);

        // The teammates wear the grown kinds in line order, starting again when they run out.
        Assert.Equal(["cat", "horse", "cat"], game.players.Select(p => p.animationsList!.skeletonAnimation!.Skeleton!.Skin!.Name));

        // Tapping the teammate that holds the ball does nothing.
        play.TapTeammate(game.activePlayer!);
        play.Game.Step(2);
        Assert.True(game.canControl);
        Assert.False(Ball.instance!.isMoving);

        // Each pass moves the camera on with the ball, keeping its distance to the receiver.
        float offset = Engine.Cameras.Camera.Main!.Transform.Position.X - game.activePlayer!.Transform.Position.X;
        // Player 0 starts with the ball, so passing begins at 1. Teammates must be served in
        // order: with three of them the passes go to 1 and then 2, and skipping one would hit the
        // fence.
        for (int i = 1; i < game.players.Count; i++)
        {
            play.PassTo(Play.Teammate(i));
        }

        // The camera follows by a tween that may outlast the last pass; measuring before it ends
        // would give a wrong distance.
        Assert.True(play.Game.StepUntil(() => !Engine.Tweening.Tween.IsTweening(Engine.Cameras.Camera.Main!.Transform), 8f), "the camera did not settle");
        Assert.Equal(offset, Engine.Cameras.Camera.Main!.Transform.Position.X - game.activePlayer!.Transform.Position.X, 2);

        // A shot above the top post flies at the top post's height; arriving wins.
        Goal goal = Goal.instance!;
        List<string> sounds = play.SoundsOf(() => play.ShootAtGoal(3f));
        Assert.Contains("FootballKick", sounds);
        Assert.True(play.Game.StepUntil(() => game.gameState == FootballGameState.Won, 4f), "the shot did not win");
        // The aim was higher, so equality with the post's height shows that the shot is capped
        // there, not merely that it went in.
        Assert.Equal(goal.maxTopPos!.Position.Y, Ball.instance!.Transform.Position.Y, 2);
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.WinPopupName), 2f), "no win popup");
        Assert.Equal("1", game.trophies!.shirtNumber!.Value);
        Assert.Equal(1, game.trophies.signatureHolder!.signatures.Count(s => s.SceneObject.ActiveSelf));
        Dictionary<string, string> saved = play.SaveFile();
        Assert.Equal("1", saved[SaveKeys.FootballWins]);
        // The value 1 is a request to the house to present the shirt; the house answers by setting
        // it back to 0, which is awaited further down.
        Assert.Equal("1", saved[SaveKeys.ScrollToFootballTrophy]);

        // Home: back in the house the shirt shows one win on its plaque; the house takes the request and pays.
        play.Game.StepSeconds(1f);
        play.Tap(FootballScene.WinHomeButtonName);
        // World is tested for null first because the condition may also run on frames during the
        // scene change. Waiting for the coins bar as well makes sure the house is on screen and
        // not merely loaded.
        Assert.True(play.Game.StepUntil(() => World.instance != null && World.inGame && Play.IsDrawn(HouseScene.CoinsBarName), 8f), "the house did not open again");
        Assert.True(Play.IsDrawn(HouseFootballShirt.ShirtName), "the shirt does not show after the win");
        Assert.True(Play.IsDrawn(HouseFootballShirt.BaseName), "the plaque does not show after the win");
        var shirt = (FootballTrophies)World.instance!.footballTrophies!;
        Assert.Equal("1", shirt.shirtNumber!.Value);
        Assert.Equal(1, shirt.signatureHolder!.signatures.Count(s => s.SceneObject.ActiveInHierarchy));
        Assert.Equal(FootballArt.Shirt(FootballTrophies.DefaultReward), shirt.shirtSprite!.Sprite);
        Assert.True(play.SavesWithin(SaveKeys.ScrollToFootballTrophy, "0", 5f), "the house did not take the new shirt");
        int reward = World.instance.footballWinReward;
        // The wait ends on the first check that finds exactly the promised number of coins. The
        // message is built after the wait, because arguments are evaluated left to right, so it
        // reports the final count.
        Assert.True(play.Game.StepUntil(() => SceneObject.FindObjectsOfType<CoinReward>().Count == reward, 4f), $"the house dropped {SceneObject.FindObjectsOfType<CoinReward>().Count} coins for the win");

        play.Game.StepSeconds(2f);
        // Single also fails on a second gameEnd, so leaving must be reported exactly once. The
        // body is matched as plain text, which is why the quotes are part of the pattern.
        string end = play.Game.Analytics.Bodies.Single(b => b.Contains("\"gameEnd\"", StringComparison.Ordinal));
        Assert.Contains("\"v1\":\"Football\"", end, StringComparison.Ordinal);
        Assert.Contains("\"v3\":\"1\"", end, StringComparison.Ordinal);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void APassIntoAFenceLosesAVideoContinuesFromTheSameTeammateAndDecliningThenRetryReplaysTheLevel()
    {
        using Play play = Play.House(() => GrownHorseAndCat(1));
        play.OpenFootball();
        FootballController game = Play.Football;
        Assert.Equal(1, game.levelIndex);
        Player first = game.activePlayer!;
        Player third = Play.Teammate(2);

        // Skipping the second teammate sends the ball into the fence: lost, the continue offer shows.
        play.TapTeammate(Play.Teammate(2));
        Assert.True(play.Game.StepUntil(() => game.gameState == FootballGameState.Lost, 4f), "the ball went through the fence");
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.WatchAdPopupName), 2f), "no continue offer");
        Assert.Equal("1", play.SaveFile()[SaveKeys.FootballWins]);

        // A video closed early grants nothing; a watched one puts the ball at the teammate it was meant for.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Skipped;
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.WatchButtonName);
        // A fixed wait is used because nothing should change: the state and the popup can only be
        // judged after the video has had time to end.
        play.Game.StepSeconds(6f);
        Assert.Equal(FootballGameState.Lost, game.gameState);
        Assert.True(Play.IsDrawn(MinigameUi.WatchAdPopupName), "the offer went away after a video without reward");
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Rewarded;
        play.Tap(MinigameUi.WatchButtonName);
        Assert.True(play.Game.StepUntil(() => game.gameState == FootballGameState.Playing, 15f), "the watched video did not continue");
        Assert.False(Play.IsDrawn(MinigameUi.WatchAdPopupName));
        // The pass came from teammate 0 and was aimed at 2, so continuing puts the ball with the
        // intended receiver and does not return it to the kicker.
        Assert.Same(third, game.activePlayer);
        Assert.Equal(third.Transform.Position.X, Ball.instance!.Transform.Position.X, 2);

        // Into the fence again, and declined: the lose popup, whose retry replays the same level from its start.
        play.Game.StepSeconds(0.5f);
        // The ball is now with the third teammate, so tapping the first skips the second again,
        // this time backwards.
        play.TapTeammate(first);
        Assert.True(play.Game.StepUntil(() => game.gameState == FootballGameState.Lost, 4f), "the ball went through the fence after the continue");
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.DeclineButtonName), 2f), "no continue offer");
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.DeclineButtonName);
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(FootballScene.RetryButtonName), 2f), "no lose popup");
        play.Game.StepSeconds(1f);
        play.Tap(FootballScene.RetryButtonName);
        play.Game.Step(2);
        Assert.Equal((FootballGameState.Playing, true, 1), (game.gameState, game.canControl, game.levelIndex));
        // The first player is taken from the list again instead of from the earlier variable, so
        // the check holds whether a retry keeps the players or builds new ones.
        Assert.Equal(game.players[0], game.activePlayer);
        Assert.Equal(game.players[0].Transform.Position.X, Ball.instance!.Transform.Position.X, 2);
        Assert.Equal("1", play.SaveFile()[SaveKeys.FootballWins]);
    }

    [Fact]
    public void TheDevelopersLevelListHasAButtonPerLevelAndAButtonReloadsTheSceneOnThatLevel()
    {
        using Play play = Play.House(() => GrownHorseAndCat(0));
        play.OpenFootball();
        Assert.False(Play.IsDrawn(FootballScene.LevelListName), "the developers' list showed without the developer tools");

        // The developer console's button opens the list: one button per level, the list grown by each added one.
        PetHouse.DevTools.DaddyCommands.ToggleFootballLevels();
        play.Game.Step(2);
        Engine.Core.SceneObject list = Play.Object(FootballScene.LevelListName).Transform.GetChild(0).SceneObject;
        Assert.Equal(FootballLevels.All.Count, list.Transform.ChildCount);
        var rect = (Engine.UI.RectTransform)list.Transform;
        // Spacing counts only between buttons: the first adds 60 and each further one 60 plus the
        // spacing, so five levels would give 60 + 4 * (60 + spacing).
        Assert.Equal(60f + ((FootballLevels.All.Count - 1) * (60f + LevelButtonsGenerator.ButtonSpacing)), rect.SizeDelta.Y, 1);
        Engine.UI.Text label = list.Transform.GetChild(4).GetChild(0).GetChild(0).SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.Equal("Level: " + FootballLevels.NameOf(4), label.Value);

        play.Tap(label.SceneObject);
        // The pattern is false for a null instance, so it can be polled during the reload.
        // Requiring players as well waits until the level is built, not just chosen.
        Assert.True(play.Game.StepUntil(() => FootballController.instance is { levelIndex: 4, players.Count: > 0 }, 6f), "the picked level did not load");
        Assert.Equal(0, SavedData.GetInt(SaveKeys.FootballWins, 0));
    }

    [Fact]
    public void ConfirmingAnotherShirtInTheWinWindowSavesItLeavesAsFinishedAndTheHouseShowsIt()
    {
        using Play play = Play.HouseOn(Play.Channel("TOUTIAO"), () => GrownHorseAndCat(0));
        play.OpenFootball();
        FootballController game = Play.Football;
        for (int i = 1; i < game.players.Count; i++)
        {
            play.PassTo(Play.Teammate(i));
        }

        play.ShootAtGoal();
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(FootballScene.ConfirmButtonName), 6f), "no win window");
        play.Game.StepSeconds(1f);

        // Browsing back from the first design wraps to the last; forward twice from there shows design 1 again, then 2.
        play.Tap(FootballScene.PreviousButtonName);
        play.Tap(FootballScene.PreviousButtonName);
        // Two steps back reach the last design because the window opens on index 1: 1, 0, last.
        // The three steps forward then run 0, 1, 2.
        Assert.Equal(FootballArt.Shirts.Length - 1, game.trophies!.activeSelection);
        play.Tap(FootballScene.NextButtonName);
        play.Tap(FootballScene.NextButtonName);
        play.Tap(FootballScene.NextButtonName);
        Assert.Equal(2, game.trophies.activeSelection);
        Assert.Equal(FootballArt.Shirt(2), game.trophies.shirtImg!.Sprite);
        // Browsing alone saves nothing: the key may be absent or still 1, and it becomes 2 only
        // once the choice is confirmed.
        Assert.Equal("1", play.SaveFile().GetValueOrDefault(SaveKeys.ActiveFootballReward, "1"));

        play.Tap(FootballScene.ConfirmButtonName);
        Assert.True(play.Game.StepUntil(() => World.instance != null && World.inGame && Play.IsDrawn(HouseScene.CoinsBarName), 8f), "the house did not open again");
        Assert.Equal("2", play.SaveFile()[SaveKeys.ActiveFootballReward]);
        var shirt = (FootballTrophies)World.instance!.footballTrophies!;
        Assert.Equal(FootballArt.Shirt(2), shirt.shirtSprite!.Sprite);
        play.Game.StepSeconds(2f);
        string end = play.Game.Analytics.Bodies.Single(b => b.Contains("\"gameEnd\"", StringComparison.Ordinal));
        // Confirming reports 2 where leaving by the home button reports 1, so the two ways out can
        // be told apart.
        Assert.Contains("\"v3\":\"2\"", end, StringComparison.Ordinal);
    }
}
