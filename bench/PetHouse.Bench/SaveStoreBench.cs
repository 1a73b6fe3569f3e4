using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Testing;
using Quoxabee;

namespace PetHouse.Bench;

/// <summary>
/// A save of a store holding 2000 pairs, against the floor of what any save must do: write the
/// same text to a temporary file flushed to disk, parse it back, swap it in with a backup, and
/// flush the folder so that the swap survives a power cut too.
/// </summary>
[MemoryDiagnoser]

// More rounds than the short job: the goal is a ratio, and a busy machine moves single rounds.
[BenchJob(warmupCount: 3, iterationCount: 12)]
public class SaveStoreBench
{
    private EngineHarness game = null!;
    private string folder = null!;
    private byte[] text = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = EngineHarness.Start();
        SavedData.Init();
        for (int i = 0; i < 2000; i++)
        {
            SavedData.SetString("key" + i.ToString(CultureInfo.InvariantCulture), "value number " + i.ToString(CultureInfo.InvariantCulture));
        }

        SavedData.Save();
        folder = Application.PersistentDataPath;
        text = File.ReadAllBytes(Path.Combine(folder, SavedData.SAVED_DATA_FILE));
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void StoreSave()
    {
        SavedData.SetInt("Coins", 1); // a change, so the save has work to do
        SavedData.Save();
    }

    [Benchmark(Baseline = true)]
    public void WriteParseReplace()
    {
        string temp = Path.Combine(folder, "direct_temp.json");
        string main = Path.Combine(folder, "direct.json");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(text);
            stream.Flush(flushToDisk: true);
        }

        using (JsonDocument.Parse(File.ReadAllBytes(temp)))
        {
        }

        if (File.Exists(main))
        {
            File.Replace(temp, main, Path.Combine(folder, "direct_backup.json"), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, main);
        }

        Engine.Storage.FolderSync.Flush(folder);
    }

}
