/*
 * Taps the buttons that lead out of the game and checks what reaches the Android layer as native
 * calls. The theory takes one row of Doors per run, answers the gate wrongly and then rightly, and
 * compares the recorded call with ExpectedParam. The fact follows the more-games button from the
 * title menu into the house.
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
    public static TheoryData<string, bool, int> Doors => new()
    {
        // button                                 in the house   native action
        { HouseScene.MoreGamesButtonName, false, QVUtils._ACTION_VOID_MOREGAME_SHOW_DIALOG },
        { HouseScene.MoreGamesButtonName, true, QVUtils._ACTION_VOID_MOREGAME_SHOW_DIALOG },
        { HouseScene.ForParentsButtonName, false, QVUtils._ACTION_VOID_FORPARENTS_SHOW_DIALOG },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void ADoorOutOpensOnlyForTheRightAnswer(string button, bool inHouse, int action)
    {
        using Play play = inHouse ? Play.House() : Play.Launch();
        AndroidLayer layer = AndroidLayer.Current;

        // One tap serves both answers: a wrong answer must leave the gate up, so the right one
        // goes to the same gate.
        play.TapAndAwaitGate(button);
        play.AnswerGate(right: false);
        Assert.Empty(layer.CallsOf(action));
        Assert.True(GatePlay.GateShows(), "a wrong answer closed the gate");

        play.AnswerGate(right: true);
        // Single also fails if the right answer sends the action twice.
        NativeCall sent = Assert.Single(layer.CallsOf(action));
        Assert.Equal(ExpectedParam(action), sent.Param);
        Assert.False(GatePlay.GateShows(), "the gate stayed after the right answer");
    }

    [Fact]
    public void TheMoreGamesButtonStartsCrossPromotionAndMovesIntoTheHouseBarWithPlay()
    {
        using Play play = Play.Launch();
        Engine.Core.SceneObject button = Play.Object(HouseScene.MoreGamesButtonName);
        Assert.NotNull(PetHouse.CommonUI.Promotion.PromoteManager.Running);
        Assert.True(Play.IsWhollyOnScreen(button));

        play.Tap(HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f));
        play.WaitForFade();
        // The button was looked up before the tap, so this proves that the same object changed
        // parent, not that a second one appeared.
        Assert.Same(World.instance!.uiGame, button.Transform.Parent!.SceneObject);
        Assert.True(Play.IsWhollyOnScreen(button));
        _ = Play.PointOn(button);
    }

    private static string ExpectedParam(int action)
    {
        if (action == QVUtils._ACTION_VOID_FORPARENTS_SHOW_DIALOG)
        {
            // The parameter is the default channel's app id and parents' page address, joined by a
            // bar.
            CommonTemplate row = CommonTemplate.ForChannel(AndroidLayerSettings.DefaultChannel);
            return row.THIS_APP_ID + "|" + row.URL_FOR_PARENTS;
        }

        return ",";
    }
}
