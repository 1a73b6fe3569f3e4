/*
 * Drives the static Preferences through a running EngineHarness and checks both the values read
 * back and the files left on disk. The usual path is to set values or plant bytes in the
 * preferences file, end the session, and read again in the next one. How the session ends matters:
 * Restart quits in order, so pending changes are written, while Kill drops them. Two neighbours of
 * the file take part: the .tmp path that a save writes through, and the .corrupt path that keeps
 * damaged content.
 */
using Engine.Logging;
using Engine.Storage;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts its own
    /// harness and Dispose ends it.
    /// </summary>
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    private string PreferencesFile => game.Folders.PreferencesFile;

    [Fact]
    public void TypedValuesReadBackAndOtherTypesReadAsTheDefault()
    {
        Preferences.SetInt("i", 3);
        Preferences.SetFloat("f", 1.5f);
        Preferences.SetString("s", "x");

        Assert.Equal(3, Preferences.GetInt("i"));
        Assert.Equal(1.5f, Preferences.GetFloat("f"));
        Assert.Equal("x", Preferences.GetString("s"));

        // No conversion happens between types: the int 3 stored under "i", read as a float, gives
        // the caller's 7 and not 3.
        Assert.Equal(7f, Preferences.GetFloat("i", 7f));
        Assert.Equal("d", Preferences.GetString("i", "d"));
        Assert.Equal(9, Preferences.GetInt("f", 9));
        Assert.Equal(9, Preferences.GetInt("s", 9));
        Assert.Equal(0, Preferences.GetInt("missing"));
        Assert.Equal(0f, Preferences.GetFloat("missing"));
        Assert.Equal(string.Empty, Preferences.GetString("missing"));
        Assert.Equal(4, Preferences.GetInt("missing", 4));

        // A new type replaces the old value.
        Preferences.SetString("i", "now text");
        Assert.Equal(-1, Preferences.GetInt("i", -1));
        Assert.Equal("now text", Preferences.GetString("i"));
    }

    [Fact]
    public void HasDeleteAndDeleteAllAndTheyLastAcrossARestart()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.SetInt("c", 3);
        Assert.True(Preferences.HasKey("a"));

        Preferences.DeleteKey("a");
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(-1, Preferences.GetInt("a", -1));
        // The deletion must reach the file: a stays gone in the next session while b is still 2.
        game.Restart();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Preferences.GetInt("b"));

        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("b"));
        game.Restart();
        Assert.False(Preferences.HasKey("b"));
        Assert.False(Preferences.HasKey("c"));
    }

    [Fact]
    public void ValuesSurviveARestartExactly()
    {
        Preferences.SetInt("max", int.MaxValue);
        Preferences.SetInt("min", int.MinValue);
        // A third has no finite binary form and float.Epsilon is the smallest positive float, so
        // writing too few digits would bring back a different value.
        Preferences.SetFloat("third", 1f / 3f);
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("tiny", float.Epsilon);
        Preferences.SetString("text", "小猫 \"quoted\"\n\\ tab\t");
        Preferences.SetString("empty", string.Empty);

        game.Restart();

        Assert.Equal(int.MaxValue, Preferences.GetInt("max"));
        Assert.Equal(int.MinValue, Preferences.GetInt("min"));
        Assert.Equal(1f / 3f, Preferences.GetFloat("third"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        Assert.Equal(float.Epsilon, Preferences.GetFloat("tiny"));
        Assert.Equal("小猫 \"quoted\"\n\\ tab\t", Preferences.GetString("text"));
        // A stored empty string is a value of its own: the key exists and the default "d" is not
        // used.
        Assert.True(Preferences.HasKey("empty"));
        Assert.Equal(string.Empty, Preferences.GetString("empty", "d"));
    }

    [Fact]
    public void ChangesReachTheFileOnSaveAndAtQuitButNotWhenKilled()
    {
        Preferences.SetInt("saved", 1);
        Preferences.Save();
        Preferences.SetInt("unsaved", 2);
        // Kill ends the session without a save, so only the value written by the explicit Save is
        // there in the next one.
        game.Kill();
        Assert.Equal(1, Preferences.GetInt("saved"));
        Assert.False(Preferences.HasKey("unsaved"));

        Preferences.SetInt("atQuit", 3);
        game.Runtime.Quit();
        Assert.Contains("atQuit", File.ReadAllText(PreferencesFile));
    }

    [Fact]
    public void ADamagedFileFallsBackToTheBackupAndTheBackupIsKept()
    {
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Preferences.SetInt("a", 2);
        Preferences.Save();
        // The second Save left the first file as the backup, so a = 1 can be recovered and a = 2
        // is lost with this cut-off text. Kill follows because it writes nothing over the damage.
        File.WriteAllText(PreferencesFile, "{\"a\":{\"t\":\"i\",\"v\":");
        game.Kill();

        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.True(game.LogContains("restored from the backup", LogLevel.Warning));

        // The repair keeps the good backup rather than backing up the damaged file.
        game.Restart();
        Assert.Equal(1, Preferences.GetInt("a"));
        // Damaging the file a second time shows that the backup still holds 1; had the repair
        // copied the cut-off file over it, nothing readable would be left.
        File.WriteAllText(PreferencesFile, "garbage");
        game.Kill();
        Assert.Equal(1, Preferences.GetInt("a"));
    }

    /// <summary>
    /// The fourth row holds a whole entry for a but lacks the outer closing brace. The key must
    /// still be absent, so nothing read before the error may be kept.
    /// </summary>
    public static TheoryData<string> Unreadable() => new()
    {
        "",
        "not json",
        "[1,2]",
        "{\"a\":{\"t\":\"i\",\"v\":1}",
        "\u0000\u0001\u0002",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void ADamagedFileWithoutBackupStartsEmptyWithALogLine(string content)
    {
        File.WriteAllText(PreferencesFile, content);
        game.Kill();

        Assert.False(Preferences.HasKey("a"));
        Assert.True(game.LogContains("starting with empty preferences", LogLevel.Error));

        game.Restart();
        // The damaged text must be found unchanged under .corrupt, and the value set next must
        // load without the error, which shows that a sound file took its place.
        Assert.Equal(content, File.ReadAllText(PreferencesFile + ".corrupt"));
        Assert.False(Preferences.HasKey("a"));
        game.ClearLog();
        Preferences.SetInt("a", 5);
        game.Restart();
        Assert.Equal(5, Preferences.GetInt("a"));
        Assert.False(game.LogContains("starting with empty preferences"));
    }

    /// <summary>
    /// Joins text and raw bytes into one file image. Text becomes UTF-8 and anything else must be a
    /// byte[], or the cast throws; the raw parts bring in sequences that encoding a string would
    /// not produce.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string text ? System.Text.Encoding.UTF8.GetBytes(text) : (byte[])p).ToArray();

    /// <summary>Files that are sound JSON but for bytes that are not UTF-8.</summary>
    public static TheoryData<string, byte[]> NotUtf8() => new()
    {
        { "a stray byte in a value", Bytes("{\"a\":{\"t\":\"i\",\"v\":9},\"s\":{\"t\":\"s\",\"v\":\"x", new byte[] { 0xFF }, "\"}}") },
        { "a lead byte without its tail in a key", Bytes("{\"a\":{\"t\":\"i\",\"v\":9},\"k", new byte[] { 0xC3 }, "\":{\"t\":\"i\",\"v\":1}}") },
        { "an overlong slash", Bytes("{\"a\":{\"t\":\"s\",\"v\":\"", new byte[] { 0xC0, 0xAF }, "\"}}") },
        { "an encoded surrogate", Bytes("{\"a\":{\"t\":\"s\",\"v\":\"", new byte[] { 0xED, 0xA0, 0x80 }, "\"}}") },
        { "a tail byte first", Bytes(new byte[] { 0x80 }, "{\"a\":{\"t\":\"i\",\"v\":9}}") },
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void AFileThatIsNotUtf8FallsBackToTheBackupIsKeptAsideAndPreferencesWorkOn(string damage, byte[] content)
    {
        // Two saves leave a = 1 in the backup. Several inputs carry a = 9 beside the bad byte, so
        // reading 1 shows that the backup supplied the value and the damaged file did not.
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Preferences.SetInt("a", 2);
        Preferences.Save();
        File.WriteAllBytes(PreferencesFile, content);
        game.Kill();

        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.True(game.LogContains("not valid UTF-8", LogLevel.Warning), damage);
        Assert.True(game.LogContains("restored from the backup", LogLevel.Warning), damage);

        Preferences.SetInt("b", 3);
        // The log is cleared here so that the last assertion covers just the quit and the new
        // session: the repaired file must load without a warning.
        game.ClearLog();
        game.Restart();
        Assert.Equal(content, File.ReadAllBytes(PreferencesFile + ".corrupt"));
        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.Equal(3, Preferences.GetInt("b"));
        Assert.DoesNotContain(game.LogEntries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AFileWithAByteOrderMarkReadsAsWithout()
    {
        // EF BB BF is the UTF-8 byte order mark. No save came before, so no backup can stand in
        // for a failed read.
        File.WriteAllBytes(PreferencesFile, Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, "{\"a\":{\"t\":\"i\",\"v\":4},\"s\":{\"t\":\"s\",\"v\":\"小猫\"}}"));
        game.Kill();

        Assert.Equal(4, Preferences.GetInt("a"));
        Assert.Equal("小猫", Preferences.GetString("s"));
        Assert.DoesNotContain(game.LogEntries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ADamagedEntryIsSkippedAndTheOthersKept()
    {
        // The JSON is sound but four entries cannot be used: 1e30 does not fit an int, q is not a
        // known type, x is not a float and 7 is not an object. The entries good and s around them
        // survive.
        File.WriteAllText(PreferencesFile,
            "{\"good\":{\"t\":\"i\",\"v\":4},\"huge\":{\"t\":\"i\",\"v\":1e30},\"odd\":{\"t\":\"q\",\"v\":1},"
            + "\"f\":{\"t\":\"f\",\"v\":\"x\"},\"flat\":7,\"s\":{\"t\":\"s\",\"v\":\"ok\"}}");
        game.Kill();

        Assert.Equal(4, Preferences.GetInt("good"));
        Assert.Equal("ok", Preferences.GetString("s"));
        Assert.False(Preferences.HasKey("huge"));
        Assert.False(Preferences.HasKey("flat"));
        Assert.True(game.LogContains("'huge'", LogLevel.Warning));
    }

    [Fact]
    public void ANullKeyIsHarmless()
    {
        // With a null key a set stores nothing and logs an error, a get returns the caller's
        // default, and none of the calls throws.
        Preferences.SetInt(null, 1);
        Assert.Equal(3, Preferences.GetInt(null, 3));
        Assert.False(Preferences.HasKey(null));
        Preferences.DeleteKey(null);
        Assert.True(game.LogContains("null key", LogLevel.Error));
    }

    [Fact]
    public void ASaveOnAFullDiskKeepsTheFileRemovesItsCutOffTemporaryFileAndLandsLater()
    {
        // The temporary file leads to /dev/full, which refuses every write as a full disk does.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        Preferences.SetInt("a", 1);
        Preferences.Save();
        byte[] saved = File.ReadAllBytes(PreferencesFile);
        // A save writes through the .tmp path first, so the link makes it fail before the real
        // file is touched.
        File.CreateSymbolicLink(PreferencesFile + ".tmp", "/dev/full");

        Preferences.SetInt("a", 2);
        Preferences.Save();

        Assert.True(game.LogContains("could not be saved", LogLevel.Error));
        Assert.True(game.LogContains("No space left on device", LogLevel.Error));
        // File.Exists looks at what a link leads to, so LinkTarget is read as well to catch the
        // link itself being left behind.
        Assert.False(File.Exists(PreferencesFile + ".tmp") || new FileInfo(PreferencesFile + ".tmp").LinkTarget is not null);
        Assert.Equal(saved, File.ReadAllBytes(PreferencesFile));
        Assert.Equal(2, Preferences.GetInt("a"));

        // The failed save left a = 2 pending in memory; with the link gone, the quit inside
        // Restart can write it.
        game.Restart();
        Assert.Equal(2, Preferences.GetInt("a"));
    }

    [Fact]
    public void AFailedSaveIsLoggedAndToldToTheCallerAndTheNextSaveOrTheQuitWritesIt()
    {
        Preferences.SetInt("a", 1);
        // A folder at the .tmp path cannot be opened as a file, so saves fail until it is deleted.
        Directory.CreateDirectory(PreferencesFile + ".tmp");
        Assert.False(Preferences.Save());
        Assert.True(game.LogContains("could not be saved", LogLevel.Error));
        Assert.False(File.Exists(PreferencesFile));

        Directory.Delete(PreferencesFile + ".tmp");
        Assert.True(Preferences.Save());
        Assert.Contains("\"a\"", File.ReadAllText(PreferencesFile));
        // Nothing has changed since the last save, and that counts as success.
        Assert.True(Preferences.Save());

        Preferences.SetInt("a", 2);
        Directory.CreateDirectory(PreferencesFile + ".tmp");
        Assert.False(Preferences.Save());
        Directory.Delete(PreferencesFile + ".tmp");
        game.Restart();
        Assert.Equal(2, Preferences.GetInt("a"));
    }
}
