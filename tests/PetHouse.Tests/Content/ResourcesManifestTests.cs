/*
 * Checks that the JSON files of the content system survive saving and loading, and that missing,
 * broken or null-holding input ends in defaults, null or an empty list instead of an exception.
 * The resources manifest, the package list, the download cache and the local game state are
 * covered. Tests work in the persistent folder of their own ContentGame and compare exact text,
 * lookup answers or log lines. The last test feeds mutated copies of the sample manifest to the
 * loader and its lookups.
 */
using PetHouse.Content.Bundles;
using PetHouse.Content.Downloads;
using PetHouse.Content.Remote;
using Engine.Testing;
using Xunit;

namespace PetHouse.Tests.Content;

public sealed class ResourcesManifestTests : IDisposable
{
    /// <summary>
    /// Compared character by character after a save, so key order and spacing matter. Both bundles
    /// list b.txt and the same scene, which gives the lookups more than one match, and the first
    /// Crc is the largest uint, which an int could not hold.
    /// </summary>
    private const string ManifestJson =
        "{\"Version\":7,\"AssetBundles\":{\"mainapp/ui\":{\"AssetBundleName\":\"mainapp/ui\",\"Assets\":[\"assets/mainapp/a.png\",\"assets/mainapp/b.txt\"],"
        + "\"Scenes\":[\"Assets/MainApp/Scenes/MainApp_House.unity\"],\"Size\":1234,\"LoadOrder\":3,\"IsEmbeded\":true,\"CompressSize\":999,\"IsCompress\":true,\"Crc\":4294967295},"
        + "\"mainapp/more\":{\"AssetBundleName\":\"mainapp/more\",\"Assets\":[\"assets/mainapp/b.txt\"],\"Scenes\":[\"Assets/MainApp/Scenes/MainApp_House.unity\"],"
        + "\"Size\":1,\"LoadOrder\":255,\"IsEmbeded\":false,\"CompressSize\":0,\"IsCompress\":false,\"Crc\":0}},"
        + "\"Scenes\":{\"MainApp_House\":{\"SceneLevelName\":\"MainApp_House\",\"ScenePath\":\"Assets/MainApp/Scenes/MainApp_House.unity\",\"SceneConfigPath\":\"Assets/MainApp/Scenes/MainApp_House.unityConfig.txt\"}}}";

    private readonly ContentGame content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the calls below write the full
    /// name.
    /// </summary>
    private string File(string name) => Path.Combine(content.Game.Folders.PersistentData, name);

    [Fact]
    public void TheManifestRoundTripsInItsExactJsonAndAnswersItsLookups()
    {
        // The white space around the text is ignored on loading and is not written back by Save.
        ResourcesManifest manifest = ResourcesManifest.LoadContent("  \n" + ManifestJson + "\n ")!;
        Assert.True(manifest.Save(File("ResourcesManifest.cfg")));

        Assert.Equal(ManifestJson, System.IO.File.ReadAllText(File("ResourcesManifest.cfg")));
        Assert.Equal(7u, manifest.RawData.Version);
        Assert.Equal(new[] { "mainapp/ui", "mainapp/more" }, manifest.GetAllAssetBundleName("assets/mainapp/b.txt"));
        // Both bundles list this scene; the earlier one in the file answers.
        Assert.Equal("mainapp/ui", manifest.GetAssetBundleNameBySceneLevelName("MainApp_House"));
        Assert.Equal(4294967295u, manifest.GetAssetBundleCrc("mainapp/ui"));
        // An unknown asset gives null, not an empty list.
        Assert.Null(manifest.GetAllAssetBundleName("assets/absent"));
        // Only mainapp/ui has load order 3, and with true it is returned twice, so a caller must
        // allow for repeats.
        Assert.Equal(new[] { "mainapp/ui", "mainapp/ui" }, manifest.GetSameLoadOrderAssetBundles(3, true));
        Assert.Equal(new[] { "mainapp/more" }, manifest.GetSameLoadOrderAssetBundles(255, false));

        // An unknown bundle gives size 0 and a log line rather than an exception, so 0 alone does
        // not prove that a bundle is known.
        Assert.Equal(0, manifest.GetAssetBundleSize("absent"));
        Assert.True(content.Game.LogContains("ResourcesManifest RawData not contains: absent"));
        Assert.Equal(0, manifest.GetAssetBundleCompressSize("absent"));
    }

    /// <summary>
    /// Each row is valid JSON with a null at another level: a bundle, its name, an asset, a scene
    /// of a bundle, a scene entry or its path. Parsing alone does not reject them, so the loader
    /// has to check the parsed data.
    /// </summary>
    [Theory]
    [InlineData("{\"AssetBundles\":{\"x\":null}}")]
    [InlineData("{\"AssetBundles\":{\"x\":{\"AssetBundleName\":null}}}")]
    [InlineData("{\"AssetBundles\":{\"x\":{\"AssetBundleName\":\"x\",\"Assets\":[null]}}}")]
    [InlineData("{\"AssetBundles\":{\"x\":{\"AssetBundleName\":\"x\",\"Scenes\":[\"a\",null]}}}")]
    [InlineData("{\"Scenes\":{\"s\":null}}")]
    [InlineData("{\"Scenes\":{\"s\":{\"SceneLevelName\":\"s\",\"ScenePath\":null}}}")]
    public void AManifestHoldingNullsIsNoManifestWithOneErrorLine(string json)
    {
        // Lines logged before this load are skipped, so that Assert.Single counts only what the
        // load itself wrote.
        int before = content.Game.LogEntries.Count;

        Assert.Null(ResourcesManifest.LoadContent(json));
        Assert.Single(content.Game.LogEntries.Skip(before), e => e.Text.Contains("ResourcesManifest is damaged"));
    }

    [Fact]
    public void MissingKeysTakeTheirDefaultsAndBrokenFilesGiveNothing()
    {
        ResourcesManifest manifest = ResourcesManifest.LoadContent("{\"AssetBundles\":{\"x\":{\"AssetBundleName\":\"x\"}}}")!;
        // A missing LoadOrder becomes 255, not the 0 that a plain int would have; a missing
        // Version does become 0.
        Assert.Equal(255, manifest.Find("x")!.LoadOrder);
        Assert.Equal(0u, manifest.RawData.Version);

        // The text breaks off after the key. Load answers null both for this and for a file that
        // does not exist, so its result does not tell the two apart.
        System.IO.File.WriteAllText(File("broken.cfg"), "{\"Version\":");
        Assert.Null(ResourcesManifest.Load(File("broken.cfg")));
        Assert.Null(ResourcesManifest.Load(File("missing.cfg")));
        // A manifest that never loaded anything still answers with an empty list, and logs that it
        // has no data.
        Assert.Empty(new ResourcesManifest().GetSameLoadOrderAssetBundles(5, false));
        Assert.True(content.Game.LogContains("ResourcesManifest RawData is Empty"));
    }

    [Fact]
    public void ThePackageListRoundTripsAndAMissingFileKeepsItEmpty()
    {
        const string Json = "{\"Packages\":{\"talk\":{\"Name\":\"talk\",\"AssetList\":[\"assets/mainapp/b.txt\"]}}}";
        System.IO.File.WriteAllText(File("ResourcesPackage.cfg"), Json);

        var packages = new ResourcesPackages();
        Assert.True(packages.Load(File("ResourcesPackage.cfg")));
        Assert.True(packages.Save(File("copy.cfg")));

        Assert.Equal(Json, System.IO.File.ReadAllText(File("copy.cfg")));
        Assert.Equal(new[] { "assets/mainapp/b.txt" }, packages.Find("talk")!.AssetList);
        var empty = new ResourcesPackages();
        // A failed load returns false but leaves Packages usable, so it can be read without a null
        // check.
        Assert.False(empty.Load(File("absent.cfg")));
        Assert.Empty(empty.Data.Packages);
    }

    [Fact]
    public void TheDownloadCacheAnswersWhatWasRecorded()
    {
        var cache = new DownloadCache();
        Assert.False(cache.Load(File("DownloadCache.cfg")));
        Assert.False(cache.HasData());

        cache.Data.AssetBundles["a"] = new DownloadCacheData.AssetBundle { AssetBundleName = "a", Hash = new string('1', 32) };
        cache.Data.AssetBundles["b"] = new DownloadCacheData.AssetBundle { AssetBundleName = "b", Hash = new string('2', 32) };
        Assert.True(cache.Save(File("Cache/mainapp/DownloadCache.cfg")));

        // A second object reads the file, so the answers come from disk and not from the memory of
        // the first.
        var read = new DownloadCache();
        Assert.True(read.Load(File("Cache/mainapp/DownloadCache.cfg")));
        Assert.Equal("{\"AssetBundles\":{\"a\":{\"AssetBundleName\":\"a\",\"Hash\":\"11111111111111111111111111111111\"},\"b\":{\"AssetBundleName\":\"b\",\"Hash\":\"22222222222222222222222222222222\"}}}",
            System.IO.File.ReadAllText(File("Cache/mainapp/DownloadCache.cfg")));
        Assert.True(read.IsExist("b"));
        Assert.Equal(new string('2', 32), read.GetHash("b"));
        // An entry that was never recorded gives null instead of throwing.
        Assert.Null(read.GetHash("c"));
    }

    /// <summary>
    /// An empty object, explicit nulls and text that is no JSON. The nulls matter because a reader
    /// can overwrite a field's initial value with them.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"mLocalGameStateInfo\":null,\"mLocalBannerInfoDic\":null}")]
    [InlineData("not json")]
    public void ALocalStateFileWithoutGamesGivesAnEmptyList(string text)
    {
        System.IO.File.WriteAllText(File(LocalGameStateInfo.FileName), text);

        Assert.Empty(LocalGameStateInfo.Load().GetGameList());
    }

    [Fact]
    public void TheLocalStateSavesAndReadsItsGamesAndReportsEveryStateChange()
    {
        LocalGameStateInfo state = LocalGameStateInfo.Instance;
        var info = new GameStateInfo { gameName = "game001", version = 3 };
        var changes = new List<string>();
        info.OnGameStateChangeCallback += changes.Add;
        state.mLocalGameStateInfo["game001"] = info;
        info.SetGameState(GameState.Latest);
        // Setting the state it already has reports again: the callback runs on every call and gets
        // the game's name, hence two equal entries.
        info.SetGameState(GameState.Latest);
        state.Save();

        Assert.Equal(new[] { "game001", "game001" }, changes);
        string saved = System.IO.File.ReadAllText(File(LocalGameStateInfo.FileName));
        // The state is stored as a number, here 2 for Latest, so renumbering the enum would change
        // the meaning of saved files.
        Assert.StartsWith("{\"mLocalGameStateInfo\":{\"game001\":{\"gameName\":\"game001\",\"gameState\":2,", saved);
        // A callback is attached at this point, and it must not reach the JSON.
        Assert.DoesNotContain("Callback", saved);
    }

    [Fact]
    public void MutatedManifestsGiveAManifestOrNothingAndNeverThrow()
    {
        byte[][] samples = { System.Text.Encoding.UTF8.GetBytes(ManifestJson) };

        // The fixed seed lets a failing input be produced again on the next run.
        ByteFuzzer.Run(samples, seed: 2209, count: 2000, TimeSpan.FromMilliseconds(500), 64L << 20, input =>
        {
            // Bytes that are no valid UTF-8 become replacement characters here, so decoding does
            // not throw. Null is an accepted answer; a manifest that does load must also stand the
            // lookups, whose results are not compared.
            if (ResourcesManifest.LoadContent(System.Text.Encoding.UTF8.GetString(input)) is { } manifest)
            {
                manifest.GetAllAssetBundleName("assets/mainapp/b.txt");
                manifest.GetAssetBundleNameBySceneLevelName("MainApp_House");
                manifest.GetSameLoadOrderAssetBundles(3, true);
                manifest.GetAssetBundleCrc("mainapp/ui");
            }
        }, tokens: ByteFuzzer.JsonTokens);
    }
}
