using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Host.Tests.PagePlay;

/// <summary>
/// A save file written before the host starts, in the store's own layout (a "pairs" list of
/// "k"/"v" texts, tab-indented, padded with spaces to 100000 characters), so the game loads it as
/// a child's progress. Any save at all means "not the first launch".
/// </summary>
internal sealed class SaveSeed
{
    /// <summary>The save file under a data folder, as the host keeps it.</summary>
    public const string FileInData = "persistent/saved_data.json";

    private const int FileLength = 100000;

    private readonly List<KeyValuePair<string, string>> pairs = [];

    private readonly List<(string Path, byte[] Bytes)> files = [];

    private int pets;

    /// <summary>
    /// A grown pet of <paramref name="kind"/> (the game's kind name: "cat", "puppy", ...) standing at
    /// floor x, depth z, which has met the child before (so it walks at once instead of greeting).
    /// Pets get serial numbers 0, 1, ... in the order they are added.
    /// </summary>
    public SaveSeed Grown(string kind, float x, float z = 0.5f)
    {
        int id = pets++;
        Set(kind, "3"); // the adult stage
        Set(kind + "Number", id.ToString(CultureInfo.InvariantCulture));
        Set("animalId " + id.ToString(CultureInfo.InvariantCulture) + "_first_time_appear", "1");
        Set("AnimalId", pets.ToString(CultureInfo.InvariantCulture));
        Set(kind + "x", x.ToString("0.00", CultureInfo.InvariantCulture));
        return Set(kind + "z", z.ToString("0.00", CultureInfo.InvariantCulture));
    }

    /// <summary>The designed hat <paramref name="png"/> of the pet kind <paramref name="kind"/>, as the hat designer saves it.</summary>
    public SaveSeed Hat(string kind, byte[] png)
    {
        files.Add((Path.Combine(Path.GetDirectoryName(FileInData)!, "Hat" + kind + ".png"), png));
        return this;
    }

    public SaveSeed Coins(int coins) => Set("Coins", coins.ToString(CultureInfo.InvariantCulture));

    public SaveSeed Set(string key, string value)
    {
        pairs.RemoveAll(p => p.Key == key);
        pairs.Add(new KeyValuePair<string, string>(key, value));
        return this;
    }

    public void WriteTo(string dataFolder)
    {
        var text = new StringBuilder("{\n\t\"pairs\":[");
        for (int i = 0; i < pairs.Count; i++)
        {
            text.Append(i == 0 ? "\n" : ",\n");
            text.Append("\t\t{\n\t\t\t\"k\":").Append(JsonSerializer.Serialize(pairs[i].Key))
                .Append(",\n\t\t\t\"v\":").Append(JsonSerializer.Serialize(pairs[i].Value)).Append("\n\t\t}");
        }

        text.Append("\n\t]\n}\n");
        text.Append(' ', Math.Max(0, FileLength - text.Length));
        string path = Path.Combine(dataFolder, FileInData);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
        foreach ((string file, byte[] bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(dataFolder, file), bytes);
        }
    }

    /// <summary>The pairs of the save file in <paramref name="dataFolder"/>, read as plain JSON.</summary>
    public static IReadOnlyDictionary<string, string> Read(string dataFolder)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataFolder, FileInData)));
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonElement pair in doc.RootElement.GetProperty("pairs").EnumerateArray())
        {
            read[pair.GetProperty("k").GetString()!] = pair.TryGetProperty("v", out JsonElement v) ? v.GetString() ?? string.Empty : string.Empty;
        }

        return read;
    }
}
