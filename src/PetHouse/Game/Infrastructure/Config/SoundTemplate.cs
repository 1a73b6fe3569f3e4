namespace PetHouse.Game.Infrastructure.Config;

/// <summary>
/// The sounds named by key ("group:id"): which clips a key picks from, how loud, whether it
/// loops and which other keys block it.
/// </summary>
/// <remarks>
/// The clips themselves are placeholder data, so the names of rows without a fixed name follow
/// the families of the clip folders: the common effects "Common_" plus three digits, the mascot's
/// voice "Wumbi_" plus three digits, the scene sets "P00" plus group digit, "_" and three digits.
/// </remarks>
public sealed class SoundTemplate : ConfigTable<SoundTemplate>, IConfigRows<SoundTemplate>
{
    private const string ButtonMutex = "Common:button,Common:popup,Common:close,Common:camera";

    public string Category = string.Empty;
    public string Name = string.Empty;
    public string PlayMode = string.Empty;
    public float Duration;
    public float Delay;
    public bool IsLoop;
    public string MutexSoundID = string.Empty;
    public string MutexAndStopSoundID = string.Empty;
    public float Volume = 1f;

    public static void BuildRows(Action<SoundTemplate> add)
    {
        add(Sfx("Common:button", "button", ButtonMutex));
        add(Sfx("Common:button1", "button1"));
        add(Sfx("Common:camera", "camera"));
        add(Sfx("Common:close", "close", ButtonMutex));
        add(Sfx("Common:popup", "popup", ButtonMutex));
        for (int i = 1; i <= 31; i++)
        {
            // The two clips of ids 16 and 17 were swapped in the table and stay so.
            int clip = i switch { 16 => 17, 17 => 16, _ => i };
            add(Sfx($"Common:{i:000}", $"Common_{clip:000}"));
        }

        add(Sfx("Common:0032", "Common_032"));
        SoundTemplate quiet = Sfx("Common:0033", "Common_033");
        quiet.Volume = 0.4f;
        add(quiet);
        for (int i = 32; i <= 55; i++)
        {
            string key = $"Common:{i:000}";
            add(i switch
            {
                34 => Vo(key, "Wumbi_005:Wumbi_004"),
                47 => Vo(key, "Wumbi_025\uFF1AWumbi_026"),
                48 => Vo(key, "Wumbi_027\uFF1AWumbi_028"),
                53 => Sfx(key, "notifi"),
                _ => Vo(key, $"Wumbi_{i - 12:000}"),
            });
        }

        for (int i = 1; i <= 5; i++)
        {
            add(Vo($"Title:{i}", $"animal_{i:000}"));
        }

        for (int i = 1; i <= 5; i++)
        {
            add(new SoundTemplate { key = $"BGM:{i:000}", Category = "BGM", Name = $"BGM_{i:000}", PlayMode = "Order", IsLoop = true });
        }

        AddGroup(add, 1, Enumerable.Range(1, 8));
        AddGroup(add, 2, Enumerable.Range(1, 13));
        AddGroup(add, 3, new[] { 1, 2 }.Concat(Enumerable.Range(4, 8)));
        AddGroup(add, 4, Enumerable.Range(1, 15));
        AddGroup(add, 5, new[] { 1, 2, 3 }.Concat(Enumerable.Range(6, 11)));
        AddGroup(add, 6, Enumerable.Range(1, 9));
        AddGroup(add, 7, Enumerable.Range(1, 29));
        AddGroup(add, 8, Enumerable.Range(1, 8));
        AddGroup(add, 9, Enumerable.Range(1, 6));
    }

    private static void AddGroup(Action<SoundTemplate> add, int group, IEnumerable<int> ids)
    {
        foreach (int id in ids)
        {
            string key = $"P00{group}:{id:000}";
            SoundTemplate row = Sfx(key, $"P00{group}_{id:000}");
            switch (key)
            {
                case "P001:007":
                    row.Volume = 0.4f;
                    break;
                case "P001:008":
                    row.Volume = 0.5f;
                    break;
                case "P003:008":
                    // One entry is empty: picking it plays nothing.
                    row = Vo(key, "Lumi_001:Pip_001:Bo_001:Kiki_001::Momo_001:Lumi_002:Pip_002:Bo_002");
                    row.Category = "vo";
                    break;
                case "P004:011":
                    row.Name = "P004_009";
                    row.IsLoop = true;
                    break;
                case "P004:015":
                    row.MutexSoundID = key;
                    break;
                case "P005:008":
                    row = Sfx(key, "P005_008_1:P005_008_2", key);
                    row.Duration = 0.7f;
                    break;
                case "P005:012":
                    row = Sfx(key, "P005_012_1:P005_012_2", key);
                    row.Duration = 0.8f;
                    break;
                case "P006:003" or "P009:002":
                    row.Category = "vo";
                    break;
                case "P007:008":
                    row.Name = string.Empty;
                    row.PlayMode = string.Empty;
                    row.Volume = 0f;
                    break;
            }

            add(row);
        }
    }

    private static SoundTemplate Sfx(string key, string name, string mutex = "") =>
        new() { key = key, Category = "SFX", Name = name, PlayMode = PlayModeOf(name), MutexSoundID = mutex };

    private static SoundTemplate Vo(string key, string name) =>
        new() { key = key, Category = "VO", Name = name, PlayMode = PlayModeOf(name) };

    private static string PlayModeOf(string name) => name.Contains(':', StringComparison.Ordinal) ? "NoRepetitionRandom" : "Order";
}
