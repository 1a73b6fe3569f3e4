using System.IO.Compression;
using AssetBundlePacker;
using PetHouse.Content;
using PetHouse.Content.Downloads;
using Xunit;

namespace PetHouse.Tests.Content;

public sealed class PackedFileTests : IDisposable
{
    private readonly ContentGame content = new();

    public void Dispose() => content.Dispose();

    private string Folder(string name) => Path.Combine(content.Game.Folders.PersistentData, name);

    [Fact]
    public void UnpackingIntoALongerFileLeavesExactlyTheUnpackedBytes()
    {
        byte[] data = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 251)).ToArray();
        Directory.CreateDirectory(Folder("p"));
        string file = Path.Combine(Folder("p"), "bundle");
        File.WriteAllBytes(file, data);

        Assert.True(Compress.CompressFile(file));
        byte[] packed = File.ReadAllBytes(file + ".7z");
        Assert.Equal(data.LongLength, BitConverter.ToInt64(packed, 5));
        File.WriteAllBytes(file, new byte[20000]);
        Compress.DecompressFile(file + ".7z");

        Assert.Equal(data, File.ReadAllBytes(file));
        Assert.True(Compress.IsCompressFile("a.7z.b"));
        Assert.Equal("ab", Compress.GetDefaultFileName("a.7zb.7z"));
    }

    [Fact]
    public void ABrokenPackedFileIsLoggedAndThrowsNothing()
    {
        Directory.CreateDirectory(Folder("p"));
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
        Assert.Contains(zip.Entries, e => e.FullName == "a/b/deep.txt");
    }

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

        Assert.Empty(Directory.GetFiles(content.Game.DataRoot, "evil.txt", SearchOption.AllDirectories));
    }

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
        Assert.Equal(safe, ContentPaths.Join(Folder("root"), name) is not null);
    }
}
