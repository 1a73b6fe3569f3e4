/*
 * Maps normalised paths to typed factories and builds each asset when it is first asked for. Load
 * and LoadAll find matching entries and pass them to Materialize, which tries the strong
 * reference, then the weak one, then the factory. UnloadUnused turns strong references into weak
 * ones, and Unload drops both, so the same entry moves between loaded, released and empty without
 * being registered again.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Resources;

/// <summary>The packed-resource catalogue of one runtime.</summary>
internal sealed class ResourceCatalogue
{
    private readonly Dictionary<string, List<Entry>> byPath = new(StringComparer.OrdinalIgnoreCase);

    public void Register(string path, Type type, Func<EngineObject?> factory)
    {
        string key = Normalize(path) ?? throw new ArgumentNullException(nameof(path));
        if (!byPath.TryGetValue(key, out List<Entry>? entries))
        {
            entries = new List<Entry>();
            byPath[key] = entries;
        }

        // Only an entry of exactly this type is replaced, and its loaded asset is forgotten with
        // it. The new entry goes to the end of the list, which matters to Load when several types
        // match.
        entries.RemoveAll(e => e.Type == type);
        entries.Add(new Entry(key, type, factory));
    }

    public EngineObject? Load(string? path, Type type)
    {
        string? key = Normalize(path);
        if (key is null || !byPath.TryGetValue(key, out List<Entry>? entries))
        {
            return null;
        }

        // The first match in registration order decides: asking for a base type gives the earliest
        // entry derived from it, and if that one cannot be built the result is null, with no later
        // entry tried.
        foreach (Entry entry in entries)
        {
            if (type.IsAssignableFrom(entry.Type))
            {
                return Materialize(entry);
            }
        }

        return null;
    }

    public List<EngineObject> LoadAll(string? folder, Type type)
    {
        string prefix = Normalize(folder) ?? string.Empty;
        var found = new List<EngineObject>();
        // OrderBy copies the pairs before the first is visited, so a factory that registers a new
        // path does not disturb this walk.
        foreach (KeyValuePair<string, List<Entry>> pair in byPath.OrderBy(p => p.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (!IsUnder(pair.Key, prefix))
            {
                continue;
            }

            foreach (Entry entry in pair.Value)
            {
                if (type.IsAssignableFrom(entry.Type) && Materialize(entry) is { } asset)
                {
                    found.Add(asset);
                }
            }
        }

        return found;
    }

    public void Unload(EngineObject? asset)
    {
        if (asset is null)
        {
            return;
        }

        // The search runs through every entry because two factories may have returned the same
        // object. The asset is only forgotten here, not destroyed.
        foreach (List<Entry> entries in byPath.Values)
        {
            foreach (Entry entry in entries)
            {
                if (ReferenceEquals(entry.Loaded, asset) || (entry.Released is not null && entry.Released.TryGetTarget(out EngineObject? held) && ReferenceEquals(held, asset)))
                {
                    entry.Loaded = null;
                    entry.Released = null;
                }
            }
        }
    }

    public AsyncOperation UnloadUnused()
    {
        foreach (List<Entry> entries in byPath.Values)
        {
            foreach (Entry entry in entries)
            {
                if (entry.Loaded is not null)
                {
                    // Weakly held from now on: whoever still uses the asset keeps it alive, and a
                    // later load hands out that same instance rather than a second copy.
                    entry.Released = new WeakReference<EngineObject>(entry.Loaded);
                    entry.Loaded = null;
                }
            }
        }

        var op = new AsyncOperation();
        // The references are weakened before the collection starts, or it could free nothing held
        // here. The collection is not a blocking one, so the finished operation does not mean the
        // memory is already free.
        MainThread.Post(() =>
        {
            FullCollection.Start();
            op.Finish();
        });
        return op;
    }

    private static EngineObject? Materialize(Entry entry)
    {
        // A destroyed asset counts as absent here and below, so loading it again builds a new one.
        if (EngineObject.IsAlive(entry.Loaded))
        {
            return entry.Loaded;
        }

        if (entry.Released is not null && entry.Released.TryGetTarget(out EngineObject? held) && EngineObject.IsAlive(held))
        {
            // Back to a strong reference, so the asset stays loaded until the next unload.
            entry.Loaded = held;
            entry.Released = null;
            return held;
        }

        // Both are cleared before the factory runs, so a failed build leaves the entry empty and
        // the next load tries again.
        entry.Loaded = null;
        entry.Released = null;
        EngineObject? created;
        try
        {
            created = entry.Factory();
        }
        catch (Exception e)
        {
            Log.Error($"Resource '{entry.Path}' ({entry.Type.Name}) could not be built: {e.GetType().Name}: {e.Message}");
            return null;
        }

        if (created is null || !entry.Type.IsInstanceOfType(created))
        {
            Log.Error($"Resource '{entry.Path}' ({entry.Type.Name}) was built as {created?.GetType().Name ?? "nothing"}");
            return null;
        }

        if (string.IsNullOrEmpty(created.Name))
        {
            // "Prefabs/Npc/wumbi" gives "wumbi"; without a slash LastIndexOf is -1 and the whole
            // path is the name.
            created.Name = entry.Path[(entry.Path.LastIndexOf('/') + 1)..];
        }

        if (created is SceneObject { Scene: not null })
        {
            Log.Warning($"Template '{entry.Path}' was built inside a scene; build templates with SceneObject.CreateDetached");
        }

        entry.Loaded = created;
        return created;
    }

    /// <summary>
    /// The match must end at a folder boundary: "Font" covers "Font" and "Font/simhei" but not
    /// "Fonts/a". An empty folder covers everything.
    /// </summary>
    private static bool IsUnder(string path, string folder) =>
        folder.Length == 0
        || (path.StartsWith(folder, StringComparison.OrdinalIgnoreCase) && (path.Length == folder.Length || path[folder.Length] == '/'));

    /// <summary>
    /// Gives registration and lookup the same key: "\Prefabs\Npc\" becomes "Prefabs/Npc". Null
    /// stays null.
    /// </summary>
    private static string? Normalize(string? path) => path?.Replace('\\', '/').Trim('/');

    private sealed class Entry(string path, Type type, Func<EngineObject?> factory)
    {
        public string Path { get; } = path;

        public Type Type { get; } = type;

        public Func<EngineObject?> Factory { get; } = factory;

        public EngineObject? Loaded { get; set; }

        public WeakReference<EngineObject>? Released { get; set; }
    }
}
