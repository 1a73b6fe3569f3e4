/*
 * Runs the native ad page and the partner game list in a headless scene against a promotion server
 * started for the test. The constructor opens the parental gate, builds the scene and steps one
 * frame; a test then drives the page through ShowNativeAd, a button or the native callback.
 * Results are read from the page's fields, the calls recorded by f.Layer and the requests the
 * server received. Pictures and lists arrive over loopback, so checks on them wait with f.Pump,
 * while texts, counters and reports are checked straight after the call.
 */
using System.Text;
using Engine.Core;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using Servers;
using Xunit;

namespace PetHouse.Tests.CommonUI.Promotion;

public sealed class NativeAdTests : IDisposable
{
    private static readonly TimeSpan Offset = TimeSpan.FromHours(8);
    /// <summary>
    /// The eight-hour offset puts local midnight at 16:00 UTC, which the daily counter test depends
    /// on.
    /// </summary>
    private readonly PromoteFixture f = new(Offset);
    private readonly List<string> gates = new();
    private PromotionItemManager manager = null!;
    private NativeAdUI page = null!;

    public NativeAdTests()
    {
        // The handler is static, so each test instance sets it anew. It passes at once, which lets
        // a button's action finish inside the Invoke call; gates keeps the purposes in the order
        // they were asked.
        ParentalGate.Handler = (purpose, passed) =>
        {
            gates.Add(purpose);
            passed();
        };
        f.Harness.BuildScene("Ad", _ =>
        {
            manager = new SceneObject("Promotion").AddComponent<PromotionItemManager>();
            // No test adds none.json to the server. The random game test needs the list to be
            // empty until it loads list.json itself.
            manager.url = f.Promotion.FileUrl("none.json");
            page = Page().AddComponent<NativeAdUI>();
        });
        f.Harness.Step(1, TestFrame.Time);
    }

    public void Dispose() => f.Dispose();

    // The page's children by the paths it looks for.
    private static SceneObject Page()
    {
        var root = new SceneObject("NativeAd", null, new RectTransform());
        // These paths are a contract with the page: a renamed child has to change here as well.
        foreach (string path in new[]
        {
            "Top/Scroll View/Viewport/Content/ItemPrefab", "Top/BtnClose", "Top/BtnMore", "Top/BtnNavigateToRandomGame",
            "Bottom/Ad/ImageTitle/TextTitle", "Bottom/Ad/BtnInstall/Text", "Bottom/Ad/BtnLargeInstall", "Bottom/Ad/ImageAd", "Bottom/Ad/ImageDesc/TextDesc",
        })
        {
            SceneObject at = root;
            foreach (string name in path.Split('/'))
            {
                // Reuses a child that an earlier path made, so shared prefixes give one object.
                // After the first path, "Top/BtnClose" finds Top and adds only BtnClose.
                at = at.Transform.Find(name)?.SceneObject ?? new SceneObject(name, at, new RectTransform());
            }
        }

        foreach (string button in new[] { "Top/BtnClose", "Top/BtnMore", "Top/BtnNavigateToRandomGame", "Bottom/Ad/BtnInstall", "Bottom/Ad/BtnLargeInstall" })
        {
            // BtnInstall has no path of its own above; it exists because it is the parent in
            // "Bottom/Ad/BtnInstall/Text".
            root.Transform.Find(button)!.SceneObject.AddComponent<Button>();
        }

        foreach (string label in new[] { "Bottom/Ad/ImageTitle/TextTitle", "Bottom/Ad/BtnInstall/Text", "Bottom/Ad/ImageDesc/TextDesc" })
        {
            root.Transform.Find(label)!.SceneObject.AddComponent<Text>();
        }

        root.Transform.Find("Bottom/Ad/ImageAd")!.SceneObject.AddComponent<RawImage>();
        return root;
    }

    /// <summary>
    /// Five fields split by '#': the id that reports carry, a field not checked here, the
    /// description, the picture URL and the title. A '#' inside a field would shift the ones after
    /// it.
    /// </summary>
    private string Info(string picture) => "ad-7#x#Build a rocket#" + f.Promotion.FileUrl(picture) + "#Rocket Hop";

    /// <summary>
    /// Matches the whole path, so requests for other files do not disturb the count.
    /// </summary>
    private int Requests(string file) => f.Servers.Received(PromotionStandIn.DefaultName).Count(r => r.Path == PromotionStandIn.FilesPath + file);

    [Fact]
    public void TheDailyCounterStartsAgainAtTheLocalMidnight()
    {
        // 23:59:30 local time on the 2nd of March.
        f.Harness.Clock.Set(new DateTime(2026, 3, 2, 15, 59, 30, DateTimeKind.Utc));
        page.ShowNativeAd(Info("ad.png"));
        page.ShowNativeAd(Info("ad.png"));
        Assert.Equal(2, NativeAdUI.GetOppoNativeAdDailyDisplayCount());
        Assert.Equal("OppoNativeAdDailyDisplayCount2026-03-02", NativeAdUI.TodayKey);

        // Thirty seconds remain before midnight, so one minute moves the local time to 00:00:30 on
        // the 3rd and with it the date in the key.
        f.Harness.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("OppoNativeAdDailyDisplayCount2026-03-03", NativeAdUI.TodayKey);
        Assert.Equal(0, NativeAdUI.GetOppoNativeAdDailyDisplayCount());
        page.ShowNativeAd(Info("ad.png"));
        Assert.Equal(1, NativeAdUI.GetOppoNativeAdDailyDisplayCount());
        // The new day starts from zero because it has another key; the count of the 2nd stays
        // stored under its own.
        Assert.Equal(2, Engine.Storage.Preferences.GetInt("OppoNativeAdDailyDisplayCount2026-03-02", 0));
    }

    [Fact]
    public void AnAdShowsItsTextsReportsItsImpressionAndAnInstallTapReportsAClick()
    {
        page.ShowNativeAd(Info("ad.png"));
        Assert.True(page._bottom!.ActiveSelf);
        Assert.Equal("Rocket Hop", page._textTitle!.Value);
        Assert.Equal("Build a rocket", page._textDesc!.Value);
        Assert.Equal(NativeAdUI.InstallLabel, page._textInstallButton!.Value);
        Assert.Equal("ad-7", f.Layer.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_SHOW).Single().Param);
        // The pattern is false for a null texture too, so this waits through the download and then
        // checks the width.
        Assert.True(f.Pump(() => page._rawImage!.Texture is { Width: 128 }));

        page._btnLargeInstall!.OnClick.Invoke();
        Assert.Equal("ad-7", f.Layer.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_CLICK).Single().Param);
        Assert.Equal(["install"], gates);
    }

    [Fact]
    public void BothInstallButtonsWaitForTheParentalGate()
    {
        // Holds the gate's callbacks back instead of running them, so the test decides when a gate
        // is passed.
        var pending = new List<Action>();
        ParentalGate.Handler = (_, passed) => pending.Add(passed);
        page.ShowNativeAd(Info("ad.png"));

        page._btnInstall!.OnClick.Invoke();
        page._btnLargeInstall!.OnClick.Invoke();
        Assert.Empty(f.Layer.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_CLICK));

        // Index 1 belongs to the large button, which was tapped second. The first callback is
        // never run, so exactly one click may be reported.
        pending[1]();
        Assert.Equal("ad-7", f.Layer.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_CLICK).Single().Param);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ad-7#x#only three")]
    public void AnEmptyOrShortInfoShowsAndCountsNothing(string info)
    {
        page.ShowNativeAd(info);
        Assert.False(page._bottom!.ActiveSelf);
        Assert.Equal(0, NativeAdUI.GetOppoNativeAdDailyDisplayCount());
        Assert.Empty(f.Layer.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_SHOW));
    }

    [Fact]
    public void TheNativeSideReachesThePageByItsBroadcast()
    {
        // The parts are split by "#$#", and the middle one holds the method name, a comma and its
        // argument. The single '#' marks inside the info do not clash with that separator.
        QVUtils.Native_Callback("0#$#ShowNativeAd," + Info("ad.png") + "#$#" + QVUtils._ACTION_BACK_WITH_NOTIFICATION);
        Assert.Equal("Rocket Hop", page._textTitle!.Value);
    }

    [Theory]
    [InlineData("gone.gif", 1)]   // 404: not tried again
    [InlineData("tiny.png", 4)]   // too small: three more tries
    public void APictureThatFailsIsTriedAtMostFourTimesAndA404Once(string picture, int requests)
    {
        f.Promotion.Files["tiny.png"] = PngPicture.Solid(32, 32, 200, 100, 50);
        page.ShowNativeAd(Info(picture));
        Assert.True(f.Pump(() => Requests(picture) >= requests));
        // The expected count has been reached by now. Four more seconds of game time and a real
        // pause for the server give a surplus request the chance to show up before the exact
        // comparison.
        f.Harness.StepSeconds(2f, TestFrame.Time);
        Thread.Sleep(200);
        f.Harness.StepSeconds(2f, TestFrame.Time);
        Assert.Equal(requests, Requests(picture));
        Assert.Null(page._rawImage!.Texture);
    }

    [Fact]
    public void TheRandomGameButtonOpensAListedMiniGameBehindTheGateAndNothingWithoutAList()
    {
        // Without a list nothing is launched and the gate is not asked either: gates holds a
        // single entry at the end, from the second call.
        page.OnClickNavigateToRandomGame();
        Assert.Empty(f.Layer.CallsOf(QVUtils.ACTION_VOID_TO_MINIGAME));

        f.Promotion.Files["list.json"] = Encoding.UTF8.GetBytes(f.Promotion.DefaultPartnerList());
        page.StartRoutine(page.SyncPromotionGames(f.Promotion.FileUrl("list.json")));
        // Three listed games make four children, as Page has already put ItemPrefab under Content.
        Assert.True(f.Pump(() => page._listRoot!.ChildCount == 4));
        Assert.Equal(3, manager.TotalItemCount);
        Assert.Equal(4, page._listRoot!.ChildCount);

        page.OnClickMore();
        Assert.True(page._btnNavigateToRandomGame!.SceneObject.ActiveSelf);
        page.OnClickNavigateToRandomGame();
        Assert.Equal(["mini-game"], gates);
        // The pick is random, so any of the three listed packages is accepted.
        Assert.Contains(f.Layer.CallsOf(QVUtils.ACTION_VOID_TO_MINIGAME).Single().Param, new[] { "mini.fruitcatch", "mini.rockethop", "mini.seamatch" });
    }

    /// <summary>
    /// In the second list the entry "b" has no Description, so reading stops there and the complete
    /// entry "c" is not reached. An info that is not an array, a root that is not an object and
    /// text that is not JSON all give an empty list instead of an exception.
    /// </summary>
    public static TheoryData<string, string[]> Lists => new()
    {
        { "{\"info\":[{\"FilePath\":\"i\",\"Description\":\"A\",\"Tag\":\"a\",\"PromoUrl\":\"p\"},{\"FilePath\":\"j\",\"Description\":\"B\",\"Tag\":\"b\",\"PromoUrl\":\"q\"}]}", ["a", "b"] },
        { "{\"info\":[{\"FilePath\":\"i\",\"Description\":\"A\",\"Tag\":\"a\",\"PromoUrl\":\"p\"},{\"FilePath\":\"j\",\"Tag\":\"b\",\"PromoUrl\":\"q\"},{\"FilePath\":\"k\",\"Description\":\"C\",\"Tag\":\"c\",\"PromoUrl\":\"r\"}]}", ["a"] },
        { "{\"info\":{}}", [] },
        { "[1,2]", [] },
        { "not json", [] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void APartnerListIsReadInOrderUpToTheFirstIncompleteEntry(string body, string[] tags) =>
        Assert.Equal(tags, PromotionItemManager.Parse(Encoding.UTF8.GetBytes(body)).Select(e => e.GamePackageUrl));
}
