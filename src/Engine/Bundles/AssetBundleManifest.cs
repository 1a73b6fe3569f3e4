using Engine.Core;
using Engine.Json;
using Engine.Logging;

namespace Engine.Bundles;

/// <summary>
/// The manifest of a pack, read from the asset "AssetBundleManifest" of its manifest bundle:
/// every bundle's name, content hash and dependencies, in the order the pack was built.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";

    private readonly List<AssetBundleManifestEntry> entries;
    private readonly Dictionary<string, AssetBundleManifestEntry> byName = new(StringComparer.Ordinal);

    public AssetBundleManifest(IEnumerable<AssetBundleManifestEntry> entries)
        : base(AssetName)
    {
        this.entries = entries.ToList();
        foreach (AssetBundleManifestEntry entry in this.entries)
        {
            byName.TryAdd(entry.Name, entry);
        }
    }

    public string[] GetAllAssetBundles() => entries.Select(e => e.Name).ToArray();

    public string[] GetDirectDependencies(string name) =>
        byName.TryGetValue(name ?? string.Empty, out AssetBundleManifestEntry? entry) ? entry.Dependencies.ToArray() : Array.Empty<string>();

    /// <summary>Every bundle <paramref name="name"/> needs, directly or not; a dependency comes before the bundles that need it.</summary>
    public string[] GetAllDependencies(string name)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { name ?? string.Empty };
        Collect(name ?? string.Empty, order, seen);
        return order.ToArray();
    }

    /// <summary>The content hash; invalid (all zero) for a bundle the manifest does not list.</summary>
    public Hash128 GetAssetBundleHash(string name) =>
        byName.TryGetValue(name ?? string.Empty, out AssetBundleManifestEntry? entry) ? entry.Hash : default;

    internal static AssetBundleManifest? FromJson(string json)
    {
        if (!JsonUtility.TryFromJson(json, out ManifestData? data) || data.bundles is null
            || data.bundles.Any(b => b?.name is null || (b.dependencies is not null && b.dependencies.Any(d => d is null))))
        {
            Log.Error("The bundle manifest is damaged: a bundle without a name or a missing list");
            return null;
        }

        return new AssetBundleManifest(data.bundles.Select(b =>
            new AssetBundleManifestEntry(b.name, Hash128.Parse(b.hash), (b.dependencies ?? new List<string>()).ToArray())));
    }

    internal static string ToJson(IEnumerable<AssetBundleManifestEntry> entries)
    {
        var data = new ManifestData();
        foreach (AssetBundleManifestEntry entry in entries)
        {
            data.bundles.Add(new ManifestDataBundle { name = entry.Name, hash = entry.Hash.ToString(), dependencies = entry.Dependencies.ToList() });
        }

        return JsonUtility.ToJson(data);
    }

    internal override void DestroyNow() => MarkDestroyed();

    private void Collect(string name, List<string> order, HashSet<string> seen)
    {
        if (!byName.TryGetValue(name, out AssetBundleManifestEntry? entry))
        {
            return;
        }

        foreach (string dependency in entry.Dependencies)
        {
            if (seen.Add(dependency))
            {
                Collect(dependency, order, seen);
                order.Add(dependency);
            }
        }
    }
}
