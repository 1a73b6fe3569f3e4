/*
 * Follows promotion interstitials from the server's answer to their closing, for pictures and
 * videos. OpenOwn starts the service with a chosen answer, waits until an interstitial is ready
 * and shows it; OpenVideo first sets up a video's length or error and then goes through OpenOwn.
 * Tests then tap or let time pass, and compare what was recorded: the gate's questions, the start,
 * stop and fail events, the reports and the links opened.
 */
using Engine.Core;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using Platform.Video;
using Servers;
using Xunit;

namespace PetHouse.Tests.CommonUI.Promotion;

public sealed class InterstitialPanelTests : IDisposable
{
    private const string StoreLink = "market://details?id=com.example.puzzle";
    private readonly PromoteFixture f = new();
    private readonly List<string> gates = new();
    private readonly List<int> native = new();
    private bool grownUp = true;

    public InterstitialPanelTests()
    {
        // Notes each question and passes only while the flag is set, so refusal can be tested with
        // the same taps.
        ParentalGate.Handler = (purpose, passed) =>
        {
            gates.Add(purpose);
            if (grownUp)
            {
                passed();
            }
        };
        InterstitialFixture.RegisterPanels();
        // The three events share one list, so that the tests check their order as well as their
        // number.
        QVUtils.OnInterstitialStart += () => native.Add(119);
        QVUtils.OnInterstitialStop += () => native.Add(120);
        QVUtils.OnInterstitialFail += () => native.Add(121);
    }

    public void Dispose() => f.Dispose();

    private IEnumerable<string> OpenedLinks => f.Layer.CallsOf(QVUtils.ACTION_VOID_OPENURL).Select(c => c.Param ?? string.Empty);

    private PromoteManager OpenOwn(Func<string>? answer = null)
    {
        f.Promotion.InterstitialAnswer = answer;
        PromoteManager service = f.Start();
        Assert.True(f.Pump(() => service.isInterstitialReady, 20));
        Assert.True(PromoteUIManager.ShowInterstitial());
        f.Harness.StepSeconds(0.4f, TestFrame.Time);
        return service;
    }

    /// <summary>
    /// The log holds JSON texts in the order they were reported; only the action of each is kept.
    /// </summary>
    private static string[] Actions(PromoteManager _) =>
        PromoteManager.mReportLog.Select(r => Engine.Json.JsonUtility.FromJson<ReportRequestModel>(r)!.actionType).ToArray();

    /// <summary>
    /// The gate decides only whether the link opens: the click is reported and the panel closes in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ATapOnThePictureAsksTheGateReportsTheClickClosesAndOpensTheLinkOnlyWhenPassed(bool passes, int opened)
    {
        grownUp = passes;
        PromoteManager service = OpenOwn();
        Assert.Equal(["show"], Actions(service));
        Assert.Equal([119], native);

        InterstitialFixture.Tap(f, "image");
        f.Harness.StepSeconds(1f, TestFrame.Time);

        Assert.Equal(["link"], gates);
        Assert.Equal(opened, OpenedLinks.Count(l => l == StoreLink));
        Assert.Equal(["show", "click"], Actions(service));
        Assert.Equal([119, 120], native);
        Assert.False(EngineObject.IsAlive(PromoteUIManager.instertitialObject));
        // Closing must leave the manager usable: either another interstitial shows, or the service
        // has none ready.
        Assert.True(PromoteUIManager.ShowInterstitial() || !service.isInterstitialReady);
    }

    [Fact]
    public void TheCloseButtonOnlyCloses()
    {
        PromoteManager service = OpenOwn();
        InterstitialFixture.Tap(f, "close");
        f.Harness.StepSeconds(1f, TestFrame.Time);

        Assert.Empty(gates);
        Assert.Empty(OpenedLinks);
        Assert.Equal(["show"], Actions(service));
        Assert.Equal([119, 120], native);
        Assert.False(EngineObject.IsAlive(PromoteUIManager.instertitialObject));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///data/data/com.pethouse.game/shared_prefs/a.xml")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("http://example.com/app")]
    [InlineData("")]
    public void ALinkFromTheServerWithAnotherSchemeIsRefusedAndLogged(string link)
    {
        // Only the link in an otherwise normal answer is swapped, so nothing else can be the cause
        // of the refusal.
        OpenOwn(() => PromotionStandIn.PictureInterstitial("com.example.puzzle", f.Promotion.FileUrl("inter.png")).Replace(StoreLink, link, StringComparison.Ordinal));
        InterstitialFixture.Tap(f, "download");
        f.Harness.StepSeconds(1f, TestFrame.Time);

        // The link is checked before the gate, so the user is not asked about one that will not
        // open.
        Assert.Empty(gates);
        Assert.Empty(OpenedLinks);
        Assert.Contains(f.Harness.LogEntries, e => e.Text.Contains("refused to open a link", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scheme's case does not matter, but a bare "market:" is not enough, and blank or null
    /// gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=x", true)]
    [InlineData("market://details?id=com.example.farm", true)]
    [InlineData("HTTPS://play.example.com/x", true)]
    [InlineData("market:", false)]
    [InlineData("https//no-colon", false)]
    [InlineData("  ", false)]
    [InlineData(null, false)]
    public void OnlyHttpsAndStoreLinksAreAllowed(string? link, bool allowed) =>
        Assert.Equal(allowed, PromotionLinks.IsAllowed(link));

    /// <summary>
    /// Length and error are stored under the video's short local path, and before OpenOwn, because
    /// playback begins inside that call. Seconds become milliseconds: 2.7 is stored as 2700.
    /// </summary>
    private void OpenVideo(bool skip, double seconds, int errorCode = 0)
    {
        string answer = PromotionStandIn.VideoInterstitial("com.example.farm", f.Promotion.FileUrl("farm.mp4"), f.Promotion.FileUrl("farm_bg.png"));
        if (skip)
        {
            answer = answer.Replace("\"isVideoSkip\":false", "\"isVideoSkip\":true", StringComparison.Ordinal);
        }

        string shortPath = PromoteManager.GetVideoShortLocalPath(f.Promotion.FileUrl("farm.mp4"));
        VideoLibrary.Current.SetDuration(shortPath, (long)(seconds * 1000));
        if (errorCode != 0)
        {
            VideoLibrary.Current.SetError(shortPath, errorCode);
        }

        OpenOwn(() => answer);
    }

    [Fact]
    public void AVideoCountsDownThenShowsTheEndCardAndClosingItEndsTheInterstitial()
    {
        OpenVideo(skip: false, seconds: 2.7);
        var panel = SceneObject.FindObjectOfType<VideoPlayPanel>()!;
        // OpenOwn has already run 0.4 s, so about 2.3 of the 2.7 seconds are left and the text
        // reads 2.
        Assert.Equal("2", panel.timeText!.Value);
        Assert.False(panel.skipBtn!.SceneObject.ActiveSelf);
        Assert.Equal([119], native);

        f.Harness.StepSeconds(3f, TestFrame.Time);
        Assert.Equal([119, 120], native);
        Assert.True(SceneObject.FindObjectOfType<FinalPanel>()!.SceneObject.ActiveInHierarchy);
        Assert.False(panel.SceneObject.ActiveSelf);

        // The end card's play button asks the gate but, unlike a tap on a picture, leaves the
        // interstitial open.
        InterstitialFixture.Tap(f, "playBtn");
        Assert.Equal(["link"], gates);
        Assert.True(EngineObject.IsAlive(PromoteUIManager.instertitialObject));

        InterstitialFixture.Tap(f, "closeBtn");
        // The stop event comes twice: once as the video ends and again as the end card closes.
        Assert.Equal([119, 120, 120], native);
        Assert.False(EngineObject.IsAlive(PromoteUIManager.instertitialObject));
    }

    [Fact]
    public void TheSkipButtonShowsOnceItsDelayHasPassedAndSkipsToTheEndCard()
    {
        // Twelve seconds keep the video from ending by itself before the skip button is tapped.
        OpenVideo(skip: true, seconds: 12);
        var panel = SceneObject.FindObjectOfType<VideoPlayPanel>()!;
        // With OpenOwn's 0.4 s this makes 3.4 s and the button is still hidden; 0.8 s more makes
        // 4.2 s and it shows, so the delay ends between the two.
        f.Harness.StepSeconds(3f, TestFrame.Time);
        Assert.False(panel.skipBtn!.SceneObject.ActiveSelf);
        f.Harness.StepSeconds(0.8f, TestFrame.Time);
        Assert.True(panel.skipBtn.SceneObject.ActiveSelf);

        InterstitialFixture.Tap(f, "skipBtn");
        Assert.Equal([119, 120], native);
        Assert.True(SceneObject.FindObjectOfType<FinalPanel>()!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AVideoOfNoLengthGoesOnToTheEndCardAsAnEndedOneDoes()
    {
        // A length of zero is no error: the events are start and stop, without 121.
        OpenVideo(skip: false, seconds: 0);
        f.Harness.StepSeconds(0.5f, TestFrame.Time);
        Assert.Equal([119, 120], native);
        Assert.True(SceneObject.FindObjectOfType<FinalPanel>()!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AVideoErrorSays121AndGoesOnAsASkip()
    {
        OpenVideo(skip: false, seconds: 12, errorCode: VideoError.Unplayable);
        // The error comes up within OpenOwn's own wait, so no more steps are needed; the fail
        // event falls between start and stop.
        Assert.Equal([119, 121, 120], native);
        Assert.True(SceneObject.FindObjectOfType<FinalPanel>()!.SceneObject.ActiveInHierarchy);
        Assert.Contains(f.Harness.LogEntries, e => e.Text.Contains("Video Play Error===>3", StringComparison.Ordinal));
    }
}
