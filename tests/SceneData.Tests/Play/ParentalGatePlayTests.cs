/*
 * Checks that the buttons leading out of the game reach the native layer only through the parental
 * gate, and that the more-games button moves from the title screen into the house bar. The gate
 * test taps a door, answers wrongly and then rightly, and compares the sounds heard and the native
 * calls recorded after each step. Doors supplies its cases and ExpectedParam the text each call
 * must carry.
 */
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Config;
using Platform.Android;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The doors out of the game: each opens only after a grown-up has answered the parental gate.</summary>
public sealed class ParentalGatePlayTests
{
    /// <summary>
    /// The more-games button is tried from the title screen and from the house, the parents' button
    /// from the title screen alone, where its gate opens without a "button" sound.
    /// </summary>
    public static TheoryData<string, bool, int, string[]> Doors => new()
    {
        // button                          in the house  native action                                   heard until the gate shows
        { HouseScene.MoreGamesButtonName, false, QVUtils._ACTION_VOID_MOREGAME_SHOW_DIALOG, ["button", "popup"] },
        { HouseScene.MoreGamesButtonName, true, QVUtils._ACTION_VOID_MOREGAME_SHOW_DIALOG, ["button", "popup"] },
        { HouseScene.ForParentsButtonName, false, QVUtils._ACTION_VOID_FORPARENTS_SHOW_DIALOG, ["popup"] },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void ADoorOutOpensOnlyForTheRightAnswer(string button, bool inHouse, int action, string[] opening)
    {
        using Play play = inHouse ? Play.House() : Play.Launch();
        AndroidLayer layer = AndroidLayer.Current;

        // The room's toys drop onto the floor as the house opens: they land before the test listens.
        play.Game.StepSeconds(1f);
        int mark = Play.SoundMark();
        play.TapAndAwaitGate(button);
        // The whole list is compared, so an extra sound or a changed order fails as well.
        Assert.Equal(opening, Play.SoundsSince(mark));

        List<string> heard = play.SoundsOf(() => play.AnswerGate(right: false));
        // Distinct folds repeated sounds, as answering may take more than one press, while keeping
        // the order in which they were first heard.
        Assert.Equal(["button", "wrong"], heard.Distinct());
        Assert.Empty(layer.CallsOf(action));
        Assert.True(GatePlay.GateShows(), "a wrong answer closed the gate");

        heard = play.SoundsOf(() => play.AnswerGate(right: true));
        Assert.Contains("award", heard);
        // No call had been made after the wrong answer, so this single one must come from the
        // right answer.
        NativeCall sent = Assert.Single(layer.CallsOf(action));
        Assert.Equal(ExpectedParam(action), sent.Param);
        Assert.False(GatePlay.GateShows(), "the gate stayed after the right answer");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheMoreGamesButtonStartsCrossPromotionAndMovesIntoTheHouseBarWithPlay()
    {
        using Play play = Play.Launch();
        // The same object is held across the change of screen, so the checks below prove that the
        // button was moved and not replaced by a new one.
        Engine.Core.SceneObject button = Play.Object(HouseScene.MoreGamesButtonName);
        Assert.NotNull(PetHouse.CommonUI.Promotion.PromoteManager.Running);
        Assert.True(Play.IsWhollyOnScreen(button));

        play.Tap(HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f));
        play.WaitForFade();
        Assert.Same(World.instance!.uiGame, button.Transform.Parent!.SceneObject);
        Assert.True(Play.IsWhollyOnScreen(button));
        _ = Play.PointOn(button);
    }

    private static string ExpectedParam(int action)
    {
        if (action == QVUtils._ACTION_VOID_FORPARENTS_SHOW_DIALOG)
        {
            // The parents' dialog is expected to get the app id and address joined by a bar. Both
            // come from the default channel's row, so a change of configuration needs no change
            // here.
            CommonTemplate row = CommonTemplate.ForChannel(AndroidLayerSettings.DefaultChannel);
            return row.THIS_APP_ID + "|" + row.URL_FOR_PARENTS;
        }

        return ",";
    }
}
