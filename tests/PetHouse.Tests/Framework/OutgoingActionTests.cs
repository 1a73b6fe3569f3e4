/*
 * Checks what the QVUtils services send over the Android bridge and how they turn the bridge's
 * answers into results. The constructor installs a gate that passes at once, and the gate tests
 * replace it in their own bodies. Calls run against the bridge layer, which records them; tests
 * read them back through LastCall, Calls or CallsOf. Tests of answers plant one with SetAnswer
 * under the action number before they ask. Two tables feed the theories: Actions pins number and
 * parameter packing, LeavingActions lists what must pass the parental gate first.
 */
using System.Numerics;
using Engine.Storage;
using PetHouse.Framework;
using Platform.Android;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class OutgoingActionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the bridge already exists when the
    /// gate handler is set. xUnit creates a new instance of this class for each test case, so
    /// recorded calls start anew with each case.
    /// </summary>
    private readonly BridgeGame bridge = new();

    public OutgoingActionTests()
    {
        // A grown-up passes every gate in these tests; the gate itself is tested below.
        ParentalGate.Handler = (_, passed) => passed();
    }

    public void Dispose() => bridge.Dispose();

    public static TheoryData<string, Action, string, int, string> Actions => new()
    {
        { "open link", () => QVUtils.OpenURL("  https://example.org/a  ", false), "android_callaction_void", 1, "https://example.org/a" },
        { "open link in app", () => QVUtils.OpenURL(" https://example.org/a\t", true), "android_callaction_void", 1, "https://example.org/a|||1" },
        { "message box", () => QVUtils.ShowMessageBox("Title", "Text"), "android_callaction_void_callback", 7, "Title|Text" },
        { "show banner", () => QVUtils.ShowAds("unit-7", QVUtils.ADSIZE_BANNER, QVUtils.ADPOS_X_CENTER, QVUtils.ADPOS_Y_TOP), "android_callaction_void", 12, "1,-2,-1,0,0,unit-7,0,0" },
        { "hide banner", QVUtils.HideAds, "android_callaction_void", 13, "" },
        { "rating check", () => QVUtils.CallRating(false, "Rate", "Like it?", "market://x", true), "android_callaction_void", 22, "Rate,Like it?,market://x,1" },
        { "rating prompt", () => QVUtils.PromptForRating("Rate", "Like it?", "market://x", false), "android_callaction_void", 23, "Rate,Like it?,market://x,0" },
        { "more games", () => QVUtils.ShowMoreGameDialog("app1", "https://more"), "android_callaction_void", 25, "app1,https://more" },
        { "award", () => QVUtils.ShowAwardDialog("app1", "https://award"), "android_callaction_void", 29, "app1|https://award" },
        { "interstitial", () => QVUtils.ShowChartboost(ChartboostLocation.HomeScreen), "android_callaction_void", 31, "2" },
        { "play video", () => QVUtils.PlayGetFreeRewardVideo("coins", true), "android_callaction_void", 51, "coins" },
        { "video ready", () => QVUtils.IsGetFreeRewardVideoReady(true, "coins"), "android_callaction_retstring", 52, "coins" },
        { "for parents", () => QVUtils.ShowForParentDialog("app1", "https://parents"), "android_callaction_void", 63, "app1|https://parents" },
        { "banner size", () => QVUtils.GetAdsRealSize(QVUtils.ADSIZE_IAB_MRECT), "android_callaction_retstring", 102, "2" },
        { "handshake", () => QVUtils.Start("com.pethouse.game"), "android_callaction_retstring", 136, "2" },
        { "more games shown", () => QVUtils.ReportMoreGameShow("Big"), "android_callaction_void", 145, "Big" },
        { "more games tapped", () => QVUtils.ReportMoreGameClick("Big"), "android_callaction_void", 146, "Big" },
        { "mini-game", () => QVUtils.NavigateToMiniGame("com.other.game"), "android_callaction_void", 3003, "com.other.game" },
        { "native ad click", () => QVUtils.ReportNativeAdClick("ad-9"), "android_callaction_void", 3004, "ad-9" },
        { "native ad shown", () => QVUtils.ReportNativeAdShow("ad-9"), "android_callaction_void", 3007, "ad-9" },
        { "account page", () => QVUtils.CallLeavingAction(10012, ""), "android_callaction_void", 10012, "" },
        { "temporary path", () => QVUtils.GetTemporaryFolderPath(), "android_callaction_retstring", 40, "" },
        { "version", () => QVUtils.GetThisAppVerName(), "android_callaction_retstring", 18, "" },
        { "package", () => QVUtils.GetAppBundleID(), "android_callaction_retstring", 73, "" },
        { "os", () => QVUtils.GetDeviceOSFullname(), "android_callaction_retstring", 106, "" },
        { "device type", () => QVUtils.GetVantloStyleDeviceType(), "android_callaction_retstring", 107, "" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void EachServiceSendsItsActionWithItsParameterPacking(string what, Action call, string method, int action, string param)
    {
        // The label only names the case in the test output; the discard marks the theory parameter
        // as used.
        _ = what;
        call();

        // Only the most recent call is compared, so a service that sends something else first
        // still passes as long as its own action comes last.
        NativeCall sent = bridge.LastCall;
        // Comparing one tuple shows all four parts in a single failure message. Actions without a
        // parameter must send an empty string, since null would not be equal to "".
        Assert.Equal((AndroidLayer.MainClass, method, action, param), (sent.ClassName, sent.Method, sent.Action, sent.Param));
    }

    [Fact]
    public void MessageBoxUsesTagMinusOne()
    {
        // This is the overload with one string, already joined by a pipe, where the table above
        // uses the one that joins title and text itself.
        QVUtils.ShowMessageBox("Title|Text");

        Assert.Equal(-1, bridge.LastCall.CallbackTag);
    }

    /// <summary>
    /// The comparison is case-sensitive and covers the whole answer, so "y" and "Yes" both count as
    /// no, and a null answer gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Y", true)]
    [InlineData("y", false)]
    [InlineData("Yes", false)]
    [InlineData(null, false)]
    public void YesNoQueriesAreOnlyForAnExactY(string? answer, bool expected)
    {
        // Each query is paired with the number it should ask. The answer is planted under that
        // number only, which ties the query to its action as well as to the reading rule.
        foreach ((int action, Func<bool> query) in new (int, Func<bool>)[]
                 {
                     (57, QVUtils.IsAdsReallyVisible), (64, QVUtils.IsNetworkAvailable), (104, QVUtils.IsWifiNetworkAvailable),
                 })
        {
            bridge.Layer.SetAnswer(action, answer);
            Assert.Equal(expected, query());
        }
    }

    /// <summary>
    /// These queries use a different convention from the yes/no ones: "1" means ready, and "Y",
    /// which is true there, is false here.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("Y", false)]
    [InlineData(null, false)]
    public void ReadinessQueriesAreOnlyForAOne(string? answer, bool expected)
    {
        bridge.Layer.SetAnswer(118, answer);
        bridge.Layer.SetAnswer(52, answer);

        Assert.Equal(expected, QVUtils.IsInterstitialReady());
        Assert.Equal(expected, QVUtils.IsGetFreeRewardVideoReady(false, "coins"));
    }

    /// <summary>
    /// The default is reversed compared with the other queries. A null or empty answer leaves more
    /// games switched on, and only "0" turns them off.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData(null, true)]
    [InlineData("", true)]
    public void MoreGamesAreOnUnlessTheAnswerIsExactlyZero(string? answer, bool expected)
    {
        bridge.Layer.SetAnswer(79, answer);

        Assert.Equal(expected, QVUtils.IsMoreGameEnabled());
    }

    /// <summary>
    /// Round and square brackets are both accepted. A part that is not a number reads as 0 without
    /// spoiling the other, so "[abc,50]" gives 0 and 50. When the comma or the opening bracket is
    /// missing, as in "[320]" and ",320]", both values are 0.
    /// </summary>
    [Theory]
    [InlineData("[320,50]", 320f, 50f)]
    [InlineData("(728,90)", 728f, 90f)]
    [InlineData("[abc,50]", 0f, 50f)]
    [InlineData("[320]", 0f, 0f)]
    [InlineData(",320]", 0f, 0f)]
    [InlineData("", 0f, 0f)]
    [InlineData(null, 0f, 0f)]
    public void BannerSizeIsReadBetweenTheBrackets(string? answer, float width, float height)
    {
        bridge.Layer.SetAnswer(102, answer);

        Assert.Equal(new Vector2(width, height), QVUtils.GetAdsRealSize(QVUtils.ADSIZE_BANNER));
    }

    [Fact]
    public void ChannelNameIsAskedOnceAndAnEmptyAnswerReadsUnknown()
    {
        bridge.Layer.SetAnswer(126, "");

        Assert.Equal("unknown", QVUtils.GetChannelName());
        Assert.Equal("unknown", QVUtils.GetChannelName());
        // Two reads but one bridge call: the replacement "unknown" is remembered just like a real
        // name would be.
        Assert.Single(bridge.Layer.CallsOf(126));
    }

    [Fact]
    public void AMissingChannelNameIsAskedAgainUntilThereIsOne()
    {
        // The cast picks the string overload for a bare null. Unlike an empty answer, null is
        // handed back to the caller and not remembered.
        bridge.Layer.SetAnswer(126, (string?)null);
        Assert.Null(QVUtils.GetChannelName());

        // With the planted null removed, the bridge layer gives its own default answer, which is
        // the name expected next.
        bridge.Layer.ClearAnswer(126);
        Assert.Equal("GOOGLE_PLAY", QVUtils.GetChannelName());
        Assert.Equal(2, bridge.Layer.CallsOf(126).Count());
    }

    /// <summary>
    /// The slash is added only when it is missing. Empty and null come back unchanged, so an empty
    /// answer does not turn into "/", which would be the root folder.
    /// </summary>
    [Theory]
    [InlineData("/data/tmp", "/data/tmp/")]
    [InlineData("/data/tmp/", "/data/tmp/")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void TemporaryFolderEndsInASlash(string? answer, string? expected)
    {
        bridge.Layer.SetAnswer(40, answer);

        Assert.Equal(expected, QVUtils.GetTemporaryFolderPath());
    }

    [Fact]
    public void DeviceIdFallsBackToTheVendorIdOnlyWhenTheFirstIsEmpty()
    {
        Assert.Equal(bridge.Layer.Settings.DeviceId, QVUtils.GetDeviceUID());
        // Action 112 asks for the vendor id, and it must not be sent while the first id has a
        // value.
        Assert.Empty(bridge.Layer.CallsOf(112));

        // The id is emptied after a successful read, so the second call has to ask again and not
        // return an id kept from the first.
        bridge.Layer.Settings.DeviceId = "";
        Assert.Equal(bridge.Layer.Settings.VendorDeviceId, QVUtils.GetDeviceUID());
    }

    [Theory]
    [InlineData("Y", true)]
    [InlineData("N", false)]
    [InlineData(null, false)]
    public void TheHandshakeStoresTheNewAdRuleFlag(string? answer, bool expected)
    {
        // The answer must be in place before Start, because Start reads it and stores the flag.
        bridge.Layer.SetAnswer(136, answer);
        QVUtils.Start("com.pethouse.game");

        Assert.Equal(expected, QVUtils.IsUseNewAndroidAdRule());
        // The flag is also read straight from the preferences, which pins the key and the 1 or 0
        // under which it is saved.
        Assert.Equal(expected ? 1 : 0, Preferences.GetInt("IsNewVorlixAndroidNativeVersion"));
    }

    [Fact]
    public void TheNewAdRuleFlagLastsIntoLaterRuns()
    {
        // No answer is planted here: the bridge's default reply to the handshake counts as yes.
        // After the restart Start is not called again, so the value can only come from the
        // preferences.
        QVUtils.Start("com.pethouse.game");
        bridge.Game.Restart();

        Assert.True(QVUtils.IsUseNewAndroidAdRule());
    }

    // Every bridge action that takes the child out of the game: browser, store, mail, share, ads.
    public static TheoryData<string, Action, int> LeavingActions => new()
    {
        { "browser", () => QVUtils.OpenURL("https://example.org", false), QVUtils.ACTION_VOID_OPENURL },
        { "store rating", () => QVUtils.PromptForRating("t", "m", "market://x", false), 23 },
        { "store rating check", () => QVUtils.CallRating(false, "t", "m", "market://x", true), 22 },
        { "more games", () => QVUtils.ShowMoreGameDialog("app1", "https://more"), 25 },
        { "store page of a mini-game", () => QVUtils.NavigateToMiniGame("com.other"), QVUtils.ACTION_VOID_TO_MINIGAME },
        { "mail", () => QVUtils.CallLeavingAction(QVUtils.ACTION_VOID_SENDMAIL, "mailto:help@example.org"), QVUtils.ACTION_VOID_SENDMAIL },
        { "share by mail", () => QVUtils.CallLeavingAction(QVUtils.ACTION_VOID_SENDMAIL, "|Pet House!|Come and play|"), QVUtils.ACTION_VOID_SENDMAIL },
        { "account page", () => QVUtils.CallLeavingAction(10012, ""), 10012 },
        { "awards", () => QVUtils.ShowAwardDialog("app1", "https://award"), 29 },
        { "for parents", () => QVUtils.ShowForParentDialog("app1", "https://parents"), 63 },
        { "native ad click and install", () => QVUtils.ReportNativeAdClick("ad-9"), QVUtils.ACTION_VOID_REPORT_NATIVE_AD_CLICK },
    };

    [Theory]
    [MemberData(nameof(LeavingActions))]
    public void AnActionLeavingTheGameWaitsForTheGateAndIsSentOnceWhenPassed(string what, Action leave, int action)
    {
        var pending = new List<Action>();
        // The handler keeps the callback and does not run it, which holds the gate open so the
        // test can look at the state before it is passed.
        ParentalGate.Handler = (_, passed) => pending.Add(passed);

        leave();

        Assert.True(bridge.Layer.Calls.Count == 0, what + " was sent before the gate");
        Action pass = Assert.Single(pending);
        pass();
        // The callback runs twice on purpose. The Single check below then proves that a repeated
        // pass does not send the action again.
        pass();
        Assert.Equal(action, Assert.Single(bridge.Layer.Calls).Action);
    }

    [Theory]
    [MemberData(nameof(LeavingActions))]
    public void WithoutAParentalGateNothingLeavesTheApp(string what, Action leave, int action)
    {
        _ = (what, action);
        // With no handler the action is dropped and logged, not let through. An app that forgets
        // to set a handler therefore loses these actions.
        ParentalGate.Handler = null;

        leave();

        Assert.Empty(bridge.Layer.Calls);
        Assert.True(bridge.Game.LogContains("Parental gate is not available"));
    }

    [Fact]
    public void ALinkWaitsForTheGateAndOpensOnceWhenPassed()
    {
        var pending = new List<Action>();
        var purposes = new List<string>();
        // The purpose is recorded next to the callback, since the gate is told what it is asked
        // for; a link must announce itself as "link".
        ParentalGate.Handler = (purpose, passed) =>
        {
            purposes.Add(purpose);
            pending.Add(passed);
        };

        QVUtils.OpenURL("https://example.org/privacy", false);
        Assert.Empty(bridge.Layer.CallsOf(1));

        pending[0]();
        pending[0]();
        Assert.Single(bridge.Layer.CallsOf(1));
        Assert.Equal(new[] { "link" }, purposes);
        // The runtime's list of opened addresses is checked too, so the link is known to have been
        // opened once and not just sent once.
        Assert.Equal(new[] { "https://example.org/privacy" }, bridge.Game.Runtime.OpenedUrls);
    }
}
