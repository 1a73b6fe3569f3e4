using Engine.Logging;
using Engine.Storage;
using Microsoft.Win32.SafeHandles;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>
/// The save store and the preferences on a real file system with little room, with the process
/// killed at each point of a save: the disk is taken as it stands at that moment and the next
/// launch starts on exactly that.
/// </summary>
public sealed class SmallDiskSaveTests
{
    private const int Page = 4096;

    // A save file takes this much of a tmpfs: its 100000 bytes to the page.
    private const long FileRoom = (SavedDataFormat.FileLength + Page - 1) / Page * Page;

    public enum KillPoint
    {
        InsideWrite,
        TempWritten,
        Verified,
        Swapped,
    }

    private sealed class Killed() : Exception("killed");

    /// <summary>Takes the disk as a kill leaves it, at the armed point of a save, and ends the save there.</summary>
    private sealed class Killer : SavedDataDisk
    {
        private readonly string folder;

        public Killer(string folder, KillPoint point)
        {
            this.folder = folder;
            SavedData.StepHook = step =>
            {
                if (Armed && step.ToString() == point.ToString())
                {
                    Kill();
                }
            };
            Inside = point == KillPoint.InsideWrite;
        }

        public bool Armed { get; set; }

        public Dictionary<string, byte[]>? Image { get; private set; }

        private bool Inside { get; }

        public override void Write(SafeFileHandle handle, ReadOnlySpan<byte> bytes)
        {
            if (!(Armed && Inside))
            {
                base.Write(handle, bytes);
                return;
            }

            try
            {
                base.Write(handle, bytes[..(bytes.Length / 2)]);
            }
            catch (IOException)
            {
                // The disk's own end of room comes first: what fitted stays written.
            }

            // The file being written is locked against other opens: its bytes are the ones that reached it.
            string temp = Path.Combine(folder, SavedData.SAVED_DATA_FILE_TEMP);
            Kill(temp, bytes[..(int)RandomAccess.GetLength(handle)].ToArray());
        }

        private void Kill(string? open = null, byte[]? written = null)
        {
            Armed = false;
            Image = Directory.GetFiles(folder).Where(f => f != open).ToDictionary(f => f, File.ReadAllBytes);
            if (open is not null)
            {
                Image[open] = written!;
            }

            throw new Killed();
        }

        /// <summary>The next launch's disk: the files as the kill left them, nothing the save did after.</summary>
        public void Restore()
        {
            Assert.NotNull(Image);
            foreach (string file in Directory.GetFiles(folder))
            {
                File.Delete(file);
            }

            foreach ((string file, byte[] bytes) in Image!)
            {
                File.WriteAllBytes(file, bytes);
            }
        }
    }

    /// <summary>
    /// Room for one save file (each later save finds no room) or for two; the kill's point; the
    /// coins the next launch must find (-1: none were ever saved).
    /// </summary>
    public static TheoryData<int, KillPoint, int> Kills => new()
    {
        { 1, KillPoint.InsideWrite, -1 },
        { 2, KillPoint.InsideWrite, 3 },
        { 2, KillPoint.TempWritten, 4 },
        { 2, KillPoint.Verified, 4 },
        { 2, KillPoint.Swapped, 4 },
    };

    [SmallDiskTheory]
    [MemberData(nameof(Kills))]
    public void AKillInsideASaveOnASmallDiskLosesNothingSavedAndTheNextSavesLand(int files, KillPoint point, int coins)
    {
        using SmallFileSystem disk = SmallFileSystem.Mount();
        disk.LeaveRoom((files * FileRoom) + (FileRoom * 4 / 10));
        using var run = new StoreRun(disk.Root);
        string id = SavedData.player_id!;
        Assert.False(SavedData.has_modifications);
        // A long value, so that a write cut in half is cut inside the text, not in the padding after it.
        SavedData.SetString("Pictures", new string('p', SavedDataFormat.FileLength * 2 / 3));

        for (int saved = 1; saved <= 3; saved++)
        {
            SavedData.SetInt("Coins", saved);
            SavedData.Save();
            Assert.Equal(files == 1, SavedData.has_modifications);
        }

        var killer = new Killer(run.Folder, point);
        SavedData.Disk = killer;
        killer.Armed = true;
        SavedData.SetInt("Coins", 4);
        SavedData.Save();
        run.Kill(boot: false);
        killer.Restore();
        run.Boot();

        Assert.False(SavedData.first_run);
        Assert.Equal(id, SavedData.player_id);
        Assert.Equal(coins, SavedData.GetInt("Coins", -1));

        // The saves land again once there is room for one copy: a file set aside as unreadable does not take it.
        if (files == 1)
        {
            Assert.True(SavedData.has_modifications);
            Assert.True(run.Harness.LogContains("the disk is full", LogLevel.Error));
            disk.Empty();
            run.Harness.StepSeconds(1.05f);
        }

        Assert.False(SavedData.has_modifications);
        Assert.Equal(id, run.FileValue(run.MainPath, "player_id"));
        Assert.Equal(coins < 0 ? null : coins.ToString(System.Globalization.CultureInfo.InvariantCulture), run.FileValue(run.MainPath, "Coins"));
        Assert.Empty(Directory.GetFiles(run.Folder, "*" + SavedData.UNREADABLE_SUFFIX));
        SavedData.SetInt("Coins", 5);
        run.Harness.StepSeconds(1.05f);
        Assert.Equal("5", run.FileValue(run.MainPath, "Coins"));
    }

    [SmallDiskFact]
    public void OnADiskWhereTheSaveStoreFitsThePreferencesSaveEveryTimeAndADamagedFileKeptAsideGivesWay()
    {
        using SmallFileSystem disk = SmallFileSystem.Mount();
        using var run = new StoreRun(disk.Root);
        SavedData.SetInt("Coins", 1);
        SavedData.Save();
        // An offline report queue of some size, saved twice so that the file and its backup are there.
        string queue = new('q', 20000);
        const string Key = "MORE_GAME_REPORT_EVENT";
        for (int i = 0; i < 2; i++)
        {
            Preferences.SetString(Key, queue + i);
            Assert.True(Preferences.Save());
        }

        string prefs = Path.Combine(disk.Root, "preferences.json");
        disk.LeaveRoom(new FileInfo(prefs).Length / 2);

        for (int i = 2; i < 6; i++)
        {
            Preferences.SetString(Key, queue + i);
            Assert.True(Preferences.Save(), $"preferences save {i}");
            SavedData.SetInt("Coins", i);
            SavedData.Save();
            Assert.False(SavedData.has_modifications, $"save {i}");
        }

        // A damaged preferences file is kept aside, and gives its room to the next save.
        File.WriteAllText(prefs, "{\"damaged");
        File.AppendAllText(prefs, queue);
        run.Kill();
        Assert.Equal(queue + 4, Preferences.GetString(Key));
        Preferences.SetString(Key, queue + 6);
        Assert.True(Preferences.Save());
        Assert.True(run.Harness.LogContains("to make room", LogLevel.Warning));

        run.Kill();
        Assert.Equal(queue + 6, Preferences.GetString(Key));
        Assert.Equal(5, SavedData.GetInt("Coins", -1));
    }
}
