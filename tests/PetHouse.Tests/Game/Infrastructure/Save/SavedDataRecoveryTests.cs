/*
 * Damages or interrupts the store's main, temporary and backup files and checks which state the
 * next launch loads, what it reports and what it leaves on disk. One group of tests lays out files
 * with Place before a StoreRun launches on the folder; the other runs a store and breaks a save
 * through SavedData.StepHook or Unwritable. Results are read from the static SavedData members,
 * from the reports and log of the run, and from the files themselves. Place the files or set the
 * hook before the launch or save they are meant to affect, and advance the harness clock by just
 * over a second for each autosave attempt.
 */
using System.Globalization;
using Engine.Logging;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

public sealed class SavedDataRecoveryTests
{
    /// <summary>
    /// Starts with 123, while a newly made id starts with 007, so a loaded id cannot be mistaken
    /// for a generated one.
    /// </summary>
    private const string Id = "123ABCDEFGHIJKLM";

    public enum Damage
    {
        Missing,
        Truncated,
        Noise,
        NoPairs,
        Good,
        Older,
    }

    /// <summary>
    /// Writes a complete store first and then spoils it, so Good needs no case of its own. With
    /// coins 30, Good holds 30 coins, launch count 4 and a note; Older holds 29 coins, launch count
    /// 3 and no note, which lets a test tell which file was loaded.
    /// </summary>
    private static void Place(string path, Damage damage, int coins)
    {
        StoreRun.WriteStore(path, ("player_id", Id), ("session_num", "4"), ("Coins", coins.ToString(CultureInfo.InvariantCulture)), ("note", "宠物 \"q\""));
        byte[] good = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Missing:
                File.Delete(path);
                break;
            case Damage.Truncated:
                // Integer division keeps the first thousandth: 100,000 bytes would leave 100, and
                // fewer than 1000 would leave an empty file.
                File.WriteAllBytes(path, good[..(good.Length / 1000)]);
                break;
            case Damage.Noise:
                // Computed rather than random, so the bytes are the same on each run; they begin
                // 0, 239, 222.
                File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919) ^ (i >> 3))).ToArray());
                break;
            case Damage.NoPairs:
                // Well-formed JSON with trailing space but no pairs list, so parsing the syntax
                // alone is not enough to refuse it.
                File.WriteAllText(path, "{\"player_id\":\"" + Id + "\"}\n   ");
                break;
            case Damage.Older:
                StoreRun.WriteStore(path, ("player_id", Id), ("session_num", "3"), ("Coins", (coins - 1).ToString(CultureInfo.InvariantCulture)));
                break;
        }
    }

    /// <summary>Main, temporary and backup file states; the coins and launch count expected to load; how many reports.</summary>
    public static TheoryData<Damage, Damage, Damage, int, int, int> Cases => new()
    {
        // main                 temp               backup           coins session reports
        { Damage.Truncated, Damage.Missing, Damage.Older, 29, 4, 1 },
        { Damage.Noise, Damage.Good, Damage.Older, 30, 5, 1 },
        { Damage.NoPairs, Damage.Missing, Damage.Older, 29, 4, 1 },
        { Damage.Missing, Damage.Missing, Damage.Older, 29, 4, 0 },
        { Damage.Missing, Damage.Good, Damage.Older, 30, 5, 0 },
        { Damage.Good, Damage.Truncated, Damage.Older, 30, 5, 1 }, // a save cut off mid-write is reported too
        { Damage.Noise, Damage.Truncated, Damage.Good, 30, 5, 2 },
    };

    /// <summary>
    /// The launch prefers main, then temporary, then backup, and counts itself: a file storing
    /// launch count 4 is expected to load as 5, an Older one as 4. A missing file is not a failed
    /// read, so it adds nothing to the reports.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void DamagedFilesLoadTheNewestReadableOneAndLoseNothing(Damage main, Damage temp, Damage backup, int coins, int session, int reports)
    {
        string root = StoreRun.NewDataRoot();
        string folder = Path.Combine(root, "persistent");
        try
        {
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE), main, 30);
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE_TEMP), temp, 30);
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE_BACKUP), backup, 30);
            // Read before the launch, because the launch moves and rewrites these files.
            var unreadable = Directory.GetFiles(folder).ToDictionary(p => p, File.ReadAllBytes);

            using var run = new StoreRun(root);

            Assert.False(SavedData.first_run);
            Assert.Equal(Id, SavedData.player_id);
            Assert.Equal(coins, SavedData.GetInt("Coins", -1));
            // Only the Good layout carries the note, so null here proves that the values came from
            // the Older file and were not mixed from two files.
            Assert.Equal(coins == 30 ? "宠物 \"q\"" : null, SavedData.GetString("note", null));
            Assert.Equal(session, SavedData.session_num);
            Assert.Equal(reports, run.Reports.Count);
            Assert.All(run.Reports, r => Assert.StartsWith("SavedData::GetSavedData: Failed To read " + folder, r));
            // The recovered state must already be back in the main file after the launch, not just
            // in memory.
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), run.FileValue(run.MainPath, "Coins"));

            // A file that could not be read is kept byte for byte beside the store.
            foreach ((string path, byte[] bytes) in unreadable)
            {
                if (File.Exists(path + SavedData.UNREADABLE_SUFFIX))
                {
                    Assert.Equal(bytes, File.ReadAllBytes(path + SavedData.UNREADABLE_SUFFIX));
                }
            }

            // The loop above skips files without a kept copy, so this count is what proves that
            // each reported file did leave one.
            Assert.Equal(reports, Directory.GetFiles(folder, "*" + SavedData.UNREADABLE_SUFFIX).Length);
        }
        finally
        {
            StoreRun.DeleteFolder(root);
        }
    }

    /// <summary>
    /// The save made at launch must not push the unreadable main file over the only good backup;
    /// the backup may be replaced only once the main file is good again.
    /// </summary>
    [Fact]
    public void AGoodBackupSurvivesTheSavesAfterAnUnreadableMainFile()
    {
        string root = StoreRun.NewDataRoot();
        string folder = Path.Combine(root, "persistent");
        try
        {
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE), Damage.Noise, 30);
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE_BACKUP), Damage.Good, 30);
            byte[] backup = File.ReadAllBytes(Path.Combine(folder, SavedData.SAVED_DATA_FILE_BACKUP));

            using var run = new StoreRun(root);
            Assert.Equal(backup, File.ReadAllBytes(run.BackupPath));

            SavedData.SetInt("Coins", 31);
            run.Harness.StepSeconds(1.1f);
            Assert.Equal("31", run.FileValue(run.MainPath, "Coins"));
            // The placed backup stored launch count 4, so 5 shows that the main file written at
            // launch has now become the backup.
            Assert.Equal("5", run.FileValue(run.BackupPath, "session_num"));
        }
        finally
        {
            StoreRun.DeleteFolder(root);
        }
    }

    /// <summary>
    /// A main file that exists, readable or not, means the game ran here before. The launch
    /// therefore makes no new id: player_id stays null and the launch count starts from nothing at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(Damage.Truncated, Damage.Noise)]
    [InlineData(Damage.NoPairs, Damage.Missing)]
    public void NothingReadableUnderAnExistingMainFileIsNotAFirstRun(Damage main, Damage backup)
    {
        string root = StoreRun.NewDataRoot();
        string folder = Path.Combine(root, "persistent");
        try
        {
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE), main, 30);
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE_BACKUP), backup, 30);

            using var run = new StoreRun(root);

            Assert.False(SavedData.first_run);
            Assert.Null(SavedData.player_id);
            Assert.Equal(1, SavedData.session_num);
            // The null id is stored as an empty text.
            Assert.Equal("", run.FileValue(run.MainPath, "player_id"));
            Assert.True(File.Exists(Path.Combine(folder, SavedData.SAVED_DATA_FILE + SavedData.UNREADABLE_SUFFIX)));
            Assert.True(run.Harness.LogContains("Failed To read", LogLevel.Warning));
        }
        finally
        {
            StoreRun.DeleteFolder(root);
        }
    }

    /// <summary>
    /// The counterpart of the case above: without a main file, damaged temporary and backup files
    /// do not stop a first run. Both are still reported, and the backup's bytes are kept.
    /// </summary>
    [Fact]
    public void WithNoMainFileAndNothingReadableANewInstallationStarts()
    {
        string root = StoreRun.NewDataRoot();
        string folder = Path.Combine(root, "persistent");
        try
        {
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE_TEMP), Damage.Truncated, 30);
            Place(Path.Combine(folder, SavedData.SAVED_DATA_FILE_BACKUP), Damage.Noise, 30);

            using var run = new StoreRun(root);

            Assert.True(SavedData.first_run);
            Assert.Matches("^007[0-9A-Z]{13}$", SavedData.player_id);
            Assert.Equal(2, run.Reports.Count);
            Assert.True(File.Exists(run.BackupPath + SavedData.UNREADABLE_SUFFIX));
        }
        finally
        {
            StoreRun.DeleteFolder(root);
        }
    }

    /// <summary>
    /// The first save stores 5 and the second, cut off, holds 7. Cut at Writing, the temporary file
    /// is not complete and 5 must load; from TempWritten on, a complete file with 7 exists under
    /// one of the names. Save must absorb the exception, since nothing here catches it.
    /// </summary>
    [Theory]
    [InlineData(nameof(SaveStep.Writing), 5)]
    [InlineData(nameof(SaveStep.TempWritten), 7)]
    [InlineData(nameof(SaveStep.Verified), 7)]
    [InlineData(nameof(SaveStep.Swapped), 7)]
    public void ASaveCutOffAtAnyStepLeavesTheNewestCompleteStateLoadable(string step, int coins)
    {
        SaveStep cutAt = Enum.Parse<SaveStep>(step);
        using var run = new StoreRun();
        string id = SavedData.player_id!;
        SavedData.SetInt("Coins", 5);
        SavedData.Save();

        SavedData.SetInt("Coins", 7);
        // The lambda's step hides the test's string parameter of the same name, so the comparison
        // needs cutAt, parsed beforehand.
        SavedData.StepHook = step =>
        {
            if (step == cutAt)
            {
                throw new IOException("power lost");
            }
        };
        SavedData.Save();
        run.Kill();

        Assert.Equal(id, SavedData.player_id);
        Assert.Equal(coins, SavedData.GetInt("Coins", -1));
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), run.FileValue(run.MainPath, "Coins"));
        Assert.False(File.Exists(run.TempPath));
        Assert.Empty(Directory.GetFiles(run.Folder, "*" + SavedData.UNREADABLE_SUFFIX));
    }

    /// <summary>Cut before its rename, the next launch swaps the checked file in; cut after it, the next save swaps as usual.</summary>
    [Theory]
    [InlineData(nameof(SaveStep.Verified), true)]
    [InlineData(nameof(SaveStep.Swapped), false)]
    public void AFirstLaunchCutOffAroundItsRenameComesBackAsTheSameInstallation(string step, bool tempLeft)
    {
        SaveStep cutAt = Enum.Parse<SaveStep>(step);
        // Not launched yet, so that the hook is in place when the first launch makes its first
        // save.
        using var run = new StoreRun(boot: false);
        SavedData.StepHook = s =>
        {
            if (s == cutAt)
            {
                throw new IOException("power lost");
            }
        };
        run.Boot();
        string id = SavedData.player_id!;
        Assert.Equal(tempLeft, File.Exists(run.TempPath));
        Assert.Equal(!tempLeft, File.Exists(run.MainPath));

        run.Kill();

        Assert.False(SavedData.first_run);
        Assert.Equal(id, SavedData.player_id);
        Assert.Equal(2, SavedData.session_num);
        Assert.Equal(id, run.FileValue(run.MainPath, "player_id"));
        Assert.Equal("2", run.FileValue(run.MainPath, "session_num"));
        // Kill ends in a second launch, whose save moves the first launch's state, with count 1,
        // into the backup in both cases.
        Assert.Equal("1", run.FileValue(run.BackupPath, "session_num"));
        Assert.False(File.Exists(run.TempPath));
        // Filtered by prefix because the cut-off save may have a report of its own; only a failed
        // read is ruled out.
        Assert.DoesNotContain(run.Reports, r => r.StartsWith("SavedData::GetSavedData", StringComparison.Ordinal));
    }

    [Fact]
    public void AVerifyFailureKeepsTheMainFileAndRetriesOneSecondLater()
    {
        using var run = new StoreRun();
        SavedData.SetInt("Coins", 5);
        SavedData.Save();
        byte[] before = File.ReadAllBytes(run.MainPath);

        bool corrupt = true;
        SavedData.StepHook = step =>
        {
            // Replaces the finished temporary file with cut-off JSON just before it is checked,
            // for as long as the captured flag is set.
            if (step == SaveStep.TempWritten && corrupt)
            {
                File.WriteAllText(run.TempPath, "{\"pairs\":[{\"k\":\"Coins\"");
            }
        };
        SavedData.SetInt("Coins", 9);
        // Long enough for one autosave but not for two, which the single report below depends on.
        run.Harness.StepSeconds(1.01f);

        Assert.Equal(before, File.ReadAllBytes(run.MainPath));
        Assert.False(File.Exists(run.TempPath));
        Assert.True(SavedData.has_modifications);
        Assert.Single(run.Reports, r => r.StartsWith("SavedData::IsJsonFileValid: "));

        corrupt = false;
        run.Harness.StepSeconds(1.01f);
        Assert.False(SavedData.has_modifications);
        Assert.Equal("9", run.FileValue(run.MainPath, "Coins"));
    }

    [Fact]
    public void AnUnwritableFolderKeepsEverythingInMemoryAndSavesOnceItIsWritableAgain()
    {
        using var run = new StoreRun();
        SavedData.SetInt("Coins", 5);
        // Quitting saves, so the main file holds 5 before its bytes are taken for comparison.
        run.Restart();
        byte[] before = File.ReadAllBytes(run.MainPath);

        using (Unwritable(run))
        {
            SavedData.SetInt("Coins", 6);
            // Covers two attempts, about one second apart, hence two reports; the failed value
            // stays in memory and marked as modified.
            run.Harness.StepSeconds(2.05f);

            Assert.Equal(6, SavedData.GetInt("Coins", 0));
            Assert.True(SavedData.has_modifications);
            Assert.Equal(before, File.ReadAllBytes(run.MainPath));
            Assert.Equal(2, run.Reports.Count(r => r.StartsWith("SavedData::Save: ")));
            Assert.True(run.Harness.LogContains("SavedData::Save: ", LogLevel.Error));
        }

        run.Harness.StepSeconds(1.05f);
        Assert.False(SavedData.has_modifications);
        Assert.Equal("6", run.FileValue(run.MainPath, "Coins"));
    }

    /// <summary>
    /// The cap applies to reports and to error_counter, not to retries or the log: after 7.1
    /// seconds at least seven failures are logged while the reports stop at ERROR_LIMIT.
    /// </summary>
    [Fact]
    public void OnlyFiveFailuresAreReportedInARun()
    {
        using var run = new StoreRun();
        using (Unwritable(run))
        {
            SavedData.SetInt("Coins", 1);
            run.Harness.StepSeconds(7.1f);

            int failures = run.Harness.LogEntries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("SavedData::Save: "));
            Assert.True(failures >= 7, $"{failures} failures");
            Assert.Equal(SavedData.ERROR_LIMIT, run.Reports.Count);
            Assert.Equal(SavedData.ERROR_LIMIT, SavedData.error_counter);
        }
    }

    /// <summary>
    /// Makes the store's folder refuse the temporary file: read-only where that binds (not for
    /// root), and always with a directory standing where the temporary file must go.
    /// </summary>
    private static IDisposable Unwritable(StoreRun run)
    {
        // A first launch leaves its temporary file beside the main file.
        File.Delete(run.TempPath);
        // Must come before the folder turns read-only, as creating an entry needs write
        // permission. A file cannot be opened for writing where a directory stands.
        Directory.CreateDirectory(run.TempPath);
        if (OperatingSystem.IsWindows())
        {
            return new Restore(() => Directory.Delete(run.TempPath));
        }

        UnixFileMode mode = File.GetUnixFileMode(run.Folder);
        // Entries can still be listed and read, so the tests can compare the main file, but none
        // can be created, renamed or removed.
        File.SetUnixFileMode(run.Folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Undoes the steps in reverse: the old mode has to return first, or the directory could
        // not be deleted.
        return new Restore(() =>
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(run.Folder, mode);
            }

            Directory.Delete(run.TempPath);
        });
    }

    /// <summary>
    /// Runs the undo on each Dispose, so it belongs in a single using block; a second call would
    /// try to delete a directory that is gone.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
