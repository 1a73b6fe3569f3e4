/*
 * Tests that damaged bundles are refused with a logged or returned error, without an exception and
 * without staying registered. RawBundle zips an index and data entries unchecked, so a test can
 * build files the normal writer would not; other tests damage a good file or let ByteFuzzer mutate
 * samples. Damage to the index must refuse the whole bundle, while damage to one entry must fail
 * only that asset. Because loaded bundles are kept in a static list, tests unload what they open
 * and several check that the list ends empty.
 */
using System.IO.Compression;
using System.Text;
using Engine.Bundles;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Bundles;

public sealed class BadBundleTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public BadBundleTests() => game.BuildScene("Start", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>A bundle file with the given index text and data entries, written as they stand.</summary>
    private static byte[] RawBundle(string index, params (string Name, byte[] Data)[] entries)
    {
        // The archive must be disposed before the buffer is read, because a ZipArchive writes its
        // central directory on disposal; leaveOpen keeps the buffer usable after that.
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The index goes in first. Each entry's stream is closed before the next is created,
            // as an archive in Create mode allows only one open entry at a time.
            foreach ((string name, byte[] data) in entries.Prepend((BundleIndex.EntryName, Encoding.UTF8.GetBytes(index))))
            {
                using Stream stream = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                stream.Write(data);
            }
        }

        return buffer.ToArray();
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(game.Folders.PersistentData, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Each index has a null in a different place: a whole list, an item, or a required field, also
    /// after a valid scene, where part of the work may already be done when the null is met.
    /// </summary>
    public static TheoryData<string> IndexesWithNulls() => new()
    {
        """{"format":1,"assets":null,"scenes":[]}""",
        """{"format":1,"assets":[],"scenes":null}""",
        """{"format":1,"assets":[null],"scenes":[]}""",
        """{"format":1,"assets":[{"path":null,"type":"text","entry":"data/0"}],"scenes":[]}""",
        // The scene comes after a good one: it used to register the bundle, then throw.
        """{"format":1,"assets":[],"scenes":[{"name":"Good","path":"a"},{"name":null,"path":"b"}]}""",
        """{"format":1,"assets":[],"scenes":[{"name":"Good","path":"a"},null]}""",
        // Found by the index fuzz test below (seed 2208, input 528).
        """{"foormat":1,"assets":[{"path":"assetbundlemanifest","type":"manifest","entry":"data/0","builder":""}],"scenes":[null]}""",
    };

    [Theory]
    [MemberData(nameof(IndexesWithNulls))]
    public void AnIndexWithNullsIsNoBundleAndIsNeverRegistered(string index)
    {
        string path = Write("nulls", RawBundle(index));
        // Made by the normal writer and loaded after the bad file, to show that the refusal left
        // nothing behind that disturbs later loads.
        string good = Write("good", new AssetBundleWriter().AddText("a.txt", "fine").AddScene("Other", "o").ToBytes());

        Assert.Null(AssetBundle.LoadFromFile(path));
        // Exactly one entry: the refusal is reported, and not repeated by later steps.
        Assert.Single(game.LogEntries, e => e.Text.Contains("not a valid AssetBundle"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        // The game goes on: other bundles load and unload as before.
        AssetBundle? other = AssetBundle.LoadFromFile(good);
        Assert.NotNull(other);
        Assert.Equal("fine", other.LoadAsset<TextAsset>("a")!.Text);
        AssetBundle.UnloadAllAssetBundles(true);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The first string is the manifest's JSON, the second a text the log must contain. The nulls
    /// stand for the list, an item, a name, and a hash together with a dependency.
    /// </summary>
    public static TheoryData<string, string> ManifestsWithNulls() => new()
    {
        { """{"bundles":null}""", "damaged" },
        { """{"bundles":[null]}""", "damaged" },
        { """{"bundles":[{"name":null,"hash":"00000000000000000000000000000001","dependencies":[]}]}""", "damaged" },
        { """{"bundles":[{"name":"a","hash":null,"dependencies":[null]}]}""", "damaged" },
    };

    [Theory]
    [MemberData(nameof(ManifestsWithNulls))]
    public void AManifestWithNullsIsNoManifest(string json, string logged)
    {
        // This index is sound, so the bundle itself loads and only reading the manifest out of
        // "data/0" can fail.
        string index = """{"format":1,"assets":[{"path":"assetbundlemanifest","type":"manifest","entry":"data/0","builder":""}],"scenes":[]}""";
        AssetBundle? bundle = AssetBundle.LoadFromFile(Write("AssetBundle", RawBundle(index, ("data/0", Encoding.UTF8.GetBytes(json)))));

        Assert.NotNull(bundle);
        Assert.Null(bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName));
        Assert.Single(game.LogEntries, e => e.Text.Contains(logged));
        bundle.Unload(true);
    }

    [Fact]
    public void AnEntryWhoseDataDoesNotMatchItsCrcIsRefused()
    {
        // Data entries are numbered in the order added, so "data/1" holds b.txt.
        byte[] bytes = new AssetBundleWriter().AddText("a.txt", "fine").AddText("b.txt", "also fine").ToBytes();
        // Rewrite the recorded CRC of the data entry "data/1" in the central directory.
        byte[] name = Encoding.ASCII.GetBytes("data/1");
        // The name stands in the entry's local header and again in the central directory near the
        // end of the file, so its last occurrence is the central one. Searching back from there
        // for the signature 50 4B 01 02 finds the start of that entry's record.
        int central = LastIndexOf(bytes, [0x50, 0x4B, 0x01, 0x02], LastIndexOf(bytes, name, bytes.Length));
        // In a central directory record the CRC-32 begins at offset 16; changing one of its bytes
        // is enough for a mismatch, and the data stays intact.
        bytes[central + 16] ^= 0x5A;
        string path = Write("crc", bytes);

        AssetBundle? bundle = AssetBundle.LoadFromFile(path);
        Assert.NotNull(bundle);
        // The bundle opens and its other entry loads, so the CRC is checked for each entry when it
        // is read, not for all on opening.
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("a")!.Text);
        Assert.Null(bundle.LoadAsset<TextAsset>("b"));
        Assert.True(game.LogContains("could not read b.txt"), string.Join("\n", game.LogEntries.Select(e => e.Text)));
    }

    [Fact]
    public void AnEntryThatExpandsPastTheCapIsRefusedWithoutUnpackingIt()
    {
        // One byte over the cap. The zeros compress so well that the file stays under 1 MiB (1 <<
        // 20 bytes), as checked below.
        byte[] huge = new byte[AssetBundle.MaxEntryBytes + 1];
        string path = Write("bomb", new AssetBundleWriter().AddText("a.txt", "fine").AddBytes("big.bin", huge).ToBytes());
        huge = Array.Empty<byte>();
        Assert.True(new FileInfo(path).Length < 1 << 20);

        AssetBundle? bundle = AssetBundle.LoadFromFile(path);
        Assert.NotNull(bundle);
        // This counter only grows and covers only the current thread, so a garbage collection
        // cannot hide an allocation. The refusal may cost at most 8 MiB (8 << 20), which leaves
        // room for small buffers but not for unpacking the entry.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAsset<TextAsset>("big"));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 8 << 20);
        Assert.True(game.LogContains("could not read big.bin"));
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("a")!.Text);
    }

    [Fact]
    public void MutatedBundlesNeverThrowHangOrStayHalfLoaded()
    {
        var png = new Texture2D(6, 5);
        png.Fill(new Color32(9, 90, 190, 255));
        // The samples lead the mutations into different readers: text, texture and scene from the
        // normal writer, then a manifest, then a small handmade archive.
        byte[][] samples =
        {
            new AssetBundleWriter().AddText("a.txt", "some text").AddTexture("t.png", png.EncodeToPNG()).AddScene("Fuzzed", "s").ToBytes(),
            AssetBundleWriter.ManifestBundle([new AssetBundleManifestEntry("a", Hash128.Parse("0123456789abcdef0123456789abcdef"), ["b"])]),
            RawBundle("""{"format":1,"assets":[{"path":"x.txt","type":"text","entry":"data/0","builder":""}],"scenes":[]}""", ("data/0", "x"u8.ToArray())),
        };

        int loaded = 0;
        // The fixed seed makes a run repeatable, so an input that fails can be produced again.
        ByteFuzzer.Run(samples, seed: 2202, count: 2500, TimeSpan.FromMilliseconds(500), 160L << 20, input =>
        {
            AssetBundle? bundle = AssetBundle.FromBytes(input, "fuzz", 0, out string? error);
            if (bundle is null)
            {
                // A null bundle must always come with a reason for the caller to report.
                Assert.NotNull(error);
                return;
            }

            loaded++;
            foreach (string asset in bundle.GetAllAssetNames())
            {
                // Asking for the base type lets an asset of whatever kind be read. The result is
                // ignored, since null is a fair answer for damaged data and only an exception
                // fails the test.
                bundle.LoadAsset(asset, typeof(EngineObject));
            }

            // Each input must start with nothing loaded; a bundle left over here would also fail
            // the check after the run.
            bundle.Unload(true);
        });

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // Of the 2500 inputs at least one must load and at least one be refused; otherwise one of
        // the two paths above was not tested at all.
        Assert.InRange(loaded, 1, 2499);
    }

    [Fact]
    public void MutatedIndexesInSoundArchivesNeverThrowOrStayHalfLoaded()
    {
        // The archive around the index stays whole, so the mutations reach the index reader itself.
        byte[][] samples =
        {
            """{"format":1,"assets":[{"path":"a.txt","type":"text","entry":"data/0","builder":""},{"path":"t","type":"template","entry":"","builder":"none"}],"scenes":[{"name":"S1","path":"p"}]}"""u8.ToArray(),
            """{"format":1,"assets":[{"path":"assetbundlemanifest","type":"manifest","entry":"data/0","builder":""}],"scenes":[]}"""u8.ToArray(),
        };
        // A valid manifest, used as "data/0" for both samples; where the index calls that entry
        // text, it is simply read as text.
        byte[] payload = """{"bundles":[{"name":"a","hash":"0123456789abcdef0123456789abcdef","dependencies":["b"]}]}"""u8.ToArray();

        ByteFuzzer.Run(samples, seed: 2208, count: 2500, TimeSpan.FromMilliseconds(500), 64L << 20, input =>
        {
            // Bytes that are not valid UTF-8 become replacement characters here, so the index
            // reader always gets well-formed UTF-8 and the damage lies in the JSON.
            byte[] bytes = RawBundle(Encoding.UTF8.GetString(input), ("data/0", payload));
            if (AssetBundle.FromBytes(bytes, "fuzz", 0, out _) is { } bundle)
            {
                // Scene paths are asked for as assets too; they need not give anything, but they
                // must not throw.
                foreach (string asset in bundle.GetAllAssetNames().Concat(bundle.GetAllScenePaths()))
                {
                    bundle.LoadAsset(asset, typeof(EngineObject));
                }

                bundle.Unload(true);
            }
        }, tokens: ByteFuzzer.JsonTokens);

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// Finds the last match that starts before the given position. It throws when there is none, so
    /// a test cannot go on to damage a wrong byte.
    /// </summary>
    private static int LastIndexOf(byte[] data, byte[] wanted, int before)
    {
        for (int i = Math.Min(before, data.Length - wanted.Length) - 1; i >= 0; i--)
        {
            if (data.AsSpan(i, wanted.Length).SequenceEqual(wanted))
            {
                return i;
            }
        }

        throw new InvalidOperationException("not found");
    }
}
