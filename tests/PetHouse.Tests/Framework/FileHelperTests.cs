/*
 * Checks path handling, sizes, checksums, copying, deleting and JSON records against real files.
 * Each test works in a "files" folder under the data root of its own harness, and Make fills it
 * with files of a chosen size. Failure cases are judged by the returned value, by what is left on
 * disk and, in several tests, by the log. The copy that runs as a routine also needs a component
 * to start it and frames to finish it.
 */
using Engine.Logging;
using Engine.Routines;
using Engine.Testing;
using PetHouse.Framework.Files;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class FileHelperTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly string root;

    public FileHelperTests()
    {
        root = Path.Combine(game.DataRoot, "files");
        Directory.CreateDirectory(root);
        game.BuildScene("Empty", _ => { });
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The content is all zeros, so the byte count is what tells files apart: after a copy, the
    /// size of the target shows which file won.
    /// </summary>
    private string Make(string relative, int bytes = 10)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[bytes]);
        return path;
    }

    /// <summary>
    /// Backslashes become slashes, then the text after the last occurrence of the root is returned
    /// without its leading slash. In "x/game/1/game/2" the root "game" occurs twice, so only "2"
    /// remains. Without a match the whole path comes back with slashes.
    /// </summary>
    [Theory]
    [InlineData("C:/game", "C:\\game\\a\\b.txt", "a/b.txt")]
    [InlineData("D:/other", "C:\\game\\a\\b.txt", "C:/game/a/b.txt")]
    [InlineData("C:/game", "C:\\game", "")]
    [InlineData("game", "x/game/1/game/2", "2")]
    public void RelativePathIsTheTextAfterTheLastRoot(string rootPath, string absolute, string expected) =>
        Assert.Equal(expected, FileHelper.AbsoluteToRelativePath(rootPath, absolute));

    /// <summary>
    /// The search for the dot does not stop at slashes: "a/b.c/d" is cut at the dot in the folder
    /// name and gives "a/b". A name without a dot is returned whole.
    /// </summary>
    [Theory]
    [InlineData("readme", "readme")]
    [InlineData("a/b.c/d", "a/b")]
    [InlineData("bundle.tar.gz", "bundle.tar")]
    public void PathWithoutExtensionCutsAtTheLastDot(string name, string expected) =>
        Assert.Equal(expected, FileHelper.GetPathWithoutExtension(name));

    [Fact]
    public void SizesChecksumsAndWrites()
    {
        Make("tree/a.bin", 1500);
        Make("tree/sub/b.bin", 1500);
        Make("tree/sub/small.bin", 1000);
        // The result fits whole units of 1024 bytes counted file by file: 1 + 1 + 0 = 2. Adding
        // the 4000 bytes first and then dividing would give 3.
        Assert.Equal(2, FileHelper.GetAllFileSize(Path.Combine(root, "tree")));
        Assert.Equal(0, FileHelper.GetAllFileSize(Path.Combine(root, "none")));
        Assert.Equal(1500, FileHelper.GetFileSize(Path.Combine(root, "tree/a.bin")));
        Assert.Equal(0, FileHelper.GetFileSize(Path.Combine(root, "none.bin")));
        Assert.Equal(0u, FileHelper.GetFileCrc(Path.Combine(root, "none.bin")));

        string empty = Path.Combine(root, "new/folder/empty.bin");
        // Null data still creates the missing folders and an empty file, whatever length is
        // passed.
        FileHelper.WriteBytesToFile(empty, null, 5);
        Assert.Equal(0, new FileInfo(empty).Length);

        string text = Path.Combine(root, "deep/t.txt");
        FileHelper.WriteTextToFile(text, "héllo");
        // The expected bytes have no byte order mark, so the text must be written as bare UTF-8.
        Assert.Equal("héllo"u8.ToArray(), File.ReadAllBytes(text));
        Assert.NotEqual(0u, FileHelper.GetFileCrc(text));
    }

    [Fact]
    public void ADirectoryCopyThatFailsAnswersFalse()
    {
        Make("src/a.txt");
        // A file stands where the target folder should be, so the folder cannot be created. The
        // copy must log this and answer false instead of throwing.
        string blocker = Make("dest-is-a-file");

        Assert.False(FileHelper.CopyDirectoryAllChildren(Path.Combine(root, "src"), blocker, null, null, false, null));
        Assert.True(game.LogContains("Folder copy failed", LogLevel.Error));
        Assert.False(FileHelper.CopyDirectoryAllChildren(Path.Combine(root, "missing"), Path.Combine(root, "out"), null, null, false, null));
    }

    [Fact]
    public void ADirectoryCopySkipsIgnoredItemsAndKeepsExistingTargetsUnlessCovering()
    {
        Make("src/a.txt", 1);
        Make("src/b.meta", 1);
        Make("src/skip/c.txt", 1);
        Make("src/empty/d.meta", 1);
        Make("src/keep/e.txt", 1);
        string dest = Path.Combine(root, "dest");
        Make("dest/a.txt", 7);
        var reported = new List<string>();

        // Only keep/e.txt is copied and reported. The existing a.txt keeps its 7 bytes, b.meta is
        // ignored by its ending and "skip" by its name, and "empty" holds nothing but an ignored
        // file, so its folder is not created either.
        Assert.True(FileHelper.CopyDirectoryAllChildren(Path.Combine(root, "src"), dest, new[] { ".meta" }, new[] { "skip" }, false, reported.Add));

        Assert.Equal(7, new FileInfo(Path.Combine(dest, "a.txt")).Length);
        Assert.Equal(new[] { Path.Combine(dest, "keep", "e.txt") }, reported);
        Assert.False(Directory.Exists(Path.Combine(dest, "skip")));
        Assert.False(Directory.Exists(Path.Combine(dest, "empty")));

        // With covering on, the 1-byte source replaces the 7-byte target. Null is accepted for
        // both ignore lists.
        Assert.True(FileHelper.CopyDirectoryAllChildren(Path.Combine(root, "src"), dest, null, null, true, reported.Add));
        Assert.Equal(1, new FileInfo(Path.Combine(dest, "a.txt")).Length);
    }

    [Fact]
    public void DeleteFilesJoinsWithThePlatformSeparatorAndCopyFileNeedsASource()
    {
        Make("del/x.bin");
        Assert.True(FileHelper.DeleteFiles(Path.Combine(root, "del"), "x.bin"));
        Assert.False(File.Exists(Path.Combine(root, "del", "x.bin")));
        // The file is already gone, so the second delete answers false, as does one in a folder
        // that does not exist.
        Assert.False(FileHelper.DeleteFiles(Path.Combine(root, "del"), "x.bin"));
        Assert.False(FileHelper.DeleteFiles(Path.Combine(root, "nowhere"), "x.bin"));

        Assert.False(FileHelper.CopyFile(Path.Combine(root, "none"), Path.Combine(root, "c/none"), true));
        string src = Make("c/src.bin", 3);
        Assert.True(FileHelper.CopyFile(src, Path.Combine(root, "c2/deeper/copy.bin"), false));
        // The first copy created the missing folders and the target. Now that the target exists, a
        // copy without overwriting is refused.
        Assert.False(FileHelper.CopyFile(src, Path.Combine(root, "c2/deeper/copy.bin"), false));
        Assert.True(game.LogContains("Copy of", LogLevel.Error));
    }

    [Fact]
    public void StreamingAssetCopiesReadPlainPathsAsFileUrls()
    {
        string src = Make("streaming/data.bin", 42);
        string dest = Path.Combine(root, "out/copied.bin");

        FileHelper.SyncCopyStreamingAssetsToFile(src, dest);
        Assert.Equal(42, new FileInfo(dest).Length);

        string routed = Path.Combine(root, "out/routed.bin");
        var runner = new Engine.Core.SceneObject("runner").AddComponent<Runner>();
        // This variant is an enumerator, so it does its work only while a component runs it and
        // frames are stepped. The synchronous one above has finished when it returns.
        Routine routine = runner.StartRoutine(FileHelper.CopyStreamingAssetsToFile(src, routed));
        Assert.True(StepUntilDone(routine));
        Assert.Equal(42, new FileInfo(routed).Length);

        // A missing source must not leave an empty target behind; the failure appears only in the
        // log, with the source path.
        FileHelper.SyncCopyStreamingAssetsToFile(Path.Combine(root, "missing.bin"), Path.Combine(root, "out/never.bin"));
        Assert.False(File.Exists(Path.Combine(root, "out/never.bin")));
        Assert.True(game.LogContains(" src:" + Path.Combine(root, "missing.bin"), LogLevel.Error), string.Join("\n", game.LogEntries.Select(e => e.Level + " " + e.Text)));
    }

    [Fact]
    public void JsonRecordsRoundTripAndBadTextGivesNull()
    {
        string file = Path.Combine(root, "records/cache.json");
        Assert.True(LeanJsonWriter.WriteToFile(new CacheRecord { name = "a", size = 3 }, file));
        // These three bytes are the UTF-8 byte order mark, which the writer must not put in front
        // of the record.
        Assert.False(File.ReadAllBytes(file).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));

        CacheRecord? read = LeanJsonReader.ReadFromFile<CacheRecord>(file);
        Assert.Equal(("a", 3), (read!.name, read.size));
        Assert.Null(LeanJsonReader.ReadFromFile<CacheRecord>(Path.Combine(root, "none.json")));
        Assert.Null(LeanJsonReader.ReadFromString<CacheRecord>(""));

        CacheRecord? kept = new() { name = "kept" };
        // When parsing fails, the overload with ref answers false and leaves the caller's object
        // in place instead of setting it to null.
        Assert.False(LeanJsonReader.ReadFromString(ref kept, "{ not json"));
        Assert.Equal("kept", kept!.name);
        Assert.True(game.LogContains("\n", LogLevel.Error));
    }

    /// <summary>The read runs off the main thread: step frames until the routine has finished with it.</summary>
    private bool StepUntilDone(Routine routine)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // The limit is wall time, so a read that never ends fails the test after 20 seconds
        // instead of blocking it. The short sleep gives the reading thread time between frames.
        while (routine.IsRunning && limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Step();
            Thread.Sleep(1);
        }

        return !routine.IsRunning;
    }

    public sealed class CacheRecord
    {
        public string name = string.Empty;
        public int size;
    }

    /// <summary>
    /// It has no code of its own and exists because StartRoutine is called on a component.
    /// </summary>
    private sealed class Runner : Engine.Core.Behaviour
    {
    }
}
