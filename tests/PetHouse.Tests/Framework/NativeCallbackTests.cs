/*
 * Feeds callback messages to the native bridge and checks which event, delegate call or state
 * change follows. A message has three fields joined by "#$#": a number, a text value and an action
 * number that selects the handling. The constructor requests a rewarded video and only then
 * attaches the recorder; after that Deliver injects a message and steps a frame so it is handled.
 * Events arrive as lines in the recorder, while volume, ad sources and unlock marks are static
 * state that the tests read directly.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Testing;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class NativeCallbackTests : IDisposable
{
    private readonly BridgeGame bridge = new();
    private readonly BridgeEventRecorder events;

    public NativeCallbackTests()
    {
        // A video under the key "coins" that never ends on its own, so only injected callbacks follow.
        bridge.Layer.Settings.RewardedVideoSeconds = 10_000f;
        // The key of this request, not a field of the message, is what the reward and video events
        // report. That is why the lines expected below contain "coins".
        QVUtils.PlayGetFreeRewardVideo("coins", false);
        bridge.Step();
        // Starting a full-screen ad sets the volume to 0, so it is put back before the tests
        // begin. The recorder comes last and misses whatever the request itself raised.
        AudioListener.Volume = 1f;
        events = new BridgeEventRecorder();
        events.StoreDelegate();
    }

    public void Dispose() => bridge.Dispose();

    private void Deliver(string message)
    {
        bridge.Layer.InjectCallback(message);
        bridge.Step();
    }

    /// <summary>
    /// In "7#$#src#$#53" the number is 7 and the action 53. Action 122 takes its id from the value
    /// up to the bar, so "12|banner" and "12" both report 12. For 6002 only a capital Y means true,
    /// and for 999 number 1 means true and 2 false. An action without handling of its own, such as
    /// 7 or 12345, goes to the stored delegate, and an empty number counts as 0.
    /// </summary>
    [Theory]
    [InlineData("7#$#src#$#53", "Reward:coins:7")]
    [InlineData("0#$#src#$#54", "VideoStart:coins:0")]
    [InlineData("1#$#src#$#55", "VideoClose:coins:1")]
    [InlineData("0#$##$#68", "MoreGame:Show")]
    [InlineData("0#$##$#69", "MoreGame:Close")]
    [InlineData("0#$##$#70", "MoreGame:Selected")]
    [InlineData("0#$##$#74", "MoreGameButton")]
    [InlineData("0#$##$#81", "ParentControl")]
    [InlineData("0#$##$#84", "MoreGameDialog")]
    [InlineData("0#$##$#87", "Rate")]
    [InlineData("30#$##$#91", "Offerwall:30")]
    [InlineData("0#$#crosspromote#$#119", "InterstitialStart")]
    [InlineData("0#$#crosspromote#$#120", "InterstitialStop")]
    [InlineData("0#$##$#121", "InterstitialFail")]
    [InlineData("0#$#12|banner#$#122", "AdsClick:12")]
    [InlineData("0#$#12#$#122", "AdsClick:12")]
    [InlineData("0#$##$#131", "GDPR")]
    [InlineData("0#$##$#141", "FeedShow")]
    [InlineData("0#$##$#142", "FeedHide")]
    [InlineData("0#$##$#153", "BannerShow")]
    [InlineData("0#$##$#154", "BannerHide")]
    [InlineData("1#$#shared#$#999", "Share:True:shared")]
    [InlineData("2#$#shared#$#999", "Share:False:shared")]
    [InlineData("0#$#Y#$#6002", "Camera:True")]
    [InlineData("0#$#y#$#6002", "Camera:False")]
    [InlineData("4#$#text#$#7", "Delegate:4:text")]
    [InlineData("#$#text#$#", "Delegate:0:text")]
    [InlineData("-3#$#neg#$#12345", "Delegate:-3:neg")]
    public void EachCallbackActionRaisesItsEventOrReachesTheStoredDelegate(string message, string expected)
    {
        Deliver(message);

        Assert.Equal(new[] { expected }, events.Lines);
    }

    /// <summary>
    /// These actions count as handled, so although a delegate is stored it must not be called for
    /// them.
    /// </summary>
    [Theory]
    [InlineData("0#$#data#$#144")]
    [InlineData("0#$#a#$#94")]
    [InlineData("0#$#a#$#95")]
    public void HandledActionsWithoutEventsDoNotReachTheDelegate(string message)
    {
        Deliver(message);

        Assert.Empty(events.Lines);
    }

    /// <summary>
    /// A message needs exactly three fields, so two or four are refused. The number and the action
    /// must be whole numbers, which "1.5" and "11a" are not, and action 122 also needs a number in
    /// front of the bar, which "abc" is not.
    /// </summary>
    [Theory]
    [InlineData("1#$#v")]
    [InlineData("1#$#v#$#119#$#x")]
    [InlineData("no separators")]
    [InlineData("x#$#v#$#119")]
    [InlineData("1#$#v#$#11a")]
    [InlineData("1.5#$#v#$#119")]
    [InlineData("0#$#abc|src#$#122")]
    public void MalformedMessagesAreIgnoredWithALogLine(string message)
    {
        // The log is emptied first so that the line found below belongs to this message.
        bridge.Game.ClearLog();
        Deliver(message);

        Assert.Empty(events.Lines);
        // Action 119 would set the volume to 0, so an unchanged 1 shows that the broken messages
        // carrying it had no effect.
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Contains(bridge.Game.LogEntries, e => e.Level >= LogLevel.Warning && e.Text.Contains("callback"));
    }

    [Fact]
    public void AdSourcesAreRecordedFromTheValueField()
    {
        Deliver("0#$#12|banner#$#122");
        Deliver("0#$#13#$#122");
        // The second click has no bar and so names no source; the one recorded before it stays.
        Assert.Equal("banner", QVUtils.adClickSource);

        Deliver("0#$#crosspromote#$#119");
        Assert.Equal("crosspromote", QVUtils.interstitialSource);
        Deliver("1#$#network-a#$#55");
        Assert.Equal("network-a", QVUtils.rewardedVideoSource);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void FullScreenAdsSilenceTheListenerAndRestoreItUnlessMuted(bool muted, float after)
    {
        QVSound2D.Mute = muted;
        AudioListener.Volume = 1f;
        // Each pair is the start and stop of one kind of full-screen ad. The start sets the volume
        // to 0, and the stop brings it back to 1 unless Mute is set, in which case it stays at 0.
        foreach ((string start, string stop) in new[] { ("0#$#s#$#54", "0#$#s#$#55"), ("0#$#s#$#119", "0#$#s#$#120"), ("0#$#s#$#94", "0#$#s#$#95") })
        {
            Deliver(start);
            Assert.Equal(0f, AudioListener.Volume);
            Deliver(stop);
            Assert.Equal(after, AudioListener.Volume);
        }
    }

    [Fact]
    public void RewardMarksTheLastRequestedKeyUnlocked()
    {
        Assert.False(QVUtils.IsGetFreeUnlocked("coins"));
        QVUtils.PlayGetFreeRewardVideo("hat", false); // a newer request takes the reward
        Deliver("1#$#s#$#53");

        Assert.False(QVUtils.IsGetFreeUnlocked("coins"));
        Assert.True(QVUtils.IsGetFreeUnlocked("hat"));
        // A request with true as its second argument takes the unlock mark of that key away again.
        QVUtils.PlayGetFreeRewardVideo("hat", true);
        Assert.False(QVUtils.IsGetFreeUnlocked("hat"));
    }

    [Fact]
    public void AMessageBoxClearsTheStoredDelegate()
    {
        QVUtils.ShowMessageBox("Title", "Text");
        // Action 12345 normally reaches the stored delegate, so an empty list shows that the
        // message box removed it.
        Deliver("4#$#text#$#12345");

        Assert.Empty(events.Lines);
    }

    [Fact]
    public void TheStoredDelegateStaysForLaterCallbacks()
    {
        Deliver("1#$#a#$#500");
        // If the delegate were used up by its first call, this message would leave no line.
        Deliver("2#$#b#$#501");

        Assert.Equal(new[] { "Delegate:1:a", "Delegate:2:b" }, events.Lines);
    }

    [Fact]
    public void ConfirmedQuitQuitsTheApplication()
    {
        Deliver("0#$#Y#$#16");

        Assert.True(bridge.Game.Runtime.HasQuit);
    }

    [Fact]
    public void ASubscriberThatThrowsDoesNotStopTheOthers()
    {
        // An ordinary multicast call would end at the handler that throws. The event must
        // therefore call its handlers one by one and log the failure, so that "after" still
        // follows the recorder's line.
        QVUtils.OnInterstitialStart += () => throw new InvalidOperationException("broken subscriber");
        QVUtils.OnInterstitialStart += () => events.Lines.Add("after");
        Deliver("0#$#s#$#119");

        Assert.Equal(new[] { "InterstitialStart", "after" }, events.Lines);
        Assert.True(bridge.Game.LogContains("broken subscriber"));
    }

    [Fact]
    public void MoreGameCallbacksBeforeAnyApplicationObjectRaiseNothing()
    {
        using var bare = new BridgeGame(withApplication: false);
        // With no application object the action still counts as handled and answers true, although
        // there is nothing to raise its event on.
        Assert.True(QVUtils.HandleActionCallback(0, "", 68));
    }

    [Fact]
    public void BannerHideLogsAndRaises()
    {
        Deliver("0#$##$#154");

        Assert.True(bridge.Game.LogContains("OnBannerHide!!!!"));
        Assert.True(bridge.Game.LogContains("OnBannerHide not null!!!!"));
    }

    [Fact]
    public void MutatedCallbackMessagesNeverThrowOrHang()
    {
        string[] messages =
        {
            "7#$#src#$#53", "0#$#12|banner#$#122", "1#$#shared#$#999", "0#$#Y#$#6002", "4#$#text#$#7",
            "0#$#crosspromote#$#119", "0#$#crosspromote#$#120", "0#$#OnNotice,payload#$#" + QVUtils._ACTION_BACK_WITH_NOTIFICATION,
        };
        byte[][] samples = messages.Select(m => System.Text.Encoding.UTF8.GetBytes(m)).ToArray();

        // Unlike a parser, the bridge may not throw at all, so no accepted exception is passed
        // here. Native_Callback is called directly, without stepping frames.
        ByteFuzzer.Run(samples, seed: 2207, count: 3000, TimeSpan.FromMilliseconds(250), 32L << 20,
            input => QVUtils.Native_Callback(System.Text.Encoding.UTF8.GetString(input)));

        // The bridge still answers a good message after all of that.
        bridge.Game.ClearLog();
        events.Lines.Clear();
        // The delegate is stored again so that the last check does not depend on what the mutated
        // messages did to it.
        events.StoreDelegate();
        Deliver("4#$#text#$#7");
        Assert.Equal(new[] { "Delegate:4:text" }, events.Lines);
    }
}
