/*
 * Plays a fresh game with finger taps and judges it by what the frame draws (popup, parental
 * gate), by whether the house runs, and by the open-URL calls recorded on the device. FirstLaunch
 * brings the game to the title menu with or without a network, and OpenedPolicy goes on from there
 * to show the policy by a direct call. Reachability sits in the static DeviceInfo.Profile, so a
 * test can change it while the game runs. Each test disposes its own Play.
 */
using Engine.Device;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Services.Publisher;
using Platform.Android;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The publisher's privacy policy: the game itself never opens it, not even on the first launch;
/// when something does, online its page opens in the app only after the parental gate and
/// offline a popup says so, and a parent closes it or tries again.
/// </summary>
public sealed class PrivacyPolicyPlayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstLaunchShowsNoPrivacyStepAndPlayIsTheChildsAtOnce(bool online)
    {
        using Play play = FirstLaunch(online);
        // Three seconds pass untouched, so a gate or popup that opens with a delay is caught too.
        play.Game.StepSeconds(3f);
        Assert.False(GatePlay.GateShows(), "the first launch asked a grown-up before anything was tapped");
        Assert.False(Play.PrivacyPopupShows(), "the first launch showed the privacy popup");
        Assert.Empty(Play.Device.CallsOf(QVUtils.ACTION_VOID_OPENURL));

        play.Tap(SceneData.House.HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f), "the first tap on Play did not start the house");
    }

    [Fact]
    public void OnlineThePolicyPageOpensOnlyForTheGatesRightAnswer()
    {
        using Play play = OpenedPolicy(online: true);
        AndroidLayer layer = Play.Device;
        Assert.True(GatePlay.GateShows(), "the policy asked no grown-up before its page");
        Assert.False(Play.PrivacyPopupShows());
        play.Game.StepSeconds(0.6f);

        // The wrong answer goes first: no call after it and exactly one after the right answer tie
        // the page to the right answer.
        play.AnswerGate(right: false);
        Assert.Empty(layer.CallsOf(QVUtils.ACTION_VOID_OPENURL));
        play.AnswerGate(right: true);
        NativeCall opened = Assert.Single(layer.CallsOf(QVUtils.ACTION_VOID_OPENURL));
        Assert.Equal(PrivacyPolicyController.QUOXABEE_PRIVACY_URL + "|||1", opened.Param);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OfflineThePopupClosesAtOnceFromItsBackdropOrAfterItsCloseButtonHasPlayed(bool backdrop)
    {
        using Play play = OpenedPolicy(online: false);
        Assert.True(Play.PrivacyPopupShows(), "the offline first launch showed no privacy popup");
        Assert.False(GatePlay.GateShows());
        Assert.True(Play.IsWhollyOnScreen(Play.Object(PrivacyPolicyPopupController.MAIN_NAME)));

        if (backdrop)
        {
            // This also asserts that the backdrop is the topmost drawing at the tapped corner.
            play.TapPrivacyBackground();
            // Two frames are all that "at once" allows here, while the close button below gets up
            // to a second.
            play.Game.Step(2);
            Assert.False(Play.PrivacyPopupShows(), "the backdrop did not close the popup at once");

            // The backdrop lies over the for-parents and privacy buttons: the tap must not reach them.
            play.Game.StepSeconds(0.5f);
            Assert.False(GatePlay.GateShows(), "the tap on the backdrop went through to the menu");
        }
        else
        {
            List<string> heard = play.SoundsOf(() => play.Tap(PrivacyPolicyPopupController.BTN_CLOSE_NAME));
            Assert.Contains("button", heard);
            // SoundsOf steps 0.2 seconds past the tap, so the popup must outlast that time before
            // it may go.
            Assert.True(Play.PrivacyPopupShows(), "the popup went before its button had played");
            Assert.True(play.Game.StepUntil(() => !Play.PrivacyPopupShows(), 1f), "the close button did not close the popup");
        }

        // The title menu is the child's again.
        play.Tap(SceneData.House.HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f), "Play did not start the house after the popup");
    }

    [Fact]
    public void TryAgainKeepsThePopupWhileOfflineAndOnceOnlineOpensThePageThroughTheGate()
    {
        using Play play = OpenedPolicy(online: false);
        AndroidLayer layer = Play.Device;
        Assert.True(Play.PrivacyPopupShows());

        List<string> heard = play.SoundsOf(() => play.Tap(PrivacyPolicyPopupController.BTN_TRY_AGAIN_NAME));
        Assert.Contains("button", heard);
        play.Game.StepSeconds(1f);
        Assert.True(Play.PrivacyPopupShows(), "trying again offline closed the popup");
        Assert.False(GatePlay.GateShows());

        // The network returns while the same popup is open, so the second tap must act on the
        // present state, not the one the popup opened with.
        DeviceInfo.Profile.NetworkReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        play.Tap(PrivacyPolicyPopupController.BTN_TRY_AGAIN_NAME);
        Assert.True(play.Game.StepUntil(GatePlay.GateShows, 2f), "trying again online asked no grown-up");
        Assert.False(Play.PrivacyPopupShows(), "the popup stayed over the gate");
        play.Game.StepSeconds(0.6f);
        play.AnswerGate(right: true);
        // The call list is not cleared in between, so a single entry also proves that the offline
        // try opened nothing.
        NativeCall opened = Assert.Single(layer.CallsOf(QVUtils.ACTION_VOID_OPENURL));
        Assert.Equal(PrivacyPolicyController.QUOXABEE_PRIVACY_URL + "|||1", opened.Param);
    }

    // A fresh installation up to the title menu.
    private static Play FirstLaunch(bool online)
    {
        // Boot returns two frames into the launch scene, which leaves room to cut the network
        // before the house loads; Play.Launch would already wait for the menu.
        Play play = Play.Boot();
        if (!online)
        {
            DeviceInfo.Profile.NetworkReachability = NetworkReachability.NotReachable;
        }

        Assert.True(play.Game.StepUntil(() => World.instance != null, 10f), "the house never loaded");
        play.Game.Step(2);
        // Tap needs a pixel where its target is on top, which a fade still covering the screen
        // would deny.
        play.WaitForFade();
        return play;
    }

    // The title menu of a fresh installation, once something has opened the policy.
    private static Play OpenedPolicy(bool online)
    {
        Play play = FirstLaunch(online);
        PrivacyPolicyController.Show();
        // The tests check for the gate or popup right after this, so it must be drawn within three
        // frames.
        play.Game.Step(3);
        return play;
    }
}
