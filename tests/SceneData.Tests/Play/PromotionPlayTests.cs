using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Basketball;
using Platform.Android;
using Quoxabee;
using SceneData.Promotion;
using Servers;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The makers' own promotion surfaces: the own interstitial as the coordinator opens it for a caller (the game asks only the native layer's between scenes), and the more-games page.</summary>
public sealed class PromotionPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own servers
    /// and its own record of received requests.
    /// </summary>
    private readonly StandInServers servers = StandInServers.Start();

    /// <summary>
    /// Runs after the test method has returned, by which time its using declaration has already
    /// disposed the game; the servers therefore outlive the game that talks to them.
    /// </summary>
    public void Dispose() => servers.Dispose();

    private PromotionStandIn Promotion => servers.Get<PromotionStandIn>(PromotionStandIn.DefaultName);

    // The promotion service talks to the stand-in servers of this test.
    private void PointAtServers() => PromotionSettings.Current = new PromotionSettings
    {
        PromotionBaseUrl = servers.BaseOf(PromotionStandIn.DefaultName),
        TrackingBaseUrl = servers.BaseOf(PromoTrackingStandIn.DefaultName),
        PartnerListUrl = servers.BaseOf(PromotionStandIn.DefaultName) + PromotionStandIn.PartnerListPath + "?appid=pethouse",
    };

    /// <summary>
    /// Steps the game until the condition holds, measured in real time. Server answers arrive on
    /// the wall clock, so stepping game time alone could run through its seconds before a download
    /// is done.
    /// </summary>
    private static bool Within(Play play, Func<bool> condition, double seconds = 20)
    {
        // The stopwatch bounds the wait in wall-clock seconds, however many frames are stepped
        // meanwhile.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // Checked before the first step, so a condition that already holds costs no frame.
            if (condition())
            {
                return true;
            }

            // The step lets the game take in what has arrived, and the short sleep gives the
            // server and download threads time to run.
            play.Game.Step();
            Thread.Sleep(1);
        }

        // One last look, because the final step may have fulfilled the condition just as the time
        // ran out.
        return condition();
    }

    private Play HouseWithAnInterstitialReady(Func<string>? answer = null)
    {
        // Set before the game starts, since the service may ask for its interstitial as soon as it
        // runs.
        Promotion.InterstitialAnswer = answer;
        Play play = Play.House(() =>
        {
            // The settings are put in place in the seeding step, so that the starting game already
            // finds the test's server addresses.
            PointAtServers();
            HouseSeed.GrownPets((AnimalTypes.cow, -4f, 1f), (AnimalTypes.cat, 4f, 1f));
            SavedData.SetInt("GamesUnlocked", 1);
        });

        // The draw that picks the own interstitial is the one in four.
        PromoteUIManager.Random = new FirstDraw();
        // The property pattern also covers a service that does not exist yet: while Running is
        // null the condition is simply false and the wait goes on.
        Assert.True(Within(play, () => PromoteManager.Running is { isInterstitialReady: true }), "the promotion service never had an interstitial ready");
        return play;
    }

    /// <summary>
    /// Goes from the house into basketball through the games list. The one-second wait lets the
    /// list open before its entry is tapped, and the scene counts as open once its controller
    /// instance exists.
    /// </summary>
    private static void OpenBasketball(Play play)
    {
        play.Tap(SceneData.House.HouseScene.GamesButtonName);
        play.Game.StepSeconds(1f);
        play.Tap(nameof(PetHouse.Game.House.Shop.GamesList.Basketball));
        Assert.True(play.Game.StepUntil(() => BasketballGameController.instance != null, 6f), "the basketball scene did not open");
    }

    // The game never asks the coordinator; the tests ask it as a caller would between two scenes.
    private static void AskForAnInterstitial(Play play)
    {
        // Called directly on the coordinator; the two frames after it let the opened surface come
        // up before a test looks at it.
        PromoteUIManager.ShowAds(ChartboostLevel.LEVEL_LOADING_OUT_GAME);
        play.Game.Step(2);
    }

    /// <summary>
    /// An own interstitial is made ready first, so its absence on the way into basketball shows
    /// that nobody asked for it, not that there was none to show.
    /// </summary>
    [Fact]
    public void OnTheWayIntoAGameOnlyTheNativeLayersInterstitialIsAskedForThoughTheOwnOneIsReady()
    {
        using Play play = HouseWithAnInterstitialReady();
        OpenBasketball(play);
        play.Game.StepSeconds(1f);
        Assert.Null(SceneObject.Find(InterstitialTemplates.PictureName));
        Assert.Empty(AndroidLayer.Current.CallsOf(QVAdUtils.ACTION_VOID_SHOW_CHARTBOOST));
        // Exactly one request reached the native layer, and its parameter is the number of
        // LevelComplete written as invariant text.
        Assert.Equal(((int)ChartboostLocation.LevelComplete).ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_CHARTBOOST)).Param);
    }

    /// <summary>
    /// Follows the picture interstitial from opening to closing: start and stop are raised once
    /// each, the sound is off in between, and the close button leads back to the house without
    /// opening a store page.
    /// </summary>
    [Fact]
    public void TheOwnInterstitialCoversTheHouseAndItsCloseButtonReturnsToIt()
    {
        using Play play = HouseWithAnInterstitialReady();
        // The events are noted in order, so the later comparisons catch a missing, doubled or
        // swapped start and stop.
        var started = new List<string>();
        QVUtils.OnInterstitialStart += () => started.Add("start");
        QVUtils.OnInterstitialStop += () => started.Add("stop");

        AskForAnInterstitial(play);
        play.Game.StepSeconds(1f);
        Assert.Equal(["start"], started);
        Assert.Equal(0f, AudioListener.Volume);
        SceneObject picture = Play.Object(InterstitialTemplates.PictureName);
        Assert.True(Play.IsWhollyOnScreen(picture), "the interstitial's picture is not on the screen");
        // The picture object exists before its image has been downloaded. A texture 128 wide tells
        // that the served image has arrived, which needs real time and hence Within.
        Assert.True(Within(play, () => picture.GetComponent<WebImage>()!.Texture is { Width: 128 }), "the interstitial's picture never arrived");
        // Hit-testing a point on the picture must give the picture itself; otherwise something
        // would lie over it and take the taps.
        Assert.Same(picture, (Play.TopmostAt(Play.PointOn(picture)) as Component)?.SceneObject);
        Assert.Empty(AndroidLayer.Current.CallsOf(QVAdUtils.ACTION_VOID_SHOW_CHARTBOOST));

        play.Tap(InterstitialTemplates.CloseName);
        play.Game.StepSeconds(1f);
        Assert.Equal(["start", "stop"], started);
        Assert.Null(SceneObject.Find(InterstitialTemplates.PictureName));
        Assert.NotEqual(0f, AudioListener.Volume);
        Assert.Empty(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_OPENURL));
        Assert.True(PetHouse.Game.House.World.inGame, "the house did not go on after the interstitial");
    }

    /// <summary>
    /// Follows a video interstitial through its two stages: the video panel with its countdown,
    /// then the end card with a play button behind the gate and a close button.
    /// </summary>
    [Fact]
    public void AVideoInterstitialPlaysToItsEndCardWhosePlayButtonAsksTheGateAndWhoseCloseButtonEndsIt()
    {
        string video = Promotion.FileUrl("farm.mp4");
        using Play play = HouseWithAnInterstitialReady(() => PromotionStandIn.VideoInterstitial("com.example.farm", video, Promotion.FileUrl("farm_bg.png")));
        // The length is registered under the local path the service derives from the address,
        // because the game plays the downloaded copy. 3000 stands for the three seconds the
        // countdown below starts from.
        Platform.Video.VideoLibrary.Current.SetDuration(PromoteManager.GetVideoShortLocalPath(video), 3000);
        // Start is noted as 119 and stop as 120, so the list shows how often and in what order
        // they came.
        var said = new List<int>();
        QVUtils.OnInterstitialStart += () => said.Add(119);
        QVUtils.OnInterstitialStop += () => said.Add(120);

        AskForAnInterstitial(play);
        play.Game.StepSeconds(0.5f);
        Assert.True(Play.IsDrawn("videoPanel"), "the video interstitial is not drawn");
        // After half a second of the three, a little under 2.5 seconds remain and the label shows
        // the whole seconds, 2.
        Assert.Equal("2", SceneObject.FindObjectOfType<VideoPlayPanel>()!.timeText!.Value);
        Assert.False(Play.IsDrawn(InterstitialTemplates.SkipName), "this video may not be skipped, yet its skip button shows");

        play.Game.StepSeconds(3f);
        // Three more seconds carry the video past its end. Stop is raised there already, while the
        // end card is still to be dealt with.
        Assert.Equal([119, 120], said);
        Assert.True(Play.IsDrawn("finalPanel"), "the end card did not follow the video");
        Assert.Equal("com.example.farm", SceneObject.FindObjectOfType<FinalPanel>()!.gameName!.Value);

        play.TapAndAwaitGate(InterstitialTemplates.FinalPlayName);
        play.AnswerGate(right: false);
        Assert.Empty(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_OPENURL));
        // A wrong answer leaves the gate standing, so it must be closed before the end card's own
        // close button can be tapped.
        play.Tap(GatePlay.OpenGate()!.closeBtn!.SceneObject);
        Assert.True(play.Game.StepUntil(() => !GatePlay.GateShows(), 2f), "the gate's close button did not close it");

        play.Tap(InterstitialTemplates.FinalCloseName);
        play.Game.StepSeconds(0.5f);
        // Closing the end card raises stop a second time, so a listener must cope with two stops
        // for one start.
        Assert.Equal([119, 120, 120], said);
        Assert.False(Play.IsDrawn("finalPanel"));
    }

    /// <summary>
    /// The same gate is answered twice: the wrong answer opens nothing and keeps the gate up, the
    /// right one then opens the store page of the advertised game and takes the interstitial away.
    /// </summary>
    [Fact]
    public void ATapOnTheInterstitialsPictureAsksTheGateAndAWrongAnswerOpensNothing()
    {
        using Play play = HouseWithAnInterstitialReady();
        AskForAnInterstitial(play);
        play.Game.StepSeconds(1f);

        play.TapAndAwaitGate(InterstitialTemplates.PictureName);
        play.AnswerGate(right: false);
        Assert.Empty(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_OPENURL));

        play.AnswerGate(right: true);
        Assert.Equal("market://details?id=com.example.puzzle", Assert.Single(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_OPENURL)).Param);
        Assert.Null(SceneObject.Find(InterstitialTemplates.PictureName));
    }

    /// <summary>
    /// Loads the promotion scene on its own, waits for its content, and then uses the page as a
    /// player does: open, swipe a banner, install from a row, close.
    /// </summary>
    [Fact]
    public void TheMoreGamesPageOpensFromItsButtonAndASwipeTurnsItsBanners()
    {
        using Play play = Play.Launch(PointAtServers);
        play.Game.Harness.LoadScene(PromotionScene.Name);
        play.Game.Step(3);
        // Every picture in: a row shows once its icon has come, and icons come in their own time.
        Assert.True(Within(play, () => SceneObject.FindObjectOfType<PromoteUIScript>() is { } p && p.IsDataValid() && p.Banners.Count == 3 && p.Tables.Count == 4),
            "the more-games page's content never arrived");

        play.Tap(MoreGamesTemplates.ButtonFaceName);
        play.Game.StepSeconds(1.5f);
        PromoteUIScript page = SceneObject.FindObjectOfType<PromoteUIScript>()!;
        PageView pager = page.mPageView!;
        // The pager and the table must hold one child per downloaded banner and row, three and
        // four.
        Assert.Equal(3, pager.Content!.ChildCount);
        Assert.Equal(4, page.tableRoot!.ChildCount);
        SceneObject banners = Play.Object(MoreGamesTemplates.BannerViewName);
        Assert.True(Play.IsWhollyOnScreen(banners), "the banner row is not on the screen");
        page.t = -1000f;

        // A slow swipe to the left over more than half the row turns to the second banner.
        Vector2 from = Play.PointOn(banners, 0.8f, 0.5f);
        // The finger starts at 0.8 of the row's width and moves 0.6 of it to the left, ending at
        // 0.2. The 40 frames make it a drag over distance and not a quick flick.
        play.Swipe(from, from - new Vector2(Play.ScreenRectOf(banners).Width * 0.6f, 0f), frames: 40);
        play.Game.StepSeconds(1f);
        Assert.Equal(1, pager.currentPage);
        // To show a page the content moves by the opposite of that page's own position, so the
        // second child's X with its sign turned is the place to expect, give or take 0.5.
        Assert.Equal(-((RectTransform)pager.Content.GetChild(1)).AnchoredPosition.X, pager.Content.AnchoredPosition.X, 0.5f);
        Assert.Same(page.SceneObject.GetComponentInChildren<PageIndicator>()!.selectedState, page.SceneObject.GetComponentInChildren<PageIndicator>()!.children[1].Sprite);

        // A row's install button opens its store page, behind the gate.
        SceneObject install = page.tableRoot.GetChild(1).Find(MoreGamesTemplates.InstallName)!.SceneObject;
        play.Tap(install);
        Assert.True(play.Game.StepUntil(GatePlay.GateShows, 2f), "the install button showed no parental gate");
        play.Game.StepSeconds(0.6f);
        play.AnswerGate(right: true);
        Assert.Equal("market://details?id=com.example.farm", Assert.Single(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_OPENURL)).Param);

        play.Tap(MoreGamesTemplates.CloseName);
        play.Game.StepSeconds(1.5f);
        Assert.False(page.P2!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Answers the page request with act 0 and no content. The button then has no page to open and
    /// leads to the store page of com.pethouse.game instead, past the gate.
    /// </summary>
    [Fact]
    public void WithoutPageContentTheMoreGamesButtonOpensTheStorePageOfTheMakersBehindTheGate()
    {
        Promotion.PageAnswer = () => "{\"act\":0,\"msg\":\"off\"}";
        using Play play = Play.Launch(PointAtServers);
        play.Game.Harness.LoadScene(PromotionScene.Name);
        play.Game.Step(3);
        // Waiting for the request alone is not enough, since its answer is still on the way; the
        // half second after it lets the game take the answer in.
        Assert.True(Within(play, () => servers.Received(PromotionStandIn.DefaultName).Any(r => r.Path == PromotionStandIn.PagePath)), "the page never asked for its content");
        play.Game.StepSeconds(0.5f);

        play.TapAndAwaitGate(MoreGamesTemplates.ButtonFaceName);
        play.AnswerGate(right: true);
        Assert.Equal("market://details?id=com.pethouse.game", Assert.Single(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_OPENURL)).Param);
        Assert.False(SceneObject.FindObjectOfType<PromoteUIScript>()!.P2!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Covers the native ad page from the device's broadcast to its closing. The partner list is
    /// awaited first, because the button for a random game draws from it.
    /// </summary>
    [Fact]
    public void TheNativeAdPageShowsTheAdTheDeviceSendsAndItsButtonsReportAndOpenAPartnerGameBehindTheGate()
    {
        using Play play = Play.Launch(PointAtServers);
        play.Game.Harness.LoadScene(PromotionScene.Name);
        play.Game.Step(3);
        Assert.True(Within(play, () => PromotionItemManager.Get is { TotalItemCount: 3 }), "the partner's list never arrived");

        // A script opens the page; the device then sends its ad by the framework's broadcast.
        NativeAdUI page = NativeAdUI.Create()!;
        play.Game.Step(2);
        // The fields after the comma are parted by #. The first, ad-9, comes back in the show and
        // click reports, the fourth is the picture's address and the last becomes the title.
        AndroidLayer.Current.InjectCallback(0, "ShowNativeAd,ad-9#x#Catch the fruit#" + Promotion.FileUrl("ad_fruit.png") + "#Fruit Catch", QVUtils._ACTION_BACK_WITH_NOTIFICATION);
        play.Game.Step(3);
        Assert.Equal("Fruit Catch", page._textTitle!.Value);
        Assert.Equal("ad-9", Assert.Single(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_SHOW)).Param);
        // Showing the ad has also raised the day's display count, from nothing to 1.
        Assert.Equal(1, NativeAdUI.GetOppoNativeAdDailyDisplayCount());
        Assert.True(Within(play, () => page._rawImage!.Texture is { Width: 128 }), "the ad's picture never arrived");

        // Installing leaves the game for the store: a wrong answer sends nothing, a right one the click.
        play.TapAndAwaitGate("BtnInstall");
        play.AnswerGate(right: false);
        Assert.Empty(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_CLICK));
        play.AnswerGate(right: true);
        Assert.Equal("ad-9", Assert.Single(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_CLICK)).Param);

        play.Tap("BtnMore");
        play.Game.StepSeconds(0.6f);
        play.TapAndAwaitGate("BtnNavigateToRandomGame");
        play.AnswerGate(right: true);
        // The game is drawn at random from the three in the partner list, so any of them is right,
        // but exactly one call must go out.
        Assert.Contains(Assert.Single(AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_TO_MINIGAME)).Param, new[] { "mini.fruitcatch", "mini.rockethop", "mini.seamatch" });

        play.Tap(page._btnClose!.SceneObject);
        play.Game.Step(2);
        Assert.Null(NativeAdUI.Instance);
    }

    /// <summary>
    /// Makes a ranged draw predictable by returning its lower bound, whatever the range. The other
    /// Random methods keep their usual behaviour.
    /// </summary>
    private sealed class FirstDraw : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }
}
