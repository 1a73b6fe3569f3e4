/*
 * Tests how AssetBundleManager fetches its records and bundles through requests, and how it
 * behaves when a fetch fails or the device is offline. Launch ships a version 1 pack and waits
 * until the manager is ready; PublishVersion7 then writes a later pack into the persistent folder,
 * so a fetch shows up as a changed version or a new bundle. Run starts a routine on the manager
 * and steps the game until it ends. SetHook installs the function that is asked whether to retry;
 * it gets a callback and may answer at once or some frames later.
 */
using System.Collections;
using AssetBundlePacker;
using Engine.Bundles;
using Engine.Device;
using Engine.Logging;
using Engine.Resources;
using Engine.Routines;
using PetHouse.Content.Bundles;
using PetHouse.Content.Packing;
using Xunit;

namespace PetHouse.Tests.Content;

public sealed class RecordFetchTests : IDisposable
{
    private readonly ContentGame content = new();

    public void Dispose() => content.Dispose();

    private string PackFile(string name) => Path.Combine(content.Persistent("mainapp"), name);

    /// <summary>
    /// The pack is shipped before the manager is first asked for, so that its launch finds version
    /// 1. The tests compare with that version later.
    /// </summary>
    private AssetBundleManager Launch()
    {
        content.ShipMainPack(1, "words");
        AssetBundleManager manager = AssetBundleManager.Instance!;
        Assert.True(content.StepUntil(manager.WaitForLaunch));
        Assert.True(manager.IsReady);
        return manager;
    }

    /// <summary>Puts a later pack straight into the persistent folder, as an update would.</summary>
    private void PublishVersion7() =>
        new PackBuilder { Version = 7 }
            .AddBundle("mainapp/base", b => b.Text("Assets/MainApp/Base.txt", "base"))
            .AddBundle("mainapp/extra", b => b.Text("Assets/MainApp/Extra.txt", "extra"))
            .AddPackage("more", "assets/mainapp/extra.txt")
            .Write(content.Persistent("mainapp"));

    /// <summary>
    /// The routine belongs to the manager passed in, and the assertion fails the test if it is
    /// still waiting when the stepping gives up.
    /// </summary>
    private void Run(AssetBundleManager manager, IEnumerator routine)
    {
        Routine running = manager.StartRoutine(routine);
        Assert.True(content.StepUntil(() => !running.IsRunning));
    }

    /// <summary>Installs the retry hook the way a promise load does.</summary>
    private static void SetHook(AssetBundleManager manager, Action<Action<bool>> hook) =>
        manager.LoadAssetPromise(typeof(TextAsset), "assets/mainapp/none.txt", hook);

    [Fact]
    public void ThePacksRecordsCanBeFetchedThroughRequests()
    {
        AssetBundleManager manager = Launch();
        PublishVersion7();

        // Version, manifest and package list are checked one by one below, because each comes from
        // a different record and one of them could stay at version 1.
        Run(manager, manager.PreloadInitialFiles());

        Assert.True(manager.IsReady);
        Assert.Equal(7u, manager.Version);
        Assert.Contains("mainapp/extra", manager.MainManifest!.GetAllAssetBundles());
        Assert.NotNull(manager.ResourcesPackages!.Find("more"));
        // The main manifest is fetched as a bundle of its own but must not be left among the
        // loaded bundles.
        Assert.False(AssetBundleManager.LoadedBundles.ContainsKey(Common.MAIN_MANIFEST_FILE_NAME));
        Assert.True(content.Game.LogContains("----> " + manager.ResRoot + "ResourcesManifest.cfg"));
    }

    [Fact]
    public void AFailedManifestFetchAsksTheRetryHookAndADeclinedRetryEndsTheWait()
    {
        AssetBundleManager manager = Launch();
        PublishVersion7();
        string manifest = PackFile(Common.MAIN_MANIFEST_FILE_NAME);
        // With the file moved away the first fetch fails. The hook moves it back before it
        // answers, so the retry finds it.
        File.Move(manifest, manifest + ".away");
        // One answer for each of the two failures this test causes: yes for the manifest, then no
        // for the resources record. A third question would find the queue empty.
        var answers = new Queue<bool>(new[] { true, false });
        int asked = 0;
        SetHook(manager, retry =>
        {
            asked++;
            File.Move(manifest + ".away", manifest);
            retry(answers.Dequeue());
        });

        Run(manager, manager.LoadMainManifest());

        Assert.Equal(1, asked);
        Assert.Contains("mainapp/extra", manager.MainManifest!.GetAllAssetBundles());
        Assert.True(content.Game.LogContains("\nError Fetch:" + manager.ResRoot + "AssetBundle", LogLevel.Error));

        // The record is unreadable now; the user declines and the routine ends without it.
        File.WriteAllText(PackFile(Common.RESOURCES_MANIFEST_FILE_NAME), "not json");
        // The manifest plays no part in this fetch. It is moved away again because the hook moves
        // it back each time it is asked, and that move would throw without the ".away" file.
        File.Move(manifest, manifest + ".away");

        Run(manager, manager.LoadResourcesManifest());

        Assert.Equal(2, asked);
        // Still version 1 although version 7 was published: loading the main manifest did not
        // touch this record, and the failed fetch left the old one in place.
        Assert.Equal(1u, manager.ResourcesManifest!.RawData.Version);
        Assert.True(content.Game.LogContains("Retry ---> :" + manager.ResRoot + "ResourcesManifest.cfg", LogLevel.Warning));
    }

    [Fact]
    public void WithoutAHookAFailedRecordFetchEndsAndKeepsTheRecordItHad()
    {
        AssetBundleManager manager = Launch();
        // The file is removed after the launch, so the record now lives in memory alone and the
        // fetch has nothing to read.
        File.Delete(PackFile(Common.RESOURCES_MANIFEST_FILE_NAME));

        Run(manager, manager.LoadResourcesManifest());

        Assert.True(content.Game.LogContains(manager.ResRoot + "ResourcesManifest.cfg  Error\nCannot read file", LogLevel.Error));
        // A failed fetch does not clear the record, so code that uses it keeps working with
        // version 1.
        Assert.Equal(1u, manager.ResourcesManifest!.RawData.Version);
    }

    [Fact]
    public void TheNetworkCheckAsksUntilTheDeviceIsOnlineAgain()
    {
        AssetBundleManager manager = Launch();
        DeviceInfo.Profile.NetworkReachability = NetworkReachability.NotReachable;

        // Without a hook it waits for the connection by itself.
        Routine waiting = manager.StartRoutine(manager.CheckNetwork());
        // Five frames offline must not end the wait; it ends after the reachability changes.
        content.Game.Step(5);
        Assert.True(waiting.IsRunning);
        DeviceInfo.Profile.NetworkReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(content.StepUntil(() => !waiting.IsRunning));

        DeviceInfo.Profile.NetworkReachability = NetworkReachability.NotReachable;
        Action<bool>? pending = null;
        // The hook stores the callback and returns, like a dialog left open, so the routine has to
        // keep waiting over several frames for the answer.
        SetHook(manager, answer => pending = answer);
        waiting = manager.StartRoutine(manager.CheckNetwork());
        content.Game.Step(3);
        Assert.True(waiting.IsRunning);

        // Still offline after the first answer: the user is asked again.
        Action<bool> first = pending!;
        // Cleared before the answer is given, so a callback found here afterwards can come only
        // from a second question.
        pending = null;
        first(true);
        content.Game.Step(2);
        Assert.NotNull(pending);
        DeviceInfo.Profile.NetworkReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The connection is back by now, so the wait ends even though the answer is false.
        pending!(false);
        Assert.True(content.StepUntil(() => !waiting.IsRunning));
        Assert.True(content.Game.LogContains("Clicked: True"));
        Assert.True(content.Game.LogContains("Clicked: False"));
    }

    [Fact]
    public void ABundleLoadedThroughARequestIsCheckedCachedAndKeptInsideItsPack()
    {
        AssetBundleManager manager = Launch();
        var got = new List<AssetBundle?>();

        // The second call names the pack in another case and must get the same bundle object. The
        // third asks for a bundle of another pack and the fourth steps out with "..", and both are
        // answered with null.
        Run(manager, manager.LoadAssetBundleAsync("mainapp/words", "MainApp", got.Add));
        Run(manager, manager.LoadAssetBundleAsync("mainapp/words", "mainapp", got.Add));
        Run(manager, manager.LoadAssetBundleAsync("game001/words", "mainapp", got.Add));
        Run(manager, manager.LoadAssetBundleAsync("mainapp/../escape", "mainapp", got.Add));

        Assert.Equal("words", got[0]!.LoadAsset<TextAsset>("assets/mainapp/words.txt")!.Text);
        Assert.Same(got[0], got[1]);
        // Reading by index also shows that the callback was called for the refused names;
        // otherwise the list would be too short.
        Assert.Null(got[2]);
        Assert.Null(got[3]);
        Assert.Same(got[0], AssetBundleManager.LoadedBundles["mainapp/words"]);

        // A file that is a bundle but not the published one fails its checksum.
        new AssetBundleWriter().AddText("assets/mainapp/base.txt", "tampered").WriteTo(PackFile("mainapp/base"));
        AssetBundle? tampered = null;
        // tampered is null from the start, so this flag is needed to tell an answer of null from
        // no answer at all.
        bool finished = false;
        Run(manager, manager.LoadAssetBundleAsync("mainapp/base", "mainapp", b => (tampered, finished) = (b, true)));

        Assert.True(finished);
        Assert.Null(tampered);
        Assert.True(content.Game.LogContains("CRC Mismatch", LogLevel.Warning));
    }

    [Fact]
    public void ALoadBeforeTheManifestsAreReadAnswersNothing()
    {
        AssetBundleSubGameManager sub = AssetBundleSubGameManager.Instance!;
        bool called = false;
        AssetBundle? got = null;
        // No frame is stepped before the checks, so the routine has to answer and end within
        // StartRoutine itself. A caller thus gets its callback with null at once and is not left
        // waiting for manifests.
        Routine running = sub.StartRoutine(sub.LoadAssetBundleAsync("game001/a", "game001", b => (got, called) = (b, true)));

        Assert.False(running.IsRunning);
        Assert.True(called);
        Assert.Null(got);
    }
}
