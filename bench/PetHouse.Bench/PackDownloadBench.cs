/*
 * Compares the game's pack downloader with a bare HTTP copy of the same files. Setup writes a
 * generated pack under the harness's data root, publishes it on the local servers and points the
 * downloader's static settings at it. Before each iteration the installed pack is deleted, then
 * one benchmark steps the engine until the downloader finishes while the other streams the files
 * to disk and verifies them. Both throw on a bad result, so a failed transfer is not reported as a
 * time.
 */
using System.IO.Hashing;
using System.Security.Cryptography;
using AssetBundlePacker;
using BenchmarkDotNet.Attributes;
using Engine.Bundles;
using Engine.Core;
using Engine.Testing;
using PetHouse.Content;
using PetHouse.Content.Bundles;
using PetHouse.Content.Downloads;
using Servers;

namespace PetHouse.Bench;

/// <summary>
/// A first install of a 50 MB pack (five 10 MB bundles and its two manifests) from the loopback
/// content stand-in, against a plain HttpClient copy of the same seven files in the same run. The
/// copy checks each bundle it wrote against its CRC as the game must, so the ratio is the
/// download's own overhead, not the cost of the check.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class PackDownloadBench
{
    private const string Pack = "benchpack";
    private const int Bundles = 5;
    private const int BundleBytes = 10 * 1024 * 1024;

    /// <summary>
    /// Shared by all iterations, so connections can be reused instead of being opened for each
    /// file.
    /// </summary>
    private static readonly HttpClient Plain = new();

    private EngineHarness game = null!;
    private StandInServers servers = null!;
    private string published = null!;
    private string[] files = null!;
    /// <summary>
    /// Holds the bundles only; a file without an entry here, such as a manifest, is copied
    /// unchecked.
    /// </summary>
    private Dictionary<string, uint> crcs = null!;
    private string plainFolder = null!;
    private string packUrl = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = EngineHarness.Start();
        game.BuildScene("Start", _ => { });
        servers = StandInServers.Start();
        string root = Path.Combine(game.DataRoot, "published");
        published = Path.Combine(root, "game", Pack, "1", "AssetBundle");
        Directory.CreateDirectory(published);
        var raw = new ResourcesManifestRawData { Version = 1 };
        var entries = new List<AssetBundleManifestEntry>();
        // The fixed seed gives the same bundle bytes, and so the same checksums, on each run.
        var random = new Random(5);
        for (int i = 0; i < Bundles; i++)
        {
            string name = "bundle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var bytes = new byte[BundleBytes];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(published, name), bytes);
            raw.AssetBundles[name] = new ResourcesManifestRawData.AssetBundle { AssetBundleName = name, Size = bytes.Length, Crc = Crc32.HashToUInt32(bytes) };
            entries.Add(new AssetBundleManifestEntry(name, Hash128.FromBytes(MD5.HashData(bytes)), Array.Empty<string>()));
        }

        crcs = raw.AssetBundles.ToDictionary(b => b.Key, b => b.Value.Crc);
        raw.Save(Path.Combine(published, Common.RESOURCES_MANIFEST_FILE_NAME));
        File.WriteAllBytes(Path.Combine(published, Common.MAIN_MANIFEST_FILE_NAME), AssetBundleWriter.ManifestBundle(entries));
        // Listed after both manifests are written, so it holds seven names: five bundles and two
        // manifests.
        files = Directory.GetFiles(published).Select(Path.GetFileName).ToArray()!;
        servers.Content.Publish(root);
        packUrl = ContentServer.SubGamePackURL(servers.BaseOf(ContentStandIn.DefaultName), Pack, 1);
        ContentSettings.IsNeedHotFix = true;
        // StartDownload is given only a base address and a pack name; this hook adds version 1,
        // which must agree with the published path and packUrl.
        Common.GetAssetBundleDownloadURLBySubGameFunc = (baseUrl, pack) => ContentServer.SubGamePackURL(baseUrl, pack, 1);
        plainFolder = Path.Combine(game.DataRoot, "plain");
        Directory.CreateDirectory(plainFolder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The published folder lies under the game's data root, so the servers stop before the
        // harness is disposed.
        servers.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet defaults to one invocation per iteration, so each
    /// PackDownload starts without an installed pack.
    /// </summary>
    [IterationSetup]
    public void Forget()
    {
        string installed = Common.PATH + "/" + Pack;
        if (Directory.Exists(installed))
        {
            Directory.Delete(installed, true);
        }
    }

    [Benchmark]
    public void PackDownload()
    {
        GameDownloader downloader = new SceneObject("download").AddComponent<GameDownloader>();
        downloader.StartDownload(new List<string> { servers.BaseOf(ContentStandIn.DefaultName) }, Pack);
        while (!downloader.IsDone)
        {
            game.Step();
        }

        // IsDone alone does not tell success, so the final state is checked too.
        if (downloader.CurrentState != GameDownloader.emState.Completed)
        {
            throw new InvalidOperationException("the pack download ended in " + downloader.CurrentState);
        }

        // Keeps finished downloaders from piling up in the scene across iterations.
        EngineObject.Destroy(downloader.SceneObject);
    }

    [Benchmark(Baseline = true)]
    public void PlainCopy()
    {
        foreach (string file in files)
        {
            string path = Path.Combine(plainFolder, file);
            // The target must be closed before the CRC pass reopens it, hence the inner scope.
            using (Stream body = Plain.GetStreamAsync(packUrl + file).GetAwaiter().GetResult())
            using (FileStream target = File.Create(path))
            {
                body.CopyTo(target);
            }

            if (crcs.TryGetValue(file, out uint expected))
            {
                var crc = new Crc32();
                using (FileStream written = File.OpenRead(path))
                {
                    crc.Append(written);
                }

                if (crc.GetCurrentHashAsUInt32() != expected)
                {
                    throw new InvalidOperationException("the plain copy of " + file + " does not match its CRC");
                }
            }
        }
    }
}
