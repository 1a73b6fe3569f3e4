/*
 * Tests the root object that opens the save store, holds the ad overlay and passes on the results
 * of reward videos. StoreRun provides a runtime with that root already created, so the tests start
 * from an open store. They then build further scenes, raise the video event or pause and quit the
 * runtime, and look at the root's state, the number of saves or the file itself. The video test
 * also swaps static hooks of PublisherServices, which have to be put back.
 */
using Engine.Core;
using Quoxabee;
using Xunit;
using Root = Quoxabee.Quoxabee;

namespace PetHouse.Tests.Game.Infrastructure.Save;

public sealed class QuoxabeeRootTests
{
    [Fact]
    public void TheRootOpensTheStoreHidesTheOverlayAndSurvivesSceneLoads()
    {
        using var run = new StoreRun();
        Root root = Root.instance!;

        Assert.True(SavedData.s_initialized);
        Assert.NotNull(Root.adOverlay);
        Assert.False(Root.adOverlay!.ActiveSelf);
        Assert.True(run.Harness.LogContains("Bundle ID: com.pethouse.game, platform: Android, package version: 2020-05-05"));

        // Building another scene replaces the launch one; the root must be the same object
        // afterwards and still be found by name.
        run.Harness.BuildScene("House", static _ => new SceneObject("World"));
        run.Harness.Step();
        Assert.True(root == Root.instance);
        Assert.NotNull(SceneObject.Find("Quoxabee"));
    }

    [Fact]
    public void ALaterRootIsDestroyedAtOnceAndTheStoreOpensOnce()
    {
        using var run = new StoreRun();
        Root first = Root.instance!;
        // Counting starts before the second root is made, so a save caused by it would be seen.
        Func<int> saves = run.CountSaves();

        SceneObject? copy = null;
        run.Harness.BuildScene("Game", _ =>
        {
            copy = new SceneObject("Quoxabee");
            copy.AddComponent<Root>();
        });

        // The builder did assign copy, so being equal to null here means that the engine has
        // destroyed the object.
        Assert.True(copy == null);
        Assert.True(first == Root.instance);
        Assert.Equal(1, SavedData.session_num);
        Assert.Equal(0, saves());
    }

    [Fact]
    public void AClosedVideoLeavesItsKeyOrFailedForThePoller()
    {
        var unlocked = new HashSet<string> { "movie_theater", "purchase_live_Jumper" };
        var tracked = new List<(string Name, object[] Values)>();
        // The hooks are static and outlive the run, so the old ones are kept and restored in the
        // finally block even when an assertion fails.
        Func<string, bool> previousUnlock = PublisherServices.IsGetFreeUnlocked;
        Action<string, object[]> previousTrack = PublisherServices.Track;
        try
        {
            using var run = new StoreRun();

            // The network state comes from the native layer: mobile data, no Wi-Fi.
            Platform.Android.AndroidLayer.Current.Settings.WifiAvailable = "N";

            // Set after the runtime starts: a new runtime resets the services to their defaults.
            PublisherServices.IsGetFreeUnlocked = unlocked.Contains;
            PublisherServices.Track = (name, values) => tracked.Add((name, values));
            Root root = Root.instance!;

            root.getFreeType = GetFreeType.GetCoin;
            // A result of 1 leaves the video's own key for the poller and is tracked with an empty
            // reason. The result of 0 further down leaves GET_FREE_FAILED instead, with the reason
            // UserCancel.
            PublisherServices.RaiseGetFreeRewardVideoClose("movie_theater", 1);
            Assert.Equal("movie_theater", root.currentGetFreeKey);
            Assert.Equal("rewardedVideo", tracked[0].Name);
            Assert.Equal(new object[] { 2, 5, "", "ReachableViaCarrierDataNetwork" }, tracked[0].Values);

            root.getFreeType = GetFreeType.SkipHatching;
            PublisherServices.RaiseGetFreeRewardVideoClose("purchase_time_limit", 0);
            Assert.Equal(Root.GET_FREE_FAILED, root.currentGetFreeKey);
            Assert.Equal(new object[] { 3, 7, "UserCancel", "ReachableViaCarrierDataNetwork" }, tracked[1].Values);

            // No poller in between: the later result wins.
            PublisherServices.RaiseGetFreeRewardVideoClose("purchase_live_Jumper", 1);
            // The earlier failure was never collected, and the new key simply replaces it: one
            // result is held, not a queue.
            Assert.Equal("purchase_live_Jumper", root.currentGetFreeKey);
        }
        finally
        {
            PublisherServices.IsGetFreeUnlocked = previousUnlock;
            PublisherServices.Track = previousTrack;
        }
    }

    [Fact]
    public void QuitSavesEvenWithNothingChangedAndPauseSavesToo()
    {
        using var run = new StoreRun();
        Func<int> saves = run.CountSaves();

        run.Harness.Runtime.Pause(true);
        Assert.Equal(1, saves());

        // Just over three seconds of play must not cause a save by themselves, so the count stays
        // at 1 until the quit.
        run.Harness.StepSeconds(3.2f);
        Assert.Equal(1, saves());
        run.Harness.Runtime.Quit();
        Assert.Equal(2, saves());
        // The 3.2 s are stored as the whole number 3, read from the file rather than from memory.
        Assert.Equal("3", run.FileValue(run.MainPath, "total_play_time"));
    }

    [Fact]
    public void ChangesMadeByLaterQuitCallsStillReachTheDisk()
    {
        using var run = new StoreRun();
        // The writer is created after the root, so its quit call is meant to come after the root's
        // own save.
        new SceneObject("House").AddComponent<QuitWriter>();

        run.Restart();

        // The restart reads the store anew from disk; the default of 0 would come back if the late
        // write had been lost.
        Assert.Equal(1, SavedData.GetInt("appExitTime", 0));
    }

    private sealed class QuitWriter : Behaviour
    {
        protected internal override void OnApplicationQuit() => SavedData.SetInt("appExitTime", 1);
    }
}
