/*
 * Tests the normal life of an asset bundle: written to a file, loaded from disk or over HTTP,
 * asked for assets and scenes by name, and unloaded. WriteBundle makes the files in the harness's
 * data folder, and Run drives a web request to its end by stepping the game. Loaded bundles and
 * the scenes they bring are kept in static registries, so tests check those after unloading.
 * Refusals are expected as null results, log lines or request flags rather than exceptions.
 */
using System.Diagnostics;
using Engine.Bundles;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.Testing;
using Engine.Tests.Web;
using Xunit;

namespace Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public AssetBundleTests() => game.BuildScene("Start", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The width of 80 is checked again after loading, which shows that the picture was really
    /// decoded from the bundle.
    /// </summary>
    private static byte[] Png()
    {
        var texture = new Texture2D(80, 4);
        return texture.EncodeToPNG();
    }

    /// <summary>
    /// The name may hold a slash, as in "mainapp/garden"; the file then lies in a subfolder of the
    /// data folder.
    /// </summary>
    private string WriteBundle(string name, Action<AssetBundleWriter> fill)
    {
        var writer = new AssetBundleWriter();
        fill(writer);
        string path = Path.Combine(game.Folders.PersistentData, name);
        writer.WriteTo(path);
        return path;
    }

    [Fact]
    public void ABundleFileGivesItsTextsTexturesTemplatesAndScenesByName()
    {
        // The bundle stores only the key "Prefabs/Cat", and the function registered under that key
        // builds the object. The scene is tied to its builder by name in the same way.
        BundleBuilders.RegisterTemplate("Prefabs/Cat", () => SceneObject.CreateDetached("Cat"));
        BundleBuilders.RegisterScene("MainApp_Garden", _ => new SceneObject("Gardener"));
        string path = WriteBundle("mainapp/garden", w => w
            .AddText("Assets/MainApp/Words.txt", "hello")
            .AddTexture("assets/mainapp/sky.png", Png())
            .AddTemplate("assets/mainapp/prefabs/cat.prefab", "Prefabs/Cat")
            .AddScene("MainApp_Garden", "Assets/MainApp/Scenes/MainApp_Garden.unity"));

        AssetBundle? bundle = AssetBundle.LoadFromFile(path);

        Assert.NotNull(bundle);
        // Names come back in lower case and in the order added; the scene is not listed among the
        // assets.
        Assert.Equal(new[] { "assets/mainapp/words.txt", "assets/mainapp/sky.png", "assets/mainapp/prefabs/cat.prefab" }, bundle!.GetAllAssetNames());
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("assets/mainapp/words.txt")!.Text);
        // An asset is found by its bare file name or by its full path in any case, and both ways
        // give the same object, not two copies.
        Assert.Same(bundle.LoadAsset<TextAsset>("words"), bundle.LoadAsset<TextAsset>("ASSETS/MAINAPP/WORDS.TXT"));
        Assert.Equal(80, bundle.LoadAsset<Texture2D>("assets/mainapp/sky.png")!.Width);
        Assert.Equal("Cat", bundle.LoadAsset<SceneObject>("assets/mainapp/prefabs/cat.prefab")!.Name);
        // An asset asked for as the wrong type gives null, just as an absent one does.
        Assert.Null(bundle.LoadAsset<Texture2D>("assets/mainapp/words.txt"));
        Assert.Null(bundle.LoadAsset<TextAsset>("assets/mainapp/absent.txt"));

        AssetBundleRequest request = bundle.LoadAssetAsync<TextAsset>("assets/mainapp/words.txt");
        // Even for a bundle already in memory the request finishes only with the next frame, so
        // callers must wait for it.
        Assert.False(request.IsDone);
        game.Step();
        Assert.True(request.IsDone);
        Assert.Equal("hello", ((TextAsset)request.Asset!).Text);

        // Loading the bundle is what made its scene known to the SceneManager.
        Assert.True(SceneManager.CanLoad("MainApp_Garden"));
        SceneManager.LoadSceneAsync("MainApp_Garden");
        game.Step();
        Assert.NotNull(SceneObject.Find("Gardener"));
    }

    [Fact]
    public void UnloadingKeepsLoadedObjectsUnlessAskedAndForgetsTheBundleScenes()
    {
        BundleBuilders.RegisterScene("Yard", _ => { });
        string path = WriteBundle("b", w => w.AddText("a.txt", "x").AddScene("Yard", "Assets/Yard.unity"));
        AssetBundle bundle = AssetBundle.LoadFromFile(path)!;
        TextAsset kept = bundle.LoadAsset<TextAsset>("a.txt")!;

        bundle.Unload(false);

        // The engine object converts to bool, true while it is alive; this is not a null check.
        Assert.True(kept);
        Assert.Equal("x", kept.Text);
        Assert.False(SceneManager.CanLoad("Yard"));
        // An unloaded bundle gives nothing more, not even an asset it had already handed out.
        Assert.Null(bundle.LoadAsset<TextAsset>("a.txt"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        AssetBundle again = AssetBundle.LoadFromFile(path)!;
        TextAsset destroyed = again.LoadAsset<TextAsset>("a.txt")!;
        again.Unload(true);
        // The variable still holds a reference, but Unload(true) destroyed the object behind it,
        // so it converts to false.
        Assert.False(destroyed);
    }

    [Fact]
    public void AChecksumOrAFileThatIsNotABundleIsRefused()
    {
        string path = WriteBundle("c", w => w.AddText("a.txt", "x"));
        // The checksum covers the bytes of the whole file, not of single entries.
        uint crc = BundleCrc.Compute(File.ReadAllBytes(path));
        string junk = Path.Combine(game.Folders.PersistentData, "junk");
        File.WriteAllText(junk, "not a bundle");

        Assert.Null(AssetBundle.LoadFromFile(path, crc + 1));
        Assert.True(game.LogContains("CRC Mismatch"));
        Assert.NotNull(AssetBundle.LoadFromFile(path, crc));
        Assert.Null(AssetBundle.LoadFromFile(junk));
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(game.Folders.PersistentData, "missing")));
    }

    [Fact]
    public void TheManifestBundleListsBundlesHashesAndDependenciesInOrder()
    {
        var hash = Hash128.Parse("00112233445566778899aabbccddeeff");
        byte[] bytes = AssetBundleWriter.ManifestBundle(new[]
        {
            new AssetBundleManifestEntry("mainapp/base", default, Array.Empty<string>()),
            new AssetBundleManifestEntry("mainapp/ui", hash, new[] { "mainapp/base" }),
            new AssetBundleManifestEntry("mainapp/house", hash, new[] { "mainapp/ui", "mainapp/base" }),
        });
        string path = Path.Combine(game.Folders.PersistentData, "AssetBundle");
        File.WriteAllBytes(path, bytes);

        AssetBundleManifest manifest = AssetBundle.LoadFromFile(path)!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;

        Assert.Equal(new[] { "mainapp/base", "mainapp/ui", "mainapp/house" }, manifest.GetAllAssetBundles());
        // The house entry names ui before base, but the answer must put base first because ui
        // itself needs it: loading in the order given then meets each need in time.
        Assert.Equal(new[] { "mainapp/base", "mainapp/ui" }, manifest.GetAllDependencies("mainapp/house"));
        Assert.Equal("00112233445566778899aabbccddeeff", manifest.GetAssetBundleHash("mainapp/ui").ToString());
        // An unknown bundle name gives an invalid hash instead of throwing.
        Assert.False(manifest.GetAssetBundleHash("absent").IsValid);
    }

    [Fact]
    public async Task ABundleRequestLoadsFromFileAndHttpAndReportsChecksumAndNotABundle()
    {
        string path = WriteBundle("d", w => w.AddText("a.txt", "served"));
        uint crc = BundleCrc.Compute(File.ReadAllBytes(path));
        await using var server = new LoopbackServer();

        AssetBundleWebRequest fromFile = Run(AssetBundleWebRequest.GetAssetBundle("file://" + path, crc));
        Assert.Null(fromFile.Error);
        Assert.Equal("served", fromFile.AssetBundle!.LoadAsset<TextAsset>("a.txt")!.Text);
        // The same file is requested again next, so this bundle must not still be loaded.
        fromFile.AssetBundle.Unload(false);

        // Flipping the lowest bit gives a checksum that is sure to differ.
        AssetBundleWebRequest wrongCrc = Run(AssetBundleWebRequest.GetAssetBundle("file://" + path, crc ^ 1));
        Assert.StartsWith("CRC Mismatch", wrongCrc.Error);
        Assert.Null(wrongCrc.AssetBundle);

        // The transfer itself succeeds, so Error stays null; only IsNotABundle tells that the
        // content is of another kind.
        AssetBundleWebRequest text = Run(AssetBundleWebRequest.GetAssetBundle(server.Url("/hello")));
        Assert.Null(text.Error);
        Assert.True(text.IsNotABundle);
        Assert.Null(text.AssetBundle);

        AssetBundleWebRequest missing = Run(AssetBundleWebRequest.GetAssetBundle(server.Url("/status/404")));
        Assert.Equal(404, missing.ResponseCode);
        Assert.True(missing.IsHttpError);
    }

    /// <summary>
    /// Sends the request and steps frames until it is done. The short sleep leaves the transfer
    /// time to proceed, and the 20 s limit turns a request that hangs into a failed assertion
    /// instead of an endless loop.
    /// </summary>
    private AssetBundleWebRequest Run(AssetBundleWebRequest request)
    {
        request.Send();
        var watch = Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Step();
            Thread.Sleep(1);
        }

        Assert.True(request.IsDone);
        return request;
    }
}
