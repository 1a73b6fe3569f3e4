using AssetBundlePacker;
using Engine.Testing;
using PetHouse.Content.Packing;
using Platform.Android;

namespace PetHouse.Tests.Content;

/// <summary>A headless game with the stand-in Android layer and helpers for shipped content packs.</summary>
internal sealed class ContentGame : IDisposable
{
    public ContentGame(HarnessOptions? options = null)
    {
        Game = EngineHarness.Start(options);
        Begin("1.0.0");
    }

    public EngineHarness Game { get; }

    public AndroidLayer Layer { get; private set; } = null!;

    public string Shipped(string pack) => Path.Combine(Game.Folders.StreamingAssets, Common.ROOT_FOLDER_NAME, pack);

    public string Persistent(string pack) => Path.Combine(Game.Folders.PersistentData, Common.ROOT_FOLDER_NAME, pack);

    /// <summary>Ships the main pack: one bundle with a words file of the given text.</summary>
    public void ShipMainPack(uint version, string words)
    {
        if (Directory.Exists(Shipped("mainapp")))
        {
            Directory.Delete(Shipped("mainapp"), true);
        }

        new PackBuilder { Version = version }
            .AddBundle("mainapp/base", b => b.Text("Assets/MainApp/Base.txt", "base"))
            .AddBundle("mainapp/words", b => b.Text("Assets/MainApp/Words.txt", words), new[] { "mainapp/base" })
            .AddPackage("talk", "assets/mainapp/words.txt")
            .Write(Shipped("mainapp"));
    }

    /// <summary>Restarts the app on the same folders as the given app version.</summary>
    public void Relaunch(string version)
    {
        Game.Restart();
        Begin(version);
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Steps frames until the condition holds, giving file reads and the network real time between frames.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                return false;
            }

            Game.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    private void Begin(string version)
    {
        Layer = AndroidLayer.Install(Game.Runtime, new AndroidLayerSettings { VersionName = version });
        Game.BuildScene("Start", _ => { });
    }
}
