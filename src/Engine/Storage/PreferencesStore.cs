using System.Globalization;
using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// The preferences of one runtime, loaded from and saved to one JSON file
/// (<c>{"key":{"t":"i|f|s","v":...}}</c>), written atomically with a backup.
/// A damaged file falls back to the backup, then to an empty store; a damaged entry is skipped
/// on its own, so one bad value never costs the others.
/// </summary>
internal sealed class PreferencesStore
{
    private readonly string path;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;

    // The main file could not be read: it is moved aside before the next save, so the save's
    // own backup step does not overwrite the good backup with the damaged file.
    private bool mainUnreadable;

    private PreferencesStore(string path) => this.path = path;

    public static PreferencesStore Open(EngineRuntime runtime)
    {
        var store = new PreferencesStore(runtime.Options.Folders.PreferencesFile);
        store.Load();
        runtime.AddSystem(new SaveOnQuit(store));
        return store;
    }

    public int GetInt(string? key, int defaultValue) => TryGet(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string? key, float defaultValue) => TryGet(key, out object? v) && v is float f ? f : defaultValue;

    public string GetString(string? key, string defaultValue) => TryGet(key, out object? v) && v is string s ? s : defaultValue;

    public bool HasKey(string? key) => key is not null && values.ContainsKey(key);

    public void Set(string? key, object value)
    {
        if (key is null)
        {
            Log.Error("Preferences: a value was set with a null key and is ignored");
            return;
        }

        values[key] = value;
        dirty = true;
    }

    public void Delete(string? key) => dirty |= key is not null && values.Remove(key);

    public void DeleteAll()
    {
        dirty |= values.Count > 0;
        values.Clear();
    }

    /// <summary>True when the file holds every value; false when it could not be written (logged; the next save tries again).</summary>
    public bool Save()
    {
        if (!dirty && File.Exists(path))
        {
            return true;
        }

        try
        {
            byte[] content = Serialize();
            if (mainUnreadable && File.Exists(path))
            {
                File.Move(path, path + ".corrupt", overwrite: true);
            }

            mainUnreadable = false;
            try
            {
                AtomicFile.Write(path, content);
            }
            catch (IOException e) when (AtomicFile.IsDiskFull(e) && File.Exists(path + ".corrupt"))
            {
                // The damaged file is kept for inspection only: never at the cost of the preferences.
                File.Delete(path + ".corrupt");
                Log.Warning($"Preferences: the disk is full; removed {Path.GetFileName(path)}.corrupt to make room");
                AtomicFile.Write(path, content);
            }

            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still dirty, so the next save (at the latest the one at quit) tries again.
            Log.Error($"Preferences could not be saved: {e.Message}");
            return false;
        }
    }

    private bool TryGet(string? key, out object? value)
    {
        value = null;
        return key is not null && values.TryGetValue(key, out value);
    }

    private byte[] Serialize()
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
                        // As text, so NaN and the infinities survive too.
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

        return buffer.ToArray();
    }

    private void Load()
    {
        if (TryLoad(path))
        {
            return;
        }

        bool mainExists = File.Exists(path);
        mainUnreadable = mainExists;
        string backup = AtomicFile.BackupPathOf(path);
        if (TryLoad(backup))
        {
            // Write a sound main file at the next save.
            dirty = true;
            if (mainExists)
            {
                Log.Warning("Preferences were restored from the backup file");
            }

            return;
        }

        if (mainExists || File.Exists(backup))
        {
            // Saved at the latest at quit, which moves the damaged file aside for inspection.
            dirty = true;
            Log.Error("Preferences could not be read from the file or its backup; starting with empty preferences");
        }
    }

    private bool TryLoad(string file)
    {
        if (!File.Exists(file))
        {
            return false;
        }

        values.Clear();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {Path.GetFileName(file)} is unreadable ({e.Message})");
            return false;
        }

        if (TryRead(bytes, values, out string? problem, out List<string> skipped))
        {
            foreach (string name in skipped)
            {
                Log.Warning($"Preferences entry '{name}' in {Path.GetFileName(file)} is unreadable and was skipped");
            }

            return true;
        }

        Log.Warning($"Preferences file {Path.GetFileName(file)} is unreadable ({problem})");
        values.Clear();
        return false;
    }

    /// <summary>
    /// Reads a preferences file's bytes into <paramref name="into"/>. False, with the reason, when the
    /// file as a whole is unusable; entries that are unusable on their own are left out and named in
    /// <paramref name="skipped"/>. Never throws for any content.
    /// </summary>
    internal static bool TryRead(ReadOnlySpan<byte> bytes, Dictionary<string, object> into, out string? problem, out List<string> skipped)
    {
        skipped = new List<string>();
        // Editors and some tools put a byte-order mark in front; it is not part of the JSON.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        // The JSON reader checks UTF-8 only when a text is taken out, and then throws an exception of
        // its own; a file that is not UTF-8 throughout counts as damaged before any of it is used.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = "it is not valid UTF-8";
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold an object";
                return false;
            }

            foreach (JsonProperty entry in doc.RootElement.EnumerateObject())
            {
                // A name or text holding an escaped half of a surrogate pair has no string form.
                string name;
                try
                {
                    name = entry.Name;
                }
                catch (InvalidOperationException)
                {
                    skipped.Add("(a name that is not text)");
                    continue;
                }

                if (TryReadEntry(entry.Value, out object? value))
                {
                    into[name] = value;
                }
                else
                {
                    skipped.Add(name);
                }
            }

            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            into.Clear();
            skipped.Clear();
            problem = e.Message;
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement entry, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value)
    {
        value = null;
        try
        {
            return entry.ValueKind == JsonValueKind.Object
                   && entry.TryGetProperty("t", out JsonElement t) && t.ValueKind == JsonValueKind.String
                   && entry.TryGetProperty("v", out JsonElement v)
                   && TryReadValue(t, v, out value);
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair in one of the entry's names or texts.
            value = null;
            return false;
        }
    }

    private static bool TryReadValue(JsonElement t, JsonElement v, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value)
    {
        value = null;
        switch (t.GetString())
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = i;
                return true;
            case "f" when v.ValueKind == JsonValueKind.String
                          && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = f;
                return true;
            case "s" when v.ValueKind == JsonValueKind.String:
                value = v.GetString()!;
                return true;
            default:
                return false;
        }
    }

    private sealed class SaveOnQuit(PreferencesStore store) : EngineSystem
    {
        public override void OnQuit() => store.Save();
    }
}
