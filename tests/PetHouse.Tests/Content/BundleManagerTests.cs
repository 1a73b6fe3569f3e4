/*
 * Tests how asset packs are copied, versioned, checked and loaded through AssetBundleManager, its
 * sub-game counterpart and ResourcesManager. A test ships a pack with ContentGame, calls
 * LaunchMain to run the main manager's launch to its end, and then loads assets or inspects files,
 * preferences and the log. Relaunch starts the app again under a given version with the persistent
 * files still in place, so the order of shipping, relaunching and launching decides what is
 * copied.
 */
using Engine.Bundles;
using Engine.Core;
using Engine.Resources;
using Engine.Storage;
using PetHouse.Content;
using PetHouse.Content.Bundles;
using PetHouse.Content.Remote;
using Xunit;

namespace PetHouse.Tests.Content;

public sealed class BundleManagerTests : IDisposable
{
    private readonly ContentGame content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Reads Instance afresh on each call and steps the game until the launch has ended, so a test
    /// that relaunches should go on with the manager returned here. A finished launch is not
    /// necessarily a successful one; ErrorCode and IsReady tell that.
    /// </summary>
    private AssetBundleManager LaunchMain()
    {
        AssetBundleManager manager = AssetBundleManager.Instance!;
        Assert.True(content.StepUntil(manager.WaitForLaunch));
        return manager;
    }

    private static string? Words() => ResourcesManager.Load<TextAsset>("Assets/MainApp/Words.txt", true)?.Text;

    [Fact]
    public void TheFirstLaunchCopiesTheShippedPackAndANewerVersionClearsTheCacheOnce()
    {
        content.ShipMainPack(1, "first");
        // Set again before each launch in this test. Clearing is also recorded per app version
        // under IsCleared_ plus the version, which is why the third launch, again 1.1.0, leaves
        // the persistent pack alone.
        ContentSettings.IsClearCache = true;

        AssetBundleManager manager = LaunchMain();

        Assert.True(manager.IsReady);
        Assert.Equal(1u, manager.Version);
        Assert.Equal(1, Preferences.GetInt("mainapp_CopyAllInitialFiles_IsFinished", 0));
        Assert.Equal("1.0.0", Preferences.GetString("Copied_Version_mainapp"));
        Assert.Equal(1, Preferences.GetInt("IsCleared_1.0.0"));
        Assert.True(File.Exists(Path.Combine(content.Persistent("mainapp"), "mainapp", "words")));
        Assert.True(File.Exists(Path.Combine(content.Persistent("mainapp"), "ResourcesManifest.cfg")));
        Assert.Equal("first", Words());

        // An app update ships version 2; the old sub-game picture cache goes with the cleared packs.
        content.Relaunch("1.1.0");
        content.ShipMainPack(2, "second");
        LocalGameStateInfo.Instance.mLocalGameStateInfo["game001"] = new GameStateInfo { gameName = "game001" };
        // Picture folders are found by joining the game name to the temporary cache. This name
        // leads out of that cache, so the folder it points to must survive the clearing that
        // removes game001.
        LocalGameStateInfo.Instance.mLocalGameStateInfo["../escape"] = new GameStateInfo { gameName = "../escape" };
        string pictures = Path.Combine(content.Game.Folders.TemporaryCache, "game001");
        Directory.CreateDirectory(pictures);
        string outside = Path.Combine(content.Game.Folders.DataRoot, "escape");
        Directory.CreateDirectory(outside);
        ContentSettings.IsClearCache = true;

        manager = LaunchMain();

        Assert.True(content.Game.LogContains("Delete cached assetbundle: True"));
        Assert.False(Directory.Exists(pictures));
        Assert.True(Directory.Exists(outside));
        Assert.Equal(2u, manager.Version);
        Assert.Equal("second", Words());

        // The same version again: the persistent pack is kept and not copied.
        string marker = Path.Combine(content.Persistent("mainapp"), "marker");
        // The shipped pack does not contain this file, so it is still there after the relaunch
        // only if the folder was neither cleared nor rebuilt.
        File.WriteAllText(marker, "kept");
        content.Relaunch("1.1.0");
        ContentSettings.IsClearCache = true;
        // The log still holds lines from the earlier launches, which would spoil the check that no
        // copy started this time.
        content.Game.ClearLog();

        manager = LaunchMain();

        Assert.True(File.Exists(marker));
        Assert.False(content.Game.LogContains("Start => CopyAllInitialFiles"));
        Assert.Equal("second", Words());
    }

    [Fact]
    public void ANewerShippedVersionIsCopiedOverAnOlderPersistentPack()
    {
        content.ShipMainPack(3, "three");
        LaunchMain();
        // The app version stays at 1.0.0 and the test does not ask for a cache clear, so the copy
        // has to come from comparing pack versions, 3 < 4.
        content.Relaunch("1.0.0");
        content.ShipMainPack(4, "four");

        AssetBundleManager manager = LaunchMain();

        Assert.True(content.Game.LogContains("mainapp  COPY TRUE: Current Version smaller than Resource Version :3  <  4"));
        Assert.Equal(4u, manager.Version);
        Assert.Equal("four", Words());
        Assert.True(manager.IsReady);
    }

    [Fact]
    public void WithoutAPackTheLaunchFailsAndLoadsFallBackToPackedResources()
    {
        PackedResources.Register("Sounds/click", () => new TextAsset("packed click"));

        // The full asset path finds the entry registered as Sounds/click, so the Assets/Resources/
        // prefix and the .mp3 extension are dropped on the way. This load comes before the wait
        // for the launch, so it does not depend on its outcome.
        TextAsset? click = ResourcesManager.Load<TextAsset>("Assets/Resources/Sounds/click.mp3", false);

        Assert.Equal("packed click", click?.Text);
        Assert.NotNull(SceneObject.Find("AssetBundleManager"));
        Assert.NotNull(SceneObject.Find("AssetBundleSubGameManager"));
        Assert.True(content.StepUntil(AssetBundleManager.Instance!.WaitForLaunch));
        Assert.Equal(emErrorCode.LoadMainManifestFailed, AssetBundleManager.Instance!.ErrorCode);
        Assert.True(content.Game.LogContains("[AssetBundleError] - LoadMainManifestFailed\nmainapp Can't load MainManifest file!"));

        // Each pattern is now tried alone. The bundle and streaming patterns return null because
        // there is no pack and they do not fall back to packed resources; only the last pattern
        // reads those.
        ResourcesManager.LoadPattern = new AssetBundleLoadPattern();
        Assert.Null(ResourcesManager.Load<TextAsset>("Assets/Resources/Sounds/click.mp3", false));
        ResourcesManager.LoadPattern = new StreamingResourcesLoadPattern();
        Assert.Null(ResourcesManager.Load<TextAsset>("Sounds/click", false));

        ResourcesManager.LoadPattern = new OriginalResourcesLoadPattern();
        Promise<EngineObject> promise = ResourcesManager.LoadPromise(typeof(TextAsset), "Sounds/click", false, null);
        // Checked without stepping a frame, so a packed resource has to resolve its promise during
        // the call itself.
        Assert.Equal(PromiseState.Resolved, promise.State);
    }

    [Fact]
    public void ASubGameAssetOnlyTheMainAppListsIsServedFromTheMainApp()
    {
        content.ShipMainPack(1, "main words");
        LaunchMain();
        // Selects the sub-game, but only the main pack has been shipped. The path lies under
        // Game001, so the load has to turn to the main app's list, and the log line proves that it
        // took this route.
        ResourcesManager.SetGameFolderName("Game001");

        TextAsset? words = ResourcesManager.Load<TextAsset>("Assets/Game/Game001/Words.txt", false);

        Assert.Equal("main words", words?.Text);
        Assert.True(content.Game.LogContains("Subapp res loading from main: Assets/Game/Game001/Words.txt"));
    }

    [Fact]
    public void APromiseLoadOnTheSubGameManagerBeforeItsLaunchRejects()
    {
        // The sub-game manager has not been launched in this test. The promise must already be
        // rejected when it is returned, since no frame runs before the check.
        Promise<EngineObject> promise = AssetBundleSubGameManager.Instance!.LoadAssetPromise(typeof(TextAsset), "a", null);

        Assert.Equal(PromiseState.Rejected, promise.State);
        Assert.Equal("AssetBundleSubGameManager is NOT ready", promise.Error!.Message);
    }

    [Fact]
    public void ABundleWhoseChecksumDoesNotMatchIsRefusedOnTheFirstTryAndOnTheRetry()
    {
        content.ShipMainPack(1, "words");
        AssetBundleManager manager = LaunchMain();

        // Another valid bundle in place of the published one: only the checksum tells them apart.
        string file = Path.Combine(content.Persistent("mainapp"), "mainapp", "words");
        new AssetBundleWriter().AddText("assets/mainapp/words.txt", "tampered").WriteTo(file);
        Exception? failure = null;
        AssetBundle? fetched = null;

        // Passes separate callbacks for success and failure, so the test can tell which one ran.
        // The file stays the same between attempts, hence both log lines, 1 --> 2 and 2 --> 2,
        // before the failure is reported.
        manager.StartRoutine(manager.PreloadAssetBundleCoroutine("mainapp/words", manager.ResRoot + "mainapp/words", b => fetched = b, null, e => failure = e, true, 0));
        // Waiting for either outcome lets a wrongly accepted bundle end the wait too, so the
        // assertion on fetched reports it instead of a timeout.
        Assert.True(content.StepUntil(() => failure is not null || fetched is not null));

        Assert.Null(fetched);
        Assert.Contains("CRC Mismatch", failure!.Message);
        Assert.Contains("\nError Fetch:", failure.Message);
        Assert.True(content.Game.LogContains("Tried: 1 --> 2"));
        Assert.True(content.Game.LogContains("Tried: 2 --> 2"));
        Assert.False(AssetBundleManager.LoadedBundles.ContainsKey("mainapp/words"));
    }

    /// <summary>
    /// One case for each shape of bad name: climbing with .., a rooted path, backslashes as
    /// separators, a drive letter and an empty segment.
    /// </summary>
    [Theory]
    [InlineData("mainapp/../../escape")]
    [InlineData("/etc/mainapp")]
    [InlineData("mainapp\\..\\x")]
    [InlineData("C:/mainapp")]
    [InlineData("mainapp//x")]
    public void ABundleNameThatWouldLeaveThePackFolderIsNotLoaded(string name)
    {
        content.ShipMainPack(1, "words");
        // Launching first matters: without a ready manager, a null result could come from the
        // missing launch instead of the name.
        AssetBundleManager manager = LaunchMain();

        Assert.Null(manager.LoadAssetBundle(name));
    }

    [Fact]
    public void ABundleFileDamagedInPlaceIsRefusedByTheSynchronousLoad()
    {
        content.ShipMainPack(1, "words");
        AssetBundleManager manager = LaunchMain();
        string file = Path.Combine(content.Persistent("mainapp"), "mainapp", "words");
        // Replaced after the launch, so the copy step cannot put the shipped file back, and before
        // any load, so the bundle is not yet in LoadedBundles. The synchronous load must answer
        // with null and a log line, without throwing, and must not keep the refused bundle.
        new AssetBundleWriter().AddText("assets/mainapp/words.txt", "tampered").WriteTo(file);

        Assert.Null(manager.LoadAssetBundle("mainapp/words"));
        Assert.True(content.Game.LogContains("CRC Mismatch"));
        Assert.False(AssetBundleManager.LoadedBundles.ContainsKey("mainapp/words"));
    }
}
