using Engine.Core;
using Engine.Logging;
using Engine.Testing;
using Platform.Android;
using Xunit;

namespace Platform.Tests.Android;

public sealed class AndroidLayerTests : IDisposable
{
    // A frame time that sums exactly, so "after N seconds" lands on a known frame.
    private const float Frame = 0.125f;

    private readonly EngineHarness game = EngineHarness.Start();
    private readonly AndroidLayer layer;
    private readonly CallbackReceiver receiver;

    public AndroidLayerTests()
    {
        layer = AndroidLayer.Install(game.Runtime, new AndroidLayerSettings());
        // The layer finds its receiver by object name, so the object must bear ReceiverName or the
        // messages are logged and dropped.
        receiver = new SceneObject(AndroidLayer.ReceiverName).AddComponent<CallbackReceiver>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Converts seconds to whole frames: 1.75 / 0.125 gives 14 steps. A time that is no multiple of
    /// the frame would be rounded.
    /// </summary>
    private void StepSeconds(float seconds) => game.Step((int)Math.Round(seconds / Frame), Frame);

    /// <summary>
    /// The parameter arrives as text and may select the answer: action 102 maps "1" to [320,50] and
    /// "4" to [728,90], and gives null for "x". An unknown action such as 9999 also gives null, not
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData(18, "", "1.0.0")]
    [InlineData(52, "coins", "1")]
    [InlineData(57, "", "N")]
    [InlineData(64, "", "Y")]
    [InlineData(73, "", "com.pethouse.game")]
    [InlineData(79, "", "1")]
    [InlineData(102, "1", "[320,50]")]
    [InlineData(102, "4", "[728,90]")]
    [InlineData(102, "x", null)]
    [InlineData(104, "", "Y")]
    [InlineData(106, "", "Android OS 13 / API-33")]
    [InlineData(118, "", "1")]
    [InlineData(126, "", "GOOGLE_PLAY")]
    [InlineData(136, "2", "Y")]
    [InlineData(136, "3", "N")]
    [InlineData(136, "two", "N")]
    [InlineData(9999, "", null)]
    public void QueriesAnswerFromTheSettings(int action, string param, string? expected)
    {
        Assert.Equal(expected, KRLibraryAndroidEngyn.android_callaction_retstring(action, param));
    }

    [Fact]
    public void SettingsChangeTheAnswersAndTheTableOverridesThem()
    {
        // The layer is already installed here, so this shows that settings are read at each query
        // and not copied once.
        layer.Settings.ChannelName = "HUAWEI";
        Assert.Equal("HUAWEI", KRLibraryAndroidEngyn.android_callaction_retstring(126, ""));

        // An answer may be a fixed text, a function of the parameter, or null. Empty and null are
        // answers in their own right and still hide the setting; only ClearAnswer brings the
        // setting back. The cast on null picks the string overload.
        layer.SetAnswer(126, "");
        layer.SetAnswer(52, key => key == "ready" ? "1" : "0");
        layer.SetAnswer(73, (string?)null);
        Assert.Equal("", KRLibraryAndroidEngyn.android_callaction_retstring(126, ""));
        Assert.Equal("1", KRLibraryAndroidEngyn.android_callaction_retstring(52, "ready"));
        Assert.Equal("0", KRLibraryAndroidEngyn.android_callaction_retstring(52, "other"));
        Assert.Null(KRLibraryAndroidEngyn.android_callaction_retstring(73, ""));

        layer.ClearAnswer(126);
        Assert.Equal("HUAWEI", KRLibraryAndroidEngyn.android_callaction_retstring(126, ""));
    }

    [Fact]
    public void EveryCallIsRecordedWithItsClassMethodAndAnswer()
    {
        KRLibraryAndroidEngyn.android_callaction_void(14, "");
        KRLibraryAndroidEngyn.android_callaction_retstring(126, "");
        KRLibraryAndroidEngyn.android_callaction_void_callback(7, -1, "Title|Text");
        ChannelUtils.android_call_action_return_string(1000, "");
        AdUtils.android_call_action_void(2100, "tag");

        // NativeCall is compared by value and in call order. The fourth field is null where the
        // method takes no callback number, and the last is null where it returns nothing.
        Assert.Equal(
            new[]
            {
                new NativeCall(AndroidLayer.MainClass, "android_callaction_void", 14, null, "", null),
                new NativeCall(AndroidLayer.MainClass, "android_callaction_retstring", 126, null, "", "GOOGLE_PLAY"),
                new NativeCall(AndroidLayer.MainClass, "android_callaction_void_callback", 7, -1, "Title|Text", null),
                new NativeCall(AndroidLayer.ChannelClass, "android_call_action_return_string", 1000, null, "", "Y"),
                new NativeCall(AndroidLayer.AdClass, "android_call_action_void", 2100, null, "tag", null),
            },
            layer.Calls);
        Assert.Equal("tag", layer.AdSwitchTag);
    }

    /// <summary>
    /// The channel class has answers of its own, apart from the main class; an action without one,
    /// such as 1107, gives null.
    /// </summary>
    [Theory]
    [InlineData(1000, "Y")]
    [InlineData(1303, "N")]
    [InlineData(1502, "0")]
    [InlineData(1107, null)]
    public void ChannelSwitchesAnswerFromTheirTable(int action, string? expected)
    {
        Assert.Equal(expected, ChannelUtils.android_call_action_return_string(action, ""));
    }

    [Fact]
    public void RewardedVideoStartsPlaysForTheConfiguredTimeThenRewardsAndCloses()
    {
        layer.Settings.RewardedVideoSeconds = 2f;
        KRLibraryAndroidEngyn.android_callaction_void(51, "coins");
        Assert.Empty(receiver.Received); // answers arrive through the main-thread inbox

        game.Step(1, Frame);
        // Action 54 reports the start, 53 the reward and 55 the close. The close carries 1 after a
        // reward and 0 without one.
        Assert.Equal(new[] { "0#$#standin#$#54" }, receiver.Received);

        // With the first frame this makes 1.875 seconds, just short of the 2 configured; the next
        // half second passes the end.
        StepSeconds(1.75f);
        Assert.Single(receiver.Received);

        StepSeconds(0.5f);
        Assert.Equal(new[] { "0#$#standin#$#54", "1#$#standin#$#53", "1#$#standin#$#55" }, receiver.Received);
    }

    /// <summary>
    /// A skipped video still reports its start, while a failed one reports only the close. The last
    /// case shows that a video that is not ready counts as failed even when the outcome is set to
    /// Rewarded.
    /// </summary>
    [Theory]
    [InlineData(RewardedVideoOutcome.Skipped, true, new[] { "0#$#standin#$#54", "0#$#standin#$#55" })]
    [InlineData(RewardedVideoOutcome.Failed, true, new[] { "0#$#standin#$#55" })]
    [InlineData(RewardedVideoOutcome.Rewarded, false, new[] { "0#$#standin#$#55" })]
    public void RewardedVideoWithoutRewardStillCloses(RewardedVideoOutcome outcome, bool ready, string[] expected)
    {
        layer.Settings.RewardedVideoOutcome = outcome;
        layer.Settings.RewardedVideoReady = ready;
        KRLibraryAndroidEngyn.android_callaction_void(51, "coins");
        // Four seconds must outlast the default video length, since the skipped case needs its
        // close report by then.
        StepSeconds(4f);

        Assert.Equal(expected, receiver.Received);
    }

    [Fact]
    public void InterstitialShowsThenClosesAndFailsWhileAnotherAdIsOnScreen()
    {
        layer.Settings.InterstitialSeconds = 1f;
        // Actions 31 of the main class and 2000 of the ad class share one screen, so the second
        // call fails although it comes through another bridge. Action 119 reports the show, 120
        // the close and 121 the failure.
        KRLibraryAndroidEngyn.android_callaction_void(31, "2");
        AdUtils.android_call_action_void(2000, "1"); // the first is still on screen
        game.Step(1, Frame);
        Assert.Equal(new[] { "0#$#standin#$#119", "0#$#standin#$#121" }, receiver.Received);

        StepSeconds(1f);
        Assert.Equal("0#$#standin#$#120", receiver.Received[^1]);

        // The first ad has closed by now, so the failure below can come only from the ready
        // setting.
        layer.Settings.InterstitialReady = false;
        KRLibraryAndroidEngyn.android_callaction_void(31, "0");
        game.Step(1, Frame);
        Assert.Equal("0#$#standin#$#121", receiver.Received[^1]);
    }

    [Fact]
    public void BannerShowsReportsItsSizeAndHides()
    {
        // The first character of the parameter picks the banner size: '3' is kept as BannerSize
        // and reported as [468,60]. Action 57, which answers N by default, turns to Y while the
        // banner is up.
        KRLibraryAndroidEngyn.android_callaction_void(12, "3,-2,-1,0,0,unit,0,0");
        game.Step(1, Frame);

        Assert.True(layer.BannerVisible);
        Assert.Equal('3', layer.BannerSize);
        Assert.Equal(new[] { "0#$#[468,60]#$#153" }, receiver.Received);
        Assert.Equal("Y", KRLibraryAndroidEngyn.android_callaction_retstring(57, ""));

        KRLibraryAndroidEngyn.android_callaction_void(13, "");
        KRLibraryAndroidEngyn.android_callaction_void(13, ""); // already hidden: no second report
        game.Step(1, Frame);
        Assert.False(layer.BannerVisible);
        // The hide report has an empty value, which leaves the two separators side by side.
        Assert.Equal(new[] { "0#$#[468,60]#$#153", "0#$##$#154" }, receiver.Received);
    }

    [Fact]
    public void MessageBoxAnswersOkWithItsTag()
    {
        KRLibraryAndroidEngyn.android_callaction_void_callback(7, -1, "Hello|World");
        // The scripted answer comes between 0.25 and 0.75 seconds after the call, so the first
        // check must find nothing.
        StepSeconds(0.25f);
        Assert.Empty(receiver.Received);

        StepSeconds(0.5f);
        // The callback number -1 passed in comes back first, and the action 7 last.
        Assert.Equal(new[] { "-1#$#O#$#7" }, receiver.Received);
    }

    /// <summary>
    /// Declining sends no message at all, so the game cannot wait for a "no".
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "0#$#Y#$#16" })]
    [InlineData(false, new string[0])]
    public void QuitConfirmationAnswersOnlyWhenConfirmed(bool confirm, string[] expected)
    {
        layer.Settings.ConfirmQuit = confirm;
        KRLibraryAndroidEngyn.android_callaction_void(16, "");
        StepSeconds(1f);

        Assert.Equal(expected, receiver.Received);
    }

    /// <summary>
    /// The message box splits its parameter at '|', the rating box at commas. "Rate now" opens the
    /// address in the third field and answers with action 87 and an empty value; "Later" and "No"
    /// answer nothing but still close the dialog.
    /// </summary>
    public static TheoryData<int, string, string, string, string[], string, string[], string[]> PersonAnswers => new()
    {
        // action, param, kind, title, buttons, tapped, messages back, addresses opened
        { 16, "", "quit", "Quit", ["No", "Yes"], "Yes", ["0#$#Y#$#16"], [] },
        { 16, "", "quit", "Quit", ["No", "Yes"], "No", [], [] },
        { 7, "Saved|Your pet is safe", "message", "Saved", ["OK"], "OK", ["-1#$#O#$#7"], [] },
        { 23, "Rate us,Do you like it?,market://details?id=x,1", "rating", "Rate us", ["Rate now", "Later"], "Rate now", ["0#$##$#87"], ["market://details?id=x"] },
        { 23, "Rate us,Do you like it?,market://details?id=x,1", "rating", "Rate us", ["Rate now", "Later"], "Later", [], [] },
    };

    [Theory]
    [MemberData(nameof(PersonAnswers))]
    public void WhenAPersonAnswersADialogWaitsForTheTapAndAnswersWhatWasTapped(
        int action, string param, string kind, string title, string[] buttons, string tapped, string[] expected, string[] opened)
    {
        layer.Settings.AskThePerson = true;
        var shown = new List<NativeDialog>();
        var closed = new List<int>();
        // Subscribed before the call, so that the dialog's showing is not missed.
        layer.DialogShown += shown.Add;
        layer.DialogClosed += closed.Add;

        KRLibraryAndroidEngyn.android_callaction_void_callback(action, -1, param);
        StepSeconds(5f); // far past the scripted answer times: nothing answers by itself

        NativeDialog dialog = Assert.Single(shown);
        Assert.Equal((kind, title), (dialog.Kind, dialog.Title));
        Assert.Equal(buttons, dialog.Buttons);
        Assert.Empty(receiver.Received);
        Assert.Equal([dialog], layer.OpenDialogs);

        layer.Answer(dialog.Id, "Maybe"); // not one of its buttons: ignored, still open
        layer.Answer(dialog.Id + 100, tapped); // no such dialog
        Assert.Single(layer.OpenDialogs);

        layer.Answer(dialog.Id, tapped);
        layer.Answer(dialog.Id, tapped); // a second tap of a closed dialog changes nothing
        // The answer goes through the inbox, so frames must run before the receiver has it.
        StepSeconds(0.25f);
        Assert.Equal(expected, receiver.Received);
        Assert.Equal(opened, game.Runtime.OpenedUrls);
        // The identifier appears once although the button was tapped twice.
        Assert.Equal([dialog.Id], closed);
        Assert.Empty(layer.OpenDialogs);
    }

    [Fact]
    public void OpenUrlReachesTheDeviceWithoutTheInAppMark()
    {
        // The "|||1" tail is a mark for the bridge and is cut off before opening; an address
        // without it passes through unchanged.
        KRLibraryAndroidEngyn.android_callaction_void(1, "https://example.org/privacy|||1");
        KRLibraryAndroidEngyn.android_callaction_void(1, "market://details?id=com.pethouse.game");

        // No frame is stepped: addresses open during the call itself, unlike messages.
        Assert.Equal(new[] { "https://example.org/privacy", "market://details?id=com.pethouse.game" }, game.Runtime.OpenedUrls);
    }

    [Fact]
    public void TheMoreGamesAndForParentsDialogsLeadToTheirPages()
    {
        // AskThePerson is left at its default here, so both dialogs go straight to their pages
        // without a tap.
        AndroidLayer.Current.Settings.ForParentsPage = "https://example.org/parents";
        KRLibraryAndroidEngyn.android_callaction_void(25, "|");
        KRLibraryAndroidEngyn.android_callaction_void(63, string.Empty);

        Assert.Equal(new[] { AndroidLayer.Current.Settings.MoreGamesPage, "https://example.org/parents" }, game.Runtime.OpenedUrls);
    }

    [Fact]
    public void InjectedMessagesAndLifecycleReportsReachTheApplicationObject()
    {
        layer.InjectCallback("anything at all");
        layer.InjectCallback(3, "v", 119);
        layer.EnterBackground();
        layer.EnterForeground();
        game.Step(1, Frame);

        // Raw text arrives unchanged, while the three-part form is joined with the separator.
        // Lifecycle reports keep their place among the messages in the order they were made.
        Assert.Equal(new[] { "anything at all", "3#$#v#$#119", "background", "foreground" }, receiver.Received);
    }

    [Fact]
    public void WithoutTheApplicationObjectAnAnswerIsLoggedAndDropped()
    {
        // The receiver is removed before the message is injected, so delivery finds no object and
        // must end in a warning, not an exception.
        EngineObject.DestroyImmediate(receiver.SceneObject);
        layer.InjectCallback(0, "v", 119);
        game.Step(1, Frame);

        Assert.True(game.LogContains("no object named _KRLibraryEngyn_", LogLevel.Warning));
    }

    [Fact]
    public void TemporaryPathDefaultsToTheEngineCacheFolder()
    {
        Assert.Equal(game.Folders.TemporaryCache, KRLibraryAndroidEngyn.android_callaction_retstring(40, ""));
        // A path set here takes the place of the engine's cache folder at the next query.
        layer.Settings.TemporaryPath = "/data/tmp";
        Assert.Equal("/data/tmp", KRLibraryAndroidEngyn.android_callaction_retstring(40, ""));
    }
}
