using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.DevTools.AdConsole;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The hidden ad console, which the house does not carry: seven presses in its corner open nothing
/// there. Laid over the house by the tests themselves, it opens for the passcode on its keys and
/// shows its ads page.
/// </summary>
public sealed class AdConsolePlayTests
{
    private const string Passcode = "quoxa-ads";

    [Fact]
    public void TheHouseHasNoConsoleAndSevenPressesInItsCornerOpenNothing()
    {
        using Play play = Play.House();
        Assert.Null(SceneObject.Find(AdConsoleScene.CanvasName));
        Assert.Empty(SceneObject.FindObjectsOfType<DebugConsole>());

        for (int i = 0; i < 7; i++)
        {
            play.Tap(new Vector2(Engine.Device.Screen.Width - 50f, 50f));
        }

        play.Game.Step(2);
        Assert.Null(SceneObject.Find(DebugConsole.INPUT_NAME));
    }

    // The console over the running house, as a developer's build would lay it.
    private static Play HouseWithConsole()
    {
        Play play = Play.House();
        AdConsoleScene.Build();
        play.Game.Step(2);
        return play;
    }

    [Fact]
    public void SevenPressesAndThePasscodeOpenTheConsoleWhoseAdsPageSaysTheMediationIsOffAndItStaysOpenUntilClosed()
    {
        using Play play = HouseWithConsole();

        // Six presses and one beside the corner count nothing; seven in a row show the passcode field.
        PressCorner(play, 6);
        play.Tap(new Vector2(640f, 360f));
        play.Game.Step(2);
        Assert.False(Play.IsDrawn(DebugConsole.INPUT_NAME), "the field opened without seven presses in a row");
        PressCorner(play, 7);
        Assert.True(Play.IsDrawn(DebugConsole.INPUT_NAME), "seven presses did not show the passcode field");

        // A wrong passcode closes the field again.
        TypeOnKeys(play, "1234");
        Assert.False(Play.IsDrawn(DebugConsole.INPUT_NAME));
        Assert.False(Play.IsDrawn(DebugConsole.CONSOLE_NAME));

        PressCorner(play, 7);
        TypeOnKeys(play, Passcode);
        Assert.True(Play.IsDrawn(DebugConsole.CONSOLE_NAME), "the right passcode did not open the console");

        // The game never starts the configuration, so the ads page lists no ad and says it waits for one.
        play.Tap(AdConsoleScene.AdsTabName);
        play.Game.Step(2);
        Assert.Empty(SceneObject.FindObjectsOfType<DebugConcole_AdServiceData>());
        Assert.Contains(DebugConsole_ContentAds.LOADING, Play.LabelsOf(Play.Object(DebugConsole_Console.CONTENT_ADS_NAME)).Select(l => l.Text));

        // Open again after a restart, until "close" is entered.
        play.Game.StepSeconds(5f);
        play.Restart();
        AdConsoleScene.Build();
        play.Game.Step(2);
        Assert.True(Play.IsDrawn(DebugConsole.CONSOLE_NAME), "the console did not come back after a restart");
        TypeOnKeys(play, "close");
        Assert.False(Play.IsDrawn(DebugConsole.CONSOLE_NAME));
        Assert.Equal(0, SavedData.GetInt(DebugConsole.KEY_SAVED_STATE, -1));
    }

    [Fact]
    public void TheFieldGoesAwayAfterFifteenSecondsWithoutAPasscode()
    {
        using Play play = HouseWithConsole();
        PressCorner(play, 7);
        Assert.True(Play.IsDrawn(DebugConsole.INPUT_NAME));
        play.Game.StepSeconds(14f);
        Assert.True(Play.IsDrawn(DebugConsole.INPUT_NAME));
        play.Game.StepSeconds(1.5f);
        Assert.False(Play.IsDrawn(DebugConsole.INPUT_NAME), "the field stayed open");
    }

    // The hidden button draws nothing: its rectangle is where a developer presses.
    private static void PressCorner(Play play, int times)
    {
        var rect = (RectTransform)Play.Object(AdConsoleScene.ActionButtonName).Transform;
        Vector2 centre = GameRun.ScreenCentre(rect);
        for (int i = 0; i < times; i++)
        {
            play.Tap(centre);
        }

        play.Game.Step(2);
    }

    private static void TypeOnKeys(Play play, string text)
    {
        foreach (char c in text)
        {
            play.Tap(AdConsoleScene.KeyName(c));
        }

        play.Tap(AdConsoleScene.EnterKeyName);
        play.Game.Step(2);
    }
}
