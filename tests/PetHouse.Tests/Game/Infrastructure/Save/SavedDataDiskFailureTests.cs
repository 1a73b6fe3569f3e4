/*
 * Puts failing disks under the static SavedData store and checks what survives. A test opens a
 * StoreRun, assigns a SavedDataDisk subclass to SavedData.Disk, changes a value and steps game
 * time so that the autosave meets the failure. It then looks at the files, the log and the
 * recorded reports. SmallDisk cuts writes short, FailingFlush refuses flushes, and
 * CountingFolderFlush passes everything on and keeps a record. The disk is assigned after the run
 * has launched, so the launch's own save does not meet it; the test that kills the game assigns it
 * again before Boot for the opposite reason.
 */
using Engine.Logging;
using Microsoft.Win32.SafeHandles;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>A disk that fills up or fails its flushes under a running game.</summary>
public sealed class SavedDataDiskFailureTests
{
    /// <summary>
    /// Matched as an ordinal part of a log entry, so a change to that wording in the store makes
    /// the counts below come out as zero.
    /// </summary>
    private const string DiskFull = "the disk is full";

    /// <summary>
    /// Room for <see cref="Capacity"/> bytes in the store's folder: a write that does not fit writes
    /// what fits and fails with the system's own no-space error.
    /// </summary>
    private sealed class SmallDisk(string folder) : SavedDataDisk
    {
        /// <summary>
        /// May be changed in the middle of a test: the next write works out its room from the new
        /// value.
        /// </summary>
        public long Capacity { get; set; } = long.MaxValue;

        /// <summary>
        /// Lets a test tell a save that was tried and refused from one that was never tried.
        /// </summary>
        public int Refused { get; private set; }

        /// <summary>
        /// Measured again on each read, over whatever files lie directly in the folder, so a backup
        /// or a half-written temporary file takes up room too.
        /// </summary>
        public long Used => Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);

        public override void Write(SafeFileHandle handle, ReadOnlySpan<byte> bytes)
        {
            // Capacity can be set below what is already used: 150,000 allowed with 200,000 in
            // place would give -50,000, and a negative length would break the slice below.
            long room = Math.Max(0, Capacity - Used);
            if (bytes.Length <= room)
            {
                base.Write(handle, bytes);
                return;
            }

            // The part that fits really reaches the file, so the store is left with a cut-off file
            // to clean up. The cast cannot overflow, since room is below bytes.Length here.
            base.Write(handle, bytes[..(int)room]);
            Refused++;
            throw NoSpace();
        }
    }

    /// <summary>The error a full disk gives: /dev/full's where there is one.</summary>
    private static IOException NoSpace()
    {
        if (File.Exists("/dev/full"))
        {
            try
            {
                // A buffer size of 1 turns FileStream's own buffering off, so the write goes
                // straight to the device and fails inside this try.
                using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
                full.Write([1]);
                full.Flush();
            }
            catch (IOException e)
            {
                return e;
            }
        }

        // Reached when the device is missing or raised no IOException. The hex constant is larger
        // than int.MaxValue, so the cast compiles only as unchecked.
        return new IOException("There is not enough space on the disk.", unchecked((int)0x80070070));
    }

    private static int Lines(StoreRun run, string fragment, LogLevel level) =>
        run.Harness.LogEntries.Count(e => e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// FileInfo remembers the length it has read, so a new one is made for each call.
    /// </summary>
    private static long FileLength(StoreRun run) => new FileInfo(run.MainPath).Length;

    /// <summary>Room for the main file and half of another padded file beside it.</summary>
    private static SmallDisk FillUp(StoreRun run)
    {
        var disk = new SmallDisk(run.Folder);
        // Multiplied before dividing, in whole numbers: a file of 100,000 bytes gives 150,000.
        disk.Capacity = FileLength(run) * 3 / 2;
        SavedData.Disk = disk;
        return disk;
    }

    [Fact]
    public void AFullDiskKeepsTheLastSavedStateLeavesNoCutOffFileAndIsLoggedOncePerChangeWhileTheGameGoesOn()
    {
        using var run = new StoreRun();
        SavedData.SetInt("Coins", 5);
        SavedData.Save();
        // The launch wrote the main file and this save replaced it, so a backup exists before the
        // disk fills up.
        Assert.True(File.Exists(run.BackupPath));
        byte[] main = File.ReadAllBytes(run.MainPath);
        SmallDisk disk = FillUp(run);

        SavedData.SetInt("Coins", 6);
        double played = SavedData.total_play_time;
        // Failed saves are tried again about once a second; the extra 0.05 s keeps the tenth try
        // from falling just outside the step.
        run.Harness.StepSeconds(10.05f);

        // Every autosave tried and failed; one line and one report say so.
        Assert.InRange(disk.Refused, 9, 11);
        Assert.Equal(1, Lines(run, DiskFull, LogLevel.Error));
        Assert.Single(run.Reports);
        Assert.Equal(main, File.ReadAllBytes(run.MainPath));
        Assert.False(File.Exists(run.TempPath));
        Assert.Equal(6, SavedData.GetInt("Coins", 0));
        Assert.True(SavedData.has_modifications);
        Assert.InRange(SavedData.total_play_time - played, 10, 10.1);

        // Room again: the next autosave lands and says so.
        disk.Capacity = long.MaxValue;
        // No value is set here: the save comes from the change still pending after the failures.
        run.Harness.StepSeconds(1.05f);
        Assert.False(SavedData.has_modifications);
        Assert.Equal("6", run.FileValue(run.MainPath, "Coins"));
        Assert.True(run.Harness.LogContains("room again", LogLevel.Info));

        // Full once more: a new line for the new change, and again only one.
        disk.Capacity = FileLength(run) * 3 / 2;
        SavedData.SetInt("Coins", 7);
        run.Harness.StepSeconds(5.05f);
        // The count covers the whole run, so 2 means the second spell without room added one line,
        // however many tries it held.
        Assert.Equal(2, Lines(run, DiskFull, LogLevel.Error));
        Assert.Equal(2, run.Reports.Count);
        Assert.Equal("6", run.FileValue(run.MainPath, "Coins"));
        Assert.False(File.Exists(run.TempPath));
    }

    [Fact]
    public void ADiskWithRoomForTheFileAndOneCopySavesEveryTimeAndKeepsTheBackup()
    {
        using var run = new StoreRun();
        SavedData.SetInt("Coins", 1);
        SavedData.Save();
        SavedData.SetInt("Coins", 2);
        SavedData.Save();
        // Main file and backup already fill all but 64 bytes of this, so a save can pass only if
        // the old backup's room is freed before the new file is written.
        var disk = new SmallDisk(run.Folder) { Capacity = (FileLength(run) * 2) + 64 };
        SavedData.Disk = disk;

        for (int coins = 3; coins <= 6; coins++)
        {
            SavedData.SetInt("Coins", coins);
            run.Harness.StepSeconds(1.05f);

            Assert.False(SavedData.has_modifications);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), run.FileValue(run.MainPath, "Coins"));
            // Each save turns the previous main file into the backup, which therefore trails by
            // one: with 3 in the main file the backup holds 2.
            Assert.Equal((coins - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), run.FileValue(run.BackupPath, "Coins"));
        }

        Assert.Equal(0, disk.Refused);
        Assert.Empty(run.Reports);

        // Less room than a copy needs: the saves wait; the room for one copy back: they land again.
        disk.Capacity = FileLength(run) * 3 / 2;
        SavedData.SetInt("Coins", 7);
        run.Harness.StepSeconds(3.05f);
        Assert.True(disk.Refused > 0);
        Assert.Equal("6", run.FileValue(run.MainPath, "Coins"));
        disk.Capacity = (FileLength(run) * 2) + 64;
        run.Harness.StepSeconds(1.05f);
        Assert.False(SavedData.has_modifications);
        Assert.Equal("7", run.FileValue(run.MainPath, "Coins"));
        Assert.Equal("6", run.FileValue(run.BackupPath, "Coins"));
    }

    [Fact]
    public void AGameKilledOnAFullDiskComesBackOnTheLastSavedStateWithNothingReportedDamaged()
    {
        using var run = new StoreRun();
        SavedData.SetInt("Coins", 5);
        SavedData.Save();
        // Compared after the launch: a store created anew would have another id.
        string id = SavedData.player_id!;
        SmallDisk disk = FillUp(run);
        SavedData.SetInt("Coins", 6);
        run.Harness.StepSeconds(3.05f);
        Assert.True(disk.Refused > 0);

        // Killed without booting, so that the small disk can be in place before the launch reads
        // and saves.
        run.Kill(boot: false);
        SavedData.Disk = disk;
        run.Boot();

        Assert.Equal(id, SavedData.player_id);
        // The 6 was only in memory and is gone; -1 would mean that the key was not found at all.
        Assert.Equal(5, SavedData.GetInt("Coins", -1));
        Assert.DoesNotContain(run.Reports, r => r.StartsWith("SavedData::GetSavedData", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(run.Folder, "*" + SavedData.UNREADABLE_SUFFIX));

        // The launch's own save waits for room, and lands once there is some.
        Assert.True(SavedData.has_modifications);
        disk.Capacity = long.MaxValue;
        run.Harness.StepSeconds(1.05f);
        Assert.False(SavedData.has_modifications);
        Assert.Equal("5", run.FileValue(run.MainPath, "Coins"));
    }

    /// <summary>A flush the disk refuses: the file's own, or the folder's after the swap.</summary>
    private sealed class FailingFlush(bool file, bool folder) : SavedDataDisk
    {
        public bool Failing { get; set; } = true;

        public override void Flush(SafeFileHandle handle)
        {
            // Throws before the base call, so nothing is flushed. Clearing Failing lets the same
            // disk work again.
            if (file && Failing)
            {
                throw new IOException("Input/output error", 5);
            }

            base.Flush(handle);
        }

        public override void FlushFolder(string path)
        {
            if (folder && Failing)
            {
                throw new IOException("Input/output error", 5);
            }

            base.FlushFolder(path);
        }
    }

    public static TheoryData<bool, bool, string> FlushFailures() => new()
    {
        // file   folder   the line says
        { true, false, "the temporary file could not be flushed to disk: Input/output error" },
        { false, true, "the swap may not survive a power cut, Input/output error" },
    };

    [Theory]
    [MemberData(nameof(FlushFailures))]
    public void AFailedFlushIsReportedAndTheSaveIsDoneAgainOnceFlushesWork(bool file, bool folder, string line)
    {
        using var run = new StoreRun();
        SavedData.SetInt("Coins", 5);
        SavedData.Save();
        var disk = new FailingFlush(file, folder);
        SavedData.Disk = disk;

        SavedData.SetInt("Coins", 6);
        run.Harness.StepSeconds(1.05f);

        Assert.True(run.Harness.LogContains(line, LogLevel.Error));
        Assert.Single(run.Reports, r => r.Contains(line, StringComparison.Ordinal));
        Assert.True(SavedData.has_modifications);
        Assert.False(File.Exists(run.TempPath));
        // The file is flushed before the swap, so that failure leaves the old 5 in place. The
        // folder is flushed after it, so the main file already holds 6, yet the change still
        // counts as unsaved.
        Assert.Equal(file ? "5" : "6", run.FileValue(run.MainPath, "Coins"));

        disk.Failing = false;
        run.Harness.StepSeconds(1.05f);
        Assert.False(SavedData.has_modifications);
        Assert.Equal("6", run.FileValue(run.MainPath, "Coins"));
    }

    [Fact]
    public void TheStoresFolderIsFlushedAfterEverySwap()
    {
        using var run = new StoreRun();
        var disk = new CountingFolderFlush();
        SavedData.Disk = disk;
        SavedData.SetInt("Coins", 5);
        SavedData.Save();
        SavedData.SetInt("Coins", 6);
        SavedData.Save();

        // One entry for each of the two saves, both naming the store's folder.
        Assert.Equal([run.Folder, run.Folder], disk.Folders);
        Assert.DoesNotContain(run.Harness.LogEntries, e => e.Level >= LogLevel.Warning);
    }

    private sealed class CountingFolderFlush : SavedDataDisk
    {
        public List<string> Folders { get; } = new();

        public override void FlushFolder(string folder)
        {
            // Recorded after the base call, so a flush that throws is not counted.
            base.FlushFolder(folder);
            Folders.Add(folder);
        }
    }
}
