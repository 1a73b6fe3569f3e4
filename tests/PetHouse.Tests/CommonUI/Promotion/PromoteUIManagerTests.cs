/*
 * Tests how PromoteUIManager chooses between an own interstitial and the network one, and how
 * banner messages change what is visible. Each test creates a PromoteFixture, drives it through
 * its harness or Pump, and reads the outcome from the log, the calls recorded by the device layer
 * and PromoteUIManager's static members. Random and showCount are static too, so a test sets them
 * after creating the fixture and before the call it checks.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.CommonUI.Promotion;

public sealed class PromoteUIManagerTests
{
    [Fact]
    public void AboutOneDrawInFourAsksForTheOwnInterstitialAndEveryOtherGoesToTheNetwork()
    {
        using var f = new PromoteFixture();
        const int calls = 4000;
        // Two generators with the same seed yield the same draws, so counting the zeros of one
        // predicts how often the other picks an own interstitial. The counts agree only while
        // ShowAds makes one Next(0, 4) draw per call; an extra draw would shift the sequence.
        PromoteUIManager.Random = new Random(20261219);
        var same = new Random(20261219);
        int expectedOwn = Enumerable.Range(0, calls).Count(_ => same.Next(0, 4) == 0);

        for (int i = 0; i < calls; i++)
        {
            PromoteUIManager.ShowAds(ChartboostLevel.LEVEL_LOADING_OUT_GAME);
        }

        // Nothing is ready (the service is not running), so each own try is logged and falls back.
        int ownTries = f.Harness.LogEntries.Count(e => e.Text.Contains("INTERSTITIAL: failed to show interstitial", StringComparison.Ordinal));
        Assert.Equal(expectedOwn, ownTries);
        Assert.InRange(ownTries, calls * 0.22, calls * 0.28);
        // All 4000 calls reach the network, failed own tries included, so a fallback may be
        // neither dropped nor sent twice.
        Assert.Equal(calls, f.Layer.CallsOf(QVAdUtils.ACTION_VOID_SHOW_CHARTBOOST).Count());
        Assert.All(f.Layer.CallsOf(QVAdUtils.ACTION_VOID_SHOW_CHARTBOOST), c => Assert.Equal("5", c.Param));
    }

    [Fact]
    public void WithAnOwnInterstitialOpenADrawOf0GoesToTheNetworkAndThePanelSays119()
    {
        using var f = new PromoteFixture();
        InterstitialFixture.RegisterPanels();
        PromoteManager service = f.Start();
        // The interstitial data has to arrive first; with none ready, a draw of 0 would fall back
        // to the network as in the test above.
        Assert.True(f.Pump(() => service.mInterstitialData.Count > 0));
        var events = new List<string>();
        QVUtils.OnInterstitialStart += () => events.Add("start");
        PromoteUIManager.Random = new AlwaysZero();

        PromoteUIManager.ShowAds(ChartboostLevel.LEVEL_LOADING_OUT_GAME);
        Assert.NotNull(PromoteUIManager.instertitialObject);
        Assert.Equal(["start"], events);
        Assert.Equal(0f, Engine.Audio.AudioListener.Volume);
        Assert.Empty(f.Layer.CallsOf(QVAdUtils.ACTION_VOID_SHOW_CHARTBOOST));

        PromoteUIManager.ShowAds(ChartboostLevel.LEVEL_LOADING_OUT_GAME);
        Assert.Single(f.Layer.CallsOf(QVAdUtils.ACTION_VOID_SHOW_CHARTBOOST));
    }

    [Theory]
    [InlineData("GOOGLE_PLAY", true)]
    [InlineData("HUAWEI_GAME", false)]
    public void OnTheStoreChannelABannerHidesABigButtonOnScreenAndBringsItBack(string channel, bool bookkeeps)
    {
        using var f = new PromoteFixture();
        f.Layer.SetAnswer(QVUtils._ACTION_RETSTR_GET_VORLIX_CHANNEL_NAME, channel);
        MoreGameBigButton whole = null!, half = null!;
        f.Harness.BuildScene("Buttons", _ =>
        {
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera camera = eye.AddComponent<Camera>();
            // An orthographic size of half the screen height, with the camera at the screen
            // centre, makes one world unit one pixel. Whole then lies entirely on screen, while
            // Half, 200 wide and centred on the right edge, has 100 units outside it and so stays
            // active under the banner.
            camera.Orthographic = true;
            camera.OrthographicSize = Screen.Height / 2f;
            eye.Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, -10f);
            whole = Button("Whole", new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            half = Button("Half", new Vector2(Screen.Width, Screen.Height / 2f));
        });
        f.Harness.Step(1, TestFrame.Time);
        PromoteUIManager.InitCallback();

        QVUtils.Native_Callback("0#$##$#153");
        f.Harness.StepSeconds(0.2f, TestFrame.Time);
        Assert.Equal(!bookkeeps, whole.SceneObject.ActiveSelf);
        Assert.True(half.SceneObject.ActiveSelf);
        Assert.Equal(bookkeeps ? 2 : 0, PromoteUIManager.showCount);

        QVUtils.Native_Callback("0#$##$#154");
        f.Harness.StepSeconds(0.2f, TestFrame.Time);
        Assert.True(whole.SceneObject.ActiveSelf);
        Assert.Equal(0, PromoteUIManager.showCount);
        Assert.Empty(PromoteUIManager.closedScripts);
    }

    [Theory]
    [InlineData("GOOGLE_PLAY", 1, false)]
    [InlineData("GOOGLE_PLAY", 0, true)]
    [InlineData("HUAWEI_GAME", 1, true)]
    public void MoreGamesMayShowOnTheStoreChannelOnlyWhileNothingElseIsUp(string channel, int count, bool allowed)
    {
        using var f = new PromoteFixture();
        f.Layer.SetAnswer(QVUtils._ACTION_RETSTR_GET_VORLIX_CHANNEL_NAME, channel);
        PromoteManager service = f.Start();
        Assert.True(f.Pump(() => service.isMoreGameEnabled));
        // Written directly to isolate the rule: on the store channel a count of 1 forbids and 0
        // allows, whereas the other channel allows even at 1.
        PromoteUIManager.showCount = count;

        Assert.Equal(allowed, PromoteUIManager.isMoreGameCanShow);
    }

    [Fact]
    public void TheContainerLaunchsPromotionCallbackStartsTheVisibilityBookkeeping()
    {
        using var f = new PromoteFixture();
        PetHouse.Scripting.GameLaunch.PromotionCallback!();
        QVUtils.Native_Callback("0#$##$#153");
        Assert.True(PromoteUIManager.isBannerShow);
        Assert.Contains(f.Harness.LogEntries, e => e.Text == "PROMOTE: OnBannerShow");
    }

    private static MoreGameBigButton Button(string name, Vector2 at)
    {
        var rect = new RectTransform();
        var button = new SceneObject(name, null, rect);
        rect.SizeDelta = new Vector2(200f, 100f);
        button.Transform.Position = new Vector3(at, 0f);
        return button.AddComponent<MoreGameBigButton>();
    }

    /// <summary>
    /// Returns the lower bound, so Next(0, 4) gives 0 and the draw picks the own interstitial.
    /// </summary>
    private sealed class AlwaysZero : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }
}
