using Engine.Logging;
using Microsoft.Win32.SafeHandles;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>Autosaves written on the save worker while the game goes on, as the host runs them.</summary>
public sealed class SavedDataWriteBehindTests
{
    /// <summary>A disk whose writes wait until let go, and that can fail the next write.</summary>
    private sealed class HeldDisk : SavedDataDisk
    {
        private readonly SemaphoreSlim letGo = new(0);
        private readonly SemaphoreSlim entered = new(0);

        public int Writes;

        public int WriterThread;

        /// <summary>What the writer thread had allocated when each write began (kept in room made here, so that keeping it allocates nothing there).</summary>
        public readonly long[] AllocatedAtWrite = new long[64];

        public volatile bool FailNext;

        public bool Held { get; set; } = true;

        public override void Write(SafeFileHandle handle, ReadOnlySpan<byte> bytes)
        {
            WriterThread = Environment.CurrentManagedThreadId;
            int write = Interlocked.Increment(ref Writes);
            if (write <= AllocatedAtWrite.Length)
            {
                AllocatedAtWrite[write - 1] = GC.GetAllocatedBytesForCurrentThread();
            }

            entered.Release();
            if (Held && !letGo.Wait(TimeSpan.FromSeconds(10)))
            {
                throw new TimeoutException("the test never let the write go");
            }

            if (FailNext)
            {
                FailNext = false;
                throw new IOException("the disk went away");
            }

            base.Write(handle, bytes);
        }

        public void LetGo() => letGo.Release();

        /// <summary>Waits until the worker is in a write.</summary>
        public void WaitEntered() => Assert.True(entered.Wait(TimeSpan.FromSeconds(10)), "no write began");
    }

    private static (StoreRun Run, HeldDisk Disk) Start()
    {
        var run = new StoreRun();
        SavedData.WriteBehind = true;
        var disk = new HeldDisk();
        SavedData.Disk = disk;
        return (run, disk);
    }

    [Fact]
    public void TheGameGoesOnWhileAnAutosaveIsWrittenAndTheNextOneWaitsForItInOrder()
    {
        (StoreRun run, HeldDisk disk) = Start();
        using (run)
        {
            SavedData.SetInt("Coins", 1);
            run.Harness.StepSeconds(1.05f);
            Assert.True(SavedData.IsWriting);
            disk.WaitEntered();
            Assert.Equal(1, disk.Writes);
            Assert.NotEqual(Environment.CurrentManagedThreadId, disk.WriterThread);

            // Frames keep coming while the disk holds the write, and a change meanwhile is not
            // written beside it.
            SavedData.SetInt("Coins", 2);
            run.Harness.StepSeconds(2f);
            Assert.Equal(1, disk.Writes);
            Assert.True(SavedData.has_modifications);

            // Once it lands, the change made during the write (waiting for over a second) follows.
            disk.Held = false;
            disk.LetGo();
            SavedData.CompleteWrite();
            Assert.Equal("1", run.FileValue(run.MainPath, "Coins"));
            run.Harness.StepSeconds(0.05f);
            SavedData.CompleteWrite();
            Assert.Equal(2, disk.Writes);
            Assert.False(SavedData.has_modifications);
            Assert.Equal("2", run.FileValue(run.MainPath, "Coins"));
            Assert.Equal("1", run.FileValue(run.BackupPath, "Coins"));
        }
    }

    [Fact]
    public void AFailedWriteIsLoggedOnTheEngineThreadAndTriedAgainWithNothingLost()
    {
        (StoreRun run, HeldDisk disk) = Start();
        using (run)
        {
            disk.Held = false;
            disk.FailNext = true;
            SavedData.SetInt("Coins", 3);
            run.Harness.StepSeconds(1.05f);
            SavedData.CompleteWrite();
            Assert.True(SavedData.has_modifications);
            Assert.True(run.Harness.LogContains("the disk went away", LogLevel.Error));
            Assert.Single(run.Reports);
            Assert.NotEqual("3", run.FileValue(run.MainPath, "Coins"));
            Assert.False(File.Exists(run.TempPath));

            run.Harness.StepSeconds(1.1f);
            SavedData.CompleteWrite();
            Assert.False(SavedData.has_modifications);
            Assert.Equal("3", run.FileValue(run.MainPath, "Coins"));
        }
    }

    [Fact]
    public void ASaveAndTheQuitWaitForTheWriteInFlightSoTheNewestStateIsTheOneOnDisk()
    {
        (StoreRun run, HeldDisk disk) = Start();
        using (run)
        {
            SavedData.SetInt("Coins", 4);
            run.Harness.StepSeconds(1.05f);
            Assert.True(SavedData.IsWriting);
            SavedData.SetInt("Coins", 5);

            // The explicit save (as the app going to the background makes) lands after the autosave.
            disk.Held = false;
            var release = new Thread(() =>
            {
                Thread.Sleep(100);
                disk.LetGo();
            });
            release.Start();
            SavedData.Save();
            release.Join();
            Assert.False(SavedData.IsWriting);
            Assert.Equal(2, disk.Writes);
            Assert.Equal("5", run.FileValue(run.MainPath, "Coins"));
            Assert.Equal("4", run.FileValue(run.BackupPath, "Coins"));

            // An autosave in flight at the quit is waited for, then the quit's own save is written.
            SavedData.SetInt("Coins", 6);
            disk.Held = true;
            run.Harness.StepSeconds(1.05f);
            Assert.True(SavedData.IsWriting);
            SavedData.SetInt("Coins", 7);
            disk.Held = false;
            disk.LetGo();
            run.Restart();
            Assert.Equal(7, SavedData.GetInt("Coins", 0));
        }
    }

    [Serializable]
    public sealed class Crumbs
    {
        public List<float> list = [];
    }

    [Fact]
    public void TextsRewrittenInPlaceDuringAWriteKeepThatWriteWholeAndLandInTheNextSave()
    {
        (StoreRun run, HeldDisk disk) = Start();
        using (run)
        {
            var crumbs = new Crumbs { list = [1.5f] };
            var first = new DateTime(2026, 3, 1, 10, 0, 0);
            SavedData.SetJSON("Crumbs", crumbs);
            SavedData.SetDateTime("LastTime", first);
            run.Harness.StepSeconds(1.05f);
            disk.WaitEntered();

            // The engine rewrites the same values while the worker still has the first ones to check.
            crumbs.list.Add(2.25f);
            SavedData.SetJSON("Crumbs", crumbs);
            SavedData.SetDateTime("LastTime", first.AddSeconds(1));
            disk.Held = false;
            disk.LetGo();
            SavedData.CompleteWrite();
            Assert.False(run.Harness.LogContains("IsJsonFileValid"));
            Assert.Empty(run.Reports);
            Assert.Equal("{\"list\":[1.5]}", run.FileValue(run.MainPath, "Crumbs"));

            run.Harness.StepSeconds(1.05f);
            SavedData.CompleteWrite();
            Assert.Equal("{\"list\":[1.5,2.25]}", run.FileValue(run.MainPath, "Crumbs"));
            run.Restart();
            Assert.Equal([1.5f, 2.25f], Engine.Json.JsonUtility.FromJson<Crumbs>(SavedData.GetJSON("Crumbs", null)).list);
            Assert.Equal(first.AddSeconds(1), SavedData.GetDateTime("LastTime", default));
        }
    }
    /// <summary>
    /// A list with room made for it that grows far past the padded file (the trash of a house of
    /// many pets): the frames with the autosaves as it grows make no garbage, nor do the writer's
    /// saves of it, and the file holds the list at its longest.
    /// </summary>
    [Fact]
    public void AutosavesOfAReservedListGrowingPastTheFileLengthMakeNoGarbage()
    {
        (StoreRun run, HeldDisk disk) = Start();
        using (run)
        {
            disk.Held = false;
            const int most = 2000;
            SavedData.ReserveJSON("TrashList", 16 + (most * 96));
            var trash = new PetHouse.Game.House.Coins.TrashList();
            trash.list.Capacity = most;
            trash.list.Add(new PetHouse.Game.House.Coins.TrashData(1f, 1f, 0, 1));
            SavedData.SetJSON("TrashList", trash);
            run.Harness.StepSeconds(1.05f);
            SavedData.CompleteWrite();

            long allocated = 0;
            while (trash.list.Count < most)
            {
                for (int i = 0; i < most / 8; i++)
                {
                    int n = trash.list.Count;
                    trash.list.Add(new PetHouse.Game.House.Coins.TrashData(-123.45f + (n * 0.01f), 2.5f, (byte)(n % 6), 1));
                }

                SavedData.SetJSON("TrashList", trash);
                long before = GC.GetAllocatedBytesForCurrentThread();
                run.Harness.StepSeconds(1.05f);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                SavedData.CompleteWrite();
            }

            Assert.Equal(0, allocated);

            // Nor does the writer: the file it reads back and checks grows with the list, and the
            // room for both is the room made for the list, not made again for each longer file.
            // (One more save begins, so that the last save of the list counts whole.)
            SavedData.SetInt("Coins", 1);
            run.Harness.StepSeconds(1.05f);
            SavedData.CompleteWrite();
            int firstGrown = 1, lastBegun = disk.Writes - 1;
            long worker = disk.AllocatedAtWrite[lastBegun] - disk.AllocatedAtWrite[firstGrown];
            Assert.True(worker < 8 * 1024, $"the writer allocated {worker} B over {lastBegun - firstGrown} saves of a growing list: " + string.Join(",", disk.AllocatedAtWrite.Take(disk.Writes).Zip(disk.AllocatedAtWrite.Skip(1).Take(disk.Writes - 1), (a, b) => b - a)));
            Assert.Equal(Engine.Json.JsonUtility.ToJson(trash), run.FileValue(run.MainPath, "TrashList"));
            Assert.Empty(run.Reports);
        }
    }
}
