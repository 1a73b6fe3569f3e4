using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.DevTools.AdConsole;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The hidden ad console a developer opens in the house: seven presses in the corner, the passcode on its keys, the ads page.</summary>
public sealed class AdConsolePlayTests
{
    private const string Passcode = "quoxa-ads";

    [Fact]
    public void SevenPressesAndThePasscodeOpenTheConsoleWhoseAdsPageSaysTheMediationIsOffAndItStaysOpenUntilClosed()
    {
        using Play play = Play.House();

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

        // The game never starts the ad mediation, so the ads page lists no ad and says why.
        play.Tap(HouseAdConsole.AdsTabName);
        play.Game.Step(2);
        Assert.Empty(SceneObject.FindObjectsOfType<DebugConcole_AdServiceData>());
        Assert.Contains(DebugConsole_ContentAds.DISABLED, Play.LabelsOf(Play.Object(DebugConsole_Console.CONTENT_ADS_NAME)).Select(l => l.Text));

        // Open again after a restart, until "close" is entered.
        play.Game.StepSeconds(5f);
        play.Restart();
        Assert.True(Play.IsDrawn(DebugConsole.CONSOLE_NAME), "the console did not come back after a restart");
        TypeOnKeys(play, "close");
        Assert.False(Play.IsDrawn(DebugConsole.CONSOLE_NAME));
        Assert.Equal(0, SavedData.GetInt(DebugConsole.KEY_SAVED_STATE, -1));
    }

    [Fact]
    public void TheFieldGoesAwayAfterFifteenSecondsWithoutAPasscode()
    {
        using Play play = Play.House();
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
        var rect = (RectTransform)Play.Object(HouseAdConsole.ActionButtonName).Transform;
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
            play.Tap(HouseAdConsole.KeyName(c));
        }

        play.Tap(HouseAdConsole.EnterKeyName);
        play.Game.Step(2);
    }
}
