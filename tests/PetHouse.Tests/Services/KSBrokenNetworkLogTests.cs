/*
 * Follows analytics records that cannot be sent: they wait in a static queue, are written to the
 * preferences as text and go out once the network is back. Some tests drive the queue through the
 * tracking client and loopback servers, others call it directly with a callback that collects what
 * it hands out. Saving and sending happen while frames are stepped, so a test must step the
 * harness before it looks at the store. Init loads the stored text, which is how records survive a
 * restart.
 */
using Engine.Core;
using Engine.Storage;
using PetHouse.Services;
using Xunit;

namespace PetHouse.Tests.Services;

public sealed class KSBrokenNetworkLogTests
{
    [Fact]
    public void OfflineRecordsPersistAcrossARestartAndGoOutWhenTheNetworkReturns()
    {
        using var f = new AnalyticsFixture();
        f.InitClient(firstRunDone: true);
        f.Online = false;

        KestruneHelper.Track("gameStart", "Ridivido");
        KestruneHelper.Track("enterMainpage");
        // Tracking only fills the queue; the store is written at intervals, and 1.5 s is long
        // enough for one save.
        f.Harness.StepSeconds(1.5f);

        Assert.Equal(2, KSBrokenNetworkLog.Count);
        string stored = Preferences.GetString(KSBrokenNetworkLog.KSKeyName);
        Assert.Equal(2, stored.Split("+++", StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.EndsWith("+++", stored);

        // Killed while offline: the stored queue is all that is left.
        f.Harness.Kill();
        // A new start builds a fresh device profile, so the network must be switched off again
        // before the client loads the queue, or the records could leave at once.
        f.Online = false;
        f.InitClient(firstRunDone: true);
        Assert.Equal(2, KSBrokenNetworkLog.Count);
        // Real time passes here, so a record sent by mistake would have reached the server before
        // the check.
        f.Settle(0.2);
        Assert.Empty(f.Tracked);

        f.Online = true;
        Assert.True(f.Pump(() => f.Tracked.Count == 2));
        // Both posts are in flight at once, so they may arrive in either order.
        Assert.Single(f.TrackedOf("gameStart"));
        Assert.Single(f.TrackedOf("enterMainpage"));
        Assert.All(f.Tracked, r => Assert.True(f.Servers.Tracking.IsSignedCorrectly(r)));
        Assert.Equal(string.Empty, Preferences.GetString(KSBrokenNetworkLog.KSKeyName));
    }

    [Fact]
    public void AnOfflineQueueWhoseSaveFailedIsSavedAgainAtTheNextGap()
    {
        using var f = new AnalyticsFixture();
        f.InitClient(firstRunDone: true);
        f.Online = false;
        string file = f.Harness.Folders.PreferencesFile;
        // A folder where the preferences write their temporary file: every save fails.
        Directory.CreateDirectory(file + ".tmp");

        KestruneHelper.Track("gameStart", "Ridivido");
        f.Harness.StepSeconds(1.5f);

        // The flag must stay set after a failed save, since it is what makes the next interval try
        // again. The file may not exist at all at this point.
        Assert.True(KSBrokenNetworkLog.NeedToSave);
        Assert.True(!File.Exists(file) || !File.ReadAllText(file).Contains(KSBrokenNetworkLog.KSKeyName, StringComparison.Ordinal));

        Directory.Delete(file + ".tmp");
        f.Harness.StepSeconds(1.5f);

        Assert.False(KSBrokenNetworkLog.NeedToSave);
        Assert.Contains(KSBrokenNetworkLog.KSKeyName, File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void TheQueueKeepsTheNewestRecordsUpToItsCapacity()
    {
        using var f = new AnalyticsFixture();
        // One record more than fits: r0 to r2000 is 2001 records, so the oldest, r0, is pushed out
        // and r1 becomes the first.
        for (int i = 0; i < KSBrokenNetworkLog.SaveMaxNum + 1; i++)
        {
            KSBrokenNetworkLog.AddNewLog("r" + i);
        }

        Assert.Equal(KSBrokenNetworkLog.SaveMaxNum, KSBrokenNetworkLog.Count);
        Assert.Equal("r1", KSBrokenNetworkLog.Pending.First());
        Assert.Equal("r2000", KSBrokenNetworkLog.Pending.Last());
    }

    [Fact]
    public void OnlineItHandsOutFiveRecordsAFrameAndRewritesTheStoreAfterEachBatch()
    {
        using var f = new AnalyticsFixture();
        var resent = new List<string>();
        var parent = new SceneObject("parent");
        // Seven records make one full batch of five and a rest of two.
        for (int i = 1; i <= 7; i++)
        {
            KSBrokenNetworkLog.AddNewLog("r" + i);
        }

        KSBrokenNetworkLog.Init(parent.Transform, resent.Add, (_, _, _) => { });
        // The second callback throws if it is ever used, so the steps below also prove that the
        // first one stayed in place.
        KSBrokenNetworkLog.Init(parent.Transform, _ => throw new InvalidOperationException("second init must change nothing"), (_, _, _) => { });

        f.Harness.Step();
        Assert.Equal(new[] { "r1", "r2", "r3", "r4", "r5" }, resent);
        // The store is rewritten without the records just handed out, so a restart at this point
        // would not send r1 to r5 again.
        Assert.Equal("r6+++r7+++", Preferences.GetString(KSBrokenNetworkLog.KSKeyName));

        f.Harness.Step();
        Assert.Equal(7, resent.Count);
        Assert.Equal(string.Empty, Preferences.GetString(KSBrokenNetworkLog.KSKeyName));
    }

    /// <summary>
    /// A separator ends each saved record, so a plain split leaves an empty piece at the end. Empty
    /// pieces must not count, and a last record without its separator must still load.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("+++", 0)]
    [InlineData("+++++++++", 0)]
    [InlineData("a+++b+++", 2)]
    [InlineData("a+++b", 2)]
    public void TheStoredTextLoadsWithoutEmptyPieces(string stored, int expected)
    {
        using var f = new AnalyticsFixture();
        Preferences.SetString(KSBrokenNetworkLog.KSKeyName, stored);
        // Offline, nothing is handed out, so the count shows just what was loaded.
        f.Online = false;

        KSBrokenNetworkLog.Init(new SceneObject("parent").Transform, _ => { }, (_, _, _) => { });

        Assert.Equal(expected, KSBrokenNetworkLog.Count);
    }
}
