using System.Globalization;
using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// The preferences of one runtime, loaded from and saved to one JSON file
/// (<c>{"key":{"t":"i|f|s","v":...}}</c>), written atomically with a backup.
/// </summary>
internal sealed class PreferencesStore
{
    private readonly string path;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;

    private PreferencesStore(string path) => this.path = path;

    public static PreferencesStore Open(EngineRuntime runtime)
    {
        var store = new PreferencesStore(runtime.Options.Folders.PreferencesFile);
        store.Load();
        runtime.AddSystem(new SaveOnQuit(store));
        return store;
    }

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue) => values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue) => values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void Set(string key, object value)
    {
        values[key] = value;
        dirty = true;
    }

    public void Delete(string key) => dirty |= values.Remove(key);

    public void DeleteAll()
    {
        dirty |= values.Count > 0;
        values.Clear();
    }

    public void Save()
    {
        if (!dirty && File.Exists(path))
        {
            return;
        }

        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                foreach (KeyValuePair<string, object> pair in values)
                {
                    writer.WriteStartObject(pair.Key);
                    switch (pair.Value)
                    {
                        case int i:
                            writer.WriteString("t", "i");
                            writer.WriteNumber("v", i);
                            break;
                        case float f:
                            writer.WriteString("t", "f");
                            writer.WriteString("v", f.ToString("R", CultureInfo.InvariantCulture));
                            break;
                        case string s:
                            writer.WriteString("t", "s");
                            writer.WriteString("v", s);
                            break;
                    }

                    writer.WriteEndObject();
                }

                writer.WriteEndObject();
            }

            AtomicFile.Write(path, buffer.ToArray());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    private void Load()
    {
        foreach (string candidate in new[] { path, AtomicFile.BackupPathOf(path) })
        {
            if (TryLoad(candidate))
            {
                return;
            }
        }
    }

    private bool TryLoad(string file)
    {
        if (!File.Exists(file))
        {
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(file));
            values.Clear();
            foreach (JsonProperty entry in doc.RootElement.EnumerateObject())
            {
                string type = entry.Value.GetProperty("t").GetString() ?? string.Empty;
                JsonElement v = entry.Value.GetProperty("v");
                switch (type)
                {
                    case "i":
                        values[entry.Name] = v.GetInt32();
                        break;
                    case "f":
                        values[entry.Name] = float.Parse(v.GetString() ?? "0", NumberStyles.Float, CultureInfo.InvariantCulture);
                        break;
                    case "s":
                        values[entry.Name] = v.GetString() ?? string.Empty;
                        break;
                }
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Warning($"Preferences file {Path.GetFileName(file)} is unreadable ({e.Message}); trying the backup");
            values.Clear();
            return false;
        }
    }

    private sealed class SaveOnQuit(PreferencesStore store) : EngineSystem
    {
        public override void OnQuit() => store.Save();
    }
}
