/*
 * Checks the packed-file format of Compress, the zip handling of ZipHelper and the name rules of
 * ContentPaths. Good input must come back unchanged after packing and unpacking. Damaged, lying or
 * escaping input must end in InvalidDataException, or in a log entry where DecompressFile is
 * called. Files are made below the persistent folder of a ContentGame that is new for each test
 * and disposed after it. The last two tests hand mutated samples to ByteFuzzer with fixed seeds,
 * so a failure can be repeated.
 */
using System.IO.Compression;
using AssetBundlePacker;
using Engine.Testing;
using PetHouse.Content;
using PetHouse.Content.Downloads;
using Xunit;

namespace PetHouse.Tests.Content;

public sealed class PackedFileTests : IDisposable
{
    private readonly ContentGame content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Gives a path and creates nothing. An empty name gives the persistent folder itself, since
    /// Path.Combine skips empty parts.
    /// </summary>
    private string Folder(string name) => Path.Combine(content.Game.Folders.PersistentData, name);

    [Fact]
    public void UnpackingIntoALongerFileLeavesExactlyTheUnpackedBytes()
    {
        // The values repeat every 251 bytes, so the data compresses well and a shifted or missing
        // byte still shows.
        byte[] data = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 251)).ToArray();
        Directory.CreateDirectory(Folder("p"));
        string file = Path.Combine(Folder("p"), "bundle");
        File.WriteAllBytes(file, data);

        Assert.True(Compress.CompressFile(file));
        byte[] packed = File.ReadAllBytes(file + ".7z");
        // The header stores the unpacked length as eight bytes from offset 5, after one byte and a
        // four-byte window size.
        Assert.Equal(data.LongLength, BitConverter.ToInt64(packed, 5));
        // The target is now 20000 bytes long. Writing 5000 bytes over its start without cutting it
        // would leave 15000 old bytes at the end.
        File.WriteAllBytes(file, new byte[20000]);
        Compress.DecompressFile(file + ".7z");

        Assert.Equal(data, File.ReadAllBytes(file));
        // ".7z" counts anywhere in the name, not just at the end, and each occurrence is removed
        // to get the default name: "a.7zb.7z" becomes "ab".
        Assert.True(Compress.IsCompressFile("a.7z.b"));
        Assert.Equal("ab", Compress.GetDefaultFileName("a.7zb.7z"));
    }

    [Fact]
    public void ABrokenPackedFileIsLoggedAndThrowsNothing()
    {
        Directory.CreateDirectory(Folder("p"));
        // The header's length field alone ends at byte 13, so three bytes cannot hold a header.
        File.WriteAllBytes(Path.Combine(Folder("p"), "x.7z"), new byte[] { 1, 2, 3 });

        Compress.DecompressFile(Path.Combine(Folder("p"), "x.7z"));

        Assert.False(File.Exists(Path.Combine(Folder("p"), "x")));
        Assert.True(content.Game.LogContains("shorter than its header"));
    }

    [Fact]
    public void AZippedTreeUnpacksToTheSameFiles()
    {
        string source = Folder("src");
        Directory.CreateDirectory(Path.Combine(source, "a", "b"));
        File.WriteAllText(Path.Combine(source, "top.txt"), "top");
        File.WriteAllText(Path.Combine(source, "a", "b", "deep.txt"), "deep");

        ZipHelper.CreateZip(source, Folder("tree.zip"));
        ZipHelper.UnzipFile(Folder("tree.zip"), Folder("out") + "/");

        Assert.Equal("top", File.ReadAllText(Path.Combine(Folder("out"), "top.txt")));
        Assert.Equal("deep", File.ReadAllText(Path.Combine(Folder("out"), "a", "b", "deep.txt")));
        using ZipArchive zip = ZipFile.OpenRead(Folder("tree.zip"));
        // Entry names are relative to the zipped folder, without "src" itself, and use forward
        // slashes.
        Assert.Contains(zip.Entries, e => e.FullName == "a/b/deep.txt");
    }

    /// <summary>
    /// Covers a parent step at the start, one that first enters a folder and then climbs past it,
    /// an absolute path, backslashes and a drive letter. The last two have to be refused even on
    /// systems where these are ordinary characters in a file name.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("a\\..\\..\\evil.txt")]
    [InlineData("C:/evil.txt")]
    public void AZipEntryThatWouldEscapeTheTargetIsRefused(string name)
    {
        string zipPath = Folder("evil.zip");
        Directory.CreateDirectory(Folder(string.Empty));
        using (ZipArchive zip = ZipFile.Open(zipPath, ZipArchiveMode.Create))
        {
            using StreamWriter writer = new(zip.CreateEntry(name).Open());
            writer.Write("evil");
        }

        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipFile(zipPath, Folder("target/inner") + "/"));

        // Searches the whole data root, because a step up from target/inner would land beside the
        // target and not in it.
        Assert.Empty(Directory.GetFiles(content.Game.DataRoot, "evil.txt", SearchOption.AllDirectories));
    }

    [Fact]
    public void AZipEntryMarkedAsASymbolicLinkIsUnpackedAsAPlainFileAndNothingGoesThroughIt()
    {
        string zipPath = Folder("link.zip");
        Directory.CreateDirectory(Folder(string.Empty));
        Directory.CreateDirectory(Folder("outside"));
        using (ZipArchive zip = ZipFile.Open(zipPath, ZipArchiveMode.Create))
        {
            ZipArchiveEntry link = zip.CreateEntry("link");
            // The Unix mode sits in the upper 16 bits of the attributes. The constant is larger
            // than int.MaxValue, so the cast needs unchecked to compile.
            link.ExternalAttributes = unchecked((int)0xA1FF0000); // a Unix symbolic link, mode 777
            using (StreamWriter writer = new(link.Open()))
            {
                writer.Write(Folder("outside"));
            }

            using StreamWriter through = new(zip.CreateEntry("link/evil.txt").Open());
            through.Write("evil");
        }

        // "link" is written as an ordinary file, so "link/evil.txt" finds a file where it needs a
        // folder and the unpacking fails.
        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipFile(zipPath, Folder("target") + "/"));

        // LinkTarget is null for anything that is not a link. Had a link been made, the second
        // entry would have landed in "outside", which must stay empty.
        Assert.Null(new FileInfo(Path.Combine(Folder("target"), "link")).LinkTarget);
        Assert.Empty(Directory.GetFiles(Folder("outside")));
    }

    /// <summary>
    /// Dots inside a segment are fine, as in "a.b". An empty name, an empty segment, "." or ".." as
    /// a segment, a leading slash, a backslash or a colon makes the name unsafe.
    /// </summary>
    [Theory]
    [InlineData("mainapp/ui", true)]
    [InlineData("mainapp/ui/a.b", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/../b", false)]
    [InlineData("/abs", false)]
    [InlineData("a\\b", false)]
    [InlineData("D:x", false)]
    [InlineData("a//b", false)]
    [InlineData("a/./b", false)]
    public void OnlyRelativeNamesWithPlainSegmentsAreSafe(string name, bool safe)
    {
        Assert.Equal(safe, ContentPaths.IsSafeRelative(name));
        // Join has to agree with the check: it gives null for a refused name, so callers must
        // handle null before using the path.
        Assert.Equal(safe, ContentPaths.Join(Folder("root"), name) is not null);
    }

    /// <summary>
    /// The first three rows claim more than the limit, the third by a single byte. The fourth has a
    /// modest length but a huge window, and the fifth a length within the limit that a file of 110
    /// bytes cannot back up.
    /// </summary>
    public static TheoryData<string, long, uint> LyingHeaders() => new()
    {
        // What the header claims: the unpacked length and the decoder's window.
        { "more than the", 1L << 40, 1 << 16 },
        { "more than the", 8L << 30, 1 << 16 },
        { "more than the", Compress.MaxUnpackedBytes + 1, 1 << 16 },
        { "The packed file", 1000, uint.MaxValue },
        { "The packed file", 64L << 20, 1 << 16 },
    };

    [Theory]
    [MemberData(nameof(LyingHeaders))]
    public void APackedFileThatLiesAboutItsSizeIsRefusedBeforeAllocating(string logged, long length, uint window)
    {
        // 110 bytes in all, as the file that used to make the game allocate gigabytes.
        byte[] packed = Compress.Pack(Enumerable.Range(0, 400).Select(i => (byte)(i * 31)).ToArray())[..110];
        // Only the header is falsified, the window at bytes 1 to 4 and the length at bytes 5 to
        // 12; the stream behind it is the start of a real one.
        BitConverter.TryWriteBytes(packed.AsSpan(1, 4), window);
        BitConverter.TryWriteBytes(packed.AsSpan(5, 8), length);
        Directory.CreateDirectory(Folder("p"));
        string file = Path.Combine(Folder("p"), "lie.7z");
        File.WriteAllBytes(file, packed);

        // The counter belongs to this thread, so tests running in parallel do not add to it. It is
        // read after the file is written, to leave the preparation out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Compress.DecompressFile(file);

        // 8 MiB leaves room for small buffers but lies far below the smallest claim that would
        // hurt, the 64 MiB of the last row.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 8L << 20);
        Assert.False(File.Exists(Path.Combine(Folder("p"), "lie")));
        Assert.True(content.Game.LogContains(logged), string.Join("\n", content.Game.LogEntries.Select(e => e.Text)));
        // DecompressFile logs the failure, while Unpack throws it for the same bytes.
        Assert.Throws<InvalidDataException>(() => Compress.Unpack(packed));
    }

    /// <summary>
    /// The first three rows need one name to be both a file and a folder, in different orders. The
    /// fourth is a single segment of 304 characters, and the fifth has segments of 200 each but
    /// about 6000 characters in all.
    /// </summary>
    public static TheoryData<string[]> ClashingNames() => new()
    {
        new[] { "a", "a/b.txt" },
        new[] { "a/", "a" },
        new[] { "a/b.txt", "a" },
        new[] { new string('n', 300) + ".txt" },
        new[] { string.Join('/', Enumerable.Repeat(new string('d', 200), 30)) + "/x.txt" },
    };

    [Theory]
    [MemberData(nameof(ClashingNames))]
    public void ClashingOrOverlongZipNamesGiveTheDocumentedFailure(string[] names)
    {
        string zipPath = Folder("clash.zip");
        Directory.CreateDirectory(Folder(string.Empty));
        using (ZipArchive zip = ZipFile.Open(zipPath, ZipArchiveMode.Create))
        {
            foreach (string name in names)
            {
                ZipArchiveEntry entry = zip.CreateEntry(name);
                // A name ending in a slash stands for a folder, so it gets an entry without
                // content.
                if (!name.EndsWith('/'))
                {
                    using StreamWriter writer = new(entry.Open());
                    writer.Write("x");
                }
            }
        }

        // Callers rely on one exception type, so whatever the file system reports for these names
        // has to arrive as InvalidDataException.
        var e = Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipFile(zipPath, Folder("target") + "/"));
        Assert.Contains("could not be unpacked", e.Message);
    }

    [Fact]
    public void MutatedPackedFilesFailOnlyAsDocumented()
    {
        // The samples differ in kind, with repetitive text, less regular bytes and an empty input,
        // so the mutations start from different streams.
        byte[][] samples =
        {
            Compress.Pack(System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("pet house bundle data ", 40)))),
            Compress.Pack(Enumerable.Range(0, 3000).Select(i => (byte)(i * i % 253)).ToArray()),
            Compress.Pack(Array.Empty<byte>()),
        };

        // Found by this test (seed 2205, input 0): a damaged stream threw the decoder's own exception.
        Assert.Throws<InvalidDataException>(() => Compress.Unpack(ByteFuzzer.Mutate(samples, 2205, 0)));

        // A mutated input may still unpack, and then just the size limit is checked. If it fails,
        // InvalidDataException is the one failure the filter accepts.
        ByteFuzzer.Run(samples, seed: 2205, count: 3000, TimeSpan.FromMilliseconds(500), 160L << 20, input =>
        {
            byte[] unpacked = Compress.Unpack(input);
            Assert.True(unpacked.LongLength <= Compress.MaxUnpackedBytes);
        }, e => e is InvalidDataException);
    }

    [Fact]
    public void MutatedZipFilesFailOnlyAsDocumented()
    {
        string source = Folder("tree");
        Directory.CreateDirectory(Path.Combine(source, "sub", "deeper"));
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha alpha alpha");
        File.WriteAllText(Path.Combine(source, "sub", "b.json"), "{\"b\":[1,2,3]}");
        File.WriteAllBytes(Path.Combine(source, "sub", "deeper", "c.bin"), Enumerable.Range(0, 700).Select(i => (byte)i).ToArray());
        ZipHelper.CreateZip(source, Folder("tree.zip"));
        byte[][] samples = { File.ReadAllBytes(Folder("tree.zip")) };
        int run = 0;

        ByteFuzzer.Run(samples, seed: 2206, count: 1500, TimeSpan.FromMilliseconds(1000), 160L << 20, input =>
        {
            // Each input gets its own numbered folder, so leftovers of one run cannot clash with
            // the entries of the next.
            string dir = Folder("fuzz" + run++);
            File.WriteAllBytes(dir + ".zip", input);
            try
            {
                ZipHelper.UnzipFile(dir + ".zip", dir + "/");
                Assert.True(ContentPaths.IsUnder(Path.GetFullPath(dir), Path.Combine(dir, "a.txt")));
            }
            finally
            {
                // Runs also when UnzipFile throws. Without this clean-up the check after the
                // fuzzing would find this input's own zip or folder and take it for an escaped
                // file.
                File.Delete(dir + ".zip");
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, true);
                }
            }
        }, e => e is InvalidDataException);

        // Nothing was written next to the target folders.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(Folder(string.Empty)), f => Path.GetFileName(f).StartsWith("fuzz", StringComparison.Ordinal));
    }
}
