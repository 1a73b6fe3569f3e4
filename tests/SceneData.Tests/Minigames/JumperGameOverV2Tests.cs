/*
 * Shows the jumper's results panel through the developer command and checks its contents, its
 * animation and its two exits. Each test starts with the jumper scene already one second into
 * play; those that need the panel turn on the developer switch first, since the command otherwise
 * leaves it inactive. Retry and Back are judged by the flags and the state they leave on the
 * controller.
 */
using Engine.Core;
using Quoxabee;
using PetHouse.DevTools;
using PetHouse.Game.Minigames.Jumper;
using SceneData.Minigames.Jumper;
using Xunit;

namespace SceneData.Tests.Minigames;

/// <summary>The jumper's alternative results panel, shown from the developer console over a run.</summary>
public sealed class JumperGameOverV2Tests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each case, so no two cases share
    /// a game.
    /// </summary>
    private readonly GameRun game = new();

    public JumperGameOverV2Tests()
    {
        game.Harness.LoadScene(JumperScene.Name);
        game.StepSeconds(1f);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Searches inactive objects as well, because the panel is in the scene but switched off until
    /// it is shown.
    /// </summary>
    private static JumperGameOverV2 Panel => SceneObject.FindObjectOfType<JumperGameOverV2>(includeInactive: true)!;

    private static void SwitchDeveloperToolsOn() =>
        RuntimeDebug.CreateRuntimeCommand(DevToolsLauncher.ConsoleSwitchName, [], null).IsSomethingEnabled = true;

    [Theory]
    [InlineData(12, 5, true, "Best: 5", 12)]
    [InlineData(3, 5, false, "Best: 5", 5)]
    public void ItGrowsInShowsThisRunAndTheBestBeforeItAndKeepsANewBest(int score, int best, bool gift, string bestText, int savedAfter)
    {
        SavedData.SetInt(SaveKeys.JumperHighscore, best);
        JumperControllerV2 jumper = JumperControllerV2.instance!;
        // The panel's score is the grid index less 7: an index of 19 shows as 12, and 10 as 3.
        jumper.gridTotalIndex = score + 7;
        jumper.coinsCollected = 4;
        jumper.giftCollected = gift;
        SwitchDeveloperToolsOn();

        DaddyCommands.ShowJumperResults();
        JumperGameOverV2 panel = Panel;
        // Read before any frame runs, when the panel must still be at zero size; the growth is
        // checked a second later.
        Assert.Equal(0f, panel.Transform.LocalScale.X);
        game.Step();

        Assert.Equal("4", panel.textCoins!.Value);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.textScore!.Value);
        // The text keeps the best from before this run even when it is beaten: with 12 against 5
        // it reads 5 while 12 is saved, and with 3 against 5 the save stays at 5.
        Assert.Equal(bestText, panel.textBestScore!.Value);
        Assert.Equal(gift, panel.giftGO!.ActiveSelf);
        Assert.Equal(gift, panel.purpleLight!.SceneObject.ActiveSelf);
        Assert.Equal(savedAfter, SavedData.GetInt(SaveKeys.JumperHighscore, 0));

        float angle = panel.purpleLight.LocalEulerAngles.Z;
        game.StepSeconds(1f);
        Assert.InRange(panel.Transform.LocalScale.X, 0.95f, 1.01f);
        // One second of play turns the light by its speed in degrees; both sides are reduced
        // modulo 360 because the angle may wrap.
        Assert.Equal((angle + panel.purpleLightSpeed) % 360f, panel.purpleLight.LocalEulerAngles.Z % 360f, 1);
    }

    [Fact]
    public void RetryLeadsToANewRunAndBackToTheHouse()
    {
        SwitchDeveloperToolsOn();
        DaddyCommands.ShowJumperResults();
        game.Step(2);

        Panel.Retry();
        game.Step();
        JumperControllerV2 jumper = JumperControllerV2.instance!;
        // Retry sets both flags, whereas Back sets only goBack, so retry is what tells the two
        // exits apart.
        Assert.True(jumper.retry && jumper.goBack);
        Assert.Equal(JumperState.EXIT, jumper.jumperState);
        Assert.Null(SceneObject.FindObjectOfType<JumperGameOverV2>(includeInactive: true));
    }

    [Fact]
    public void BackAsksTheControllerToLeaveForTheHouse()
    {
        SwitchDeveloperToolsOn();
        DaddyCommands.ShowJumperResults();
        game.Step(2);

        Panel.Back();
        game.Step();

        JumperControllerV2 jumper = JumperControllerV2.instance!;
        Assert.True(jumper.goBack);
        Assert.False(jumper.retry);
        Assert.Equal(JumperState.EXIT, jumper.jumperState);
    }

    [Fact]
    public void WithoutTheDeveloperSwitchTheConsoleButtonShowsNothing()
    {
        DaddyCommands.ShowJumperResults();
        game.Step();

        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.True(game.Harness.LogContains("The developer tools answer once the developer switch is on"));
    }
}
