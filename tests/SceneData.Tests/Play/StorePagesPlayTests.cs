using System.Globalization;
using Engine.Core;
using PetHouse.CommonUI.Dialogs;
using PetHouse.CommonUI.Screens;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure;
using SceneData.House;
using SceneData.Launch;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// What the launch screen and the title menu show on each store channel, and the privacy notice
/// with its page behind the parental gate.
/// </summary>
public sealed class StorePagesPlayTests
{
    [Theory]
    [InlineData("GOOGLE_PLAY", false)]
    [InlineData("HUAWEI", true)]
    [InlineData("HUAWEI_GAME", false)]
    [InlineData("HONOR", false)]
    public void TheLaunchScreenShowsTheLogosItsStoreAllows(string channel, bool huaweiPanel)
    {
        using Play play = Play.LaunchScreenOn(Play.Channel(channel));
        LaunchSceneScript screen = Play.Object(ApplicationSceneCanvas).GetComponent<LaunchSceneScript>()!;

        for (int check = 0; check < 2; check++)
        {
            Assert.Equal(huaweiPanel, Play.IsDrawn(LaunchTuning.HuaweiPanelName));
            Assert.Equal(!huaweiPanel, Play.DrawnItems(Title(screen.Panel_EN!)).Count + Play.DrawnItems(Title(screen.Panel_CN!)).Count > 0);
            if (huaweiPanel)
            {
                Assert.False(screen.HealthText!.SceneObject.ActiveSelf);
                Assert.False(screen.CopyRightText!.SceneObject.ActiveSelf);
            }

            // The store's own logo never shows; the plain one is on top where it stands.
            Assert.False(Play.IsDrawn(LaunchTuning.HuaweiGameLogoName));
            Play.PointOn(Play.Object(LaunchTuning.LogoObjectName));

            // The bar still runs under the panel, and the choice holds while the screen stays up.
            Assert.True(Play.IsDrawn(screen.ProgressBar!.SceneObject.Name));
            play.Game.StepSeconds(1f);
        }
    }

    [Theory]
    [InlineData("GOOGLE_PLAY", true)]
    [InlineData("OPPO", true)]
    [InlineData("HUAWEI", false)]
    [InlineData("HUAWEI_GAME", false)]
    [InlineData("HONOR", false)]
    public void TheTitleMenuShowsTheHealthNoticeExceptOnTheHuaweiStores(string channel, bool shown)
    {
        using Play play = Play.LaunchOn(Play.Channel(channel));

        Assert.Equal(shown, Play.IsDrawn(HouseMenu.HealthNoticeName));
        Assert.True(Play.IsDrawn(HouseScene.PlayButtonName));

        play.Tap(HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f));
        Assert.False(Play.IsDrawn(HouseMenu.HealthNoticeName));
    }

    [Theory]
    [InlineData("english", HandlePrivacyPolicy.EnglishPath)]
    [InlineData("chinese", HandlePrivacyPolicy.ChinesePath)]
    // Any other answer falls back to the device's language, English here: there is always a page.
    [InlineData("japanese", HandlePrivacyPolicy.EnglishPath)]
    public void ThePrivacyNoticeOpensItsPageOnlyPastTheGate(string language, string path)
    {
        using Play play = Play.LaunchOn(device => device.ChannelSwitches[1402] = language);

        play.Tap(HouseMenu.PrivacyButtonName);
        play.Game.StepSeconds(1f);
        Assert.True(Play.IsDrawn(HouseMenu.PrivacyWindowName));

        List<string> sounds = play.SoundsOf(() => play.Tap(HouseMenu.ReadPolicyName), 1f);
        Assert.Contains("ButtonClick", sounds);
        ParentControlScript? gate = SceneObject.FindObjectOfType<ParentControlScript>();
        Assert.NotNull(gate);
        Assert.True(Play.IsWhollyOnScreen(gate.container!.SceneObject));

        // A wrong answer keeps the page shut and the gate up.
        int[] target = [.. gate.targetNums];
        EnterDigits(play, gate, target.Select(d => (d + 1) % 10));
        Assert.Empty(OpenedLinks());
        Assert.True(Play.IsDrawn(gate.container.SceneObject.Name));

        EnterDigits(play, gate, target);
        Assert.True(play.Game.StepUntil(() => SceneObject.FindObjectOfType<ParentControlScript>() == null, 3f), "the gate stayed up");
        string link = Assert.Single(OpenedLinks());
        Assert.StartsWith(HandlePrivacyPolicy.PrivacyHost + path, link, StringComparison.Ordinal);

        // The notice closes from its cross and leaves the menu working.
        play.Tap(Play.Object(HouseMenu.PrivacyWindowName).Transform.Children.First(c => c.SceneObject.Name == "CloseButton").SceneObject);
        play.Game.StepSeconds(0.5f);
        Assert.False(Play.IsDrawn(HouseMenu.PrivacyWindowName));
        play.Tap(HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f), "Play did not start the house after the notice");
    }

    private const string ApplicationSceneCanvas = ApplicationScene.LaunchCanvasName;

    private static SceneObject Title(SceneObject panel) =>
        panel.Transform.Children.First(c => c.SceneObject.Name == "Title").SceneObject;

    private static List<string> OpenedLinks() =>
        Play.Device.CallsOf(QVUtils.ACTION_VOID_OPENURL).Select(c => c.Param ?? string.Empty).ToList();

    // Taps the gate's digit keys; each key answers once its release animation is over.
    private static void EnterDigits(Play play, ParentControlScript gate, IEnumerable<int> digits)
    {
        foreach (int digit in digits)
        {
            string name = digit.ToString(CultureInfo.InvariantCulture);
            play.Tap(gate.container!.Transform.Children.First(c => c.SceneObject.Name == name).SceneObject);
            play.Game.StepSeconds(0.4f);
        }

        play.Game.StepSeconds(0.5f);
    }
}
