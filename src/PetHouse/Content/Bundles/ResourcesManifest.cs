/*
 * Pairs the stored records in RawData with the tables in Data. Both static loads pass through
 * From, which fills missing dictionaries, refuses damaged records and builds the tables once.
 * Bundle queries read RawData by name, while asset queries read AssetTable. A scene's level name
 * takes two steps, first to its record and then by ScenePath to a bundle. Later changes to RawData
 * do not reach Data unless Build is run again.
 */
using Engine.Logging;

namespace PetHouse.Content.Bundles;

/// <summary>A pack's resources manifest with its lookups: which bundle holds which asset and scene.</summary>
public sealed class ResourcesManifest
{
    public ResourcesManifestData Data = new();
    public ResourcesManifestRawData RawData = new();

    public static ResourcesManifest? Load(string? path) => From(ResourcesManifestRawData.Load(path));

    public static ResourcesManifest? LoadContent(string? text) => From(ResourcesManifestRawData.LoadContent(text));

    public bool Save(string path) => RawData.Save(path);

    /// <summary>
    /// Gives null without logging for a null name, an unknown name or an empty manifest; the
    /// callers that want a log line run CheckRawData first.
    /// </summary>
    public ResourcesManifestRawData.AssetBundle? Find(string? bundle)
    {
        if (RawData?.AssetBundles is not { Count: > 0 } map || bundle is null)
        {
            return null;
        }

        return map.GetValueOrDefault(bundle);
    }

    public bool CheckRawData(string? bundle)
    {
        if (RawData?.AssetBundles is not { Count: > 0 } map)
        {
            Log.Error("ResourcesManifest RawData is Empty");
            return false;
        }

        // An empty name passes once any record exists, which lets GetSameLoadOrderAssetBundles use
        // this as a check of the records alone. The lookups still go through Find after it.
        if (string.IsNullOrEmpty(bundle) || map.ContainsKey(bundle))
        {
            return true;
        }

        Log.Error("ResourcesManifest RawData not contains: " + bundle);
        return false;
    }

    public ResourcesManifestRawData.AssetBundle? GetAssetBundleInfo(string bundle) => CheckRawData(bundle) ? Find(bundle) : null;

    /// <summary>
    /// Zero can mean an unknown bundle as well as a stored size of zero; the log tells an unknown
    /// name apart.
    /// </summary>
    public long GetAssetBundleSize(string bundle) => CheckRawData(bundle) ? Find(bundle)?.Size ?? 0 : 0;

    public uint GetAssetBundleCrc(string bundle) => CheckRawData(bundle) ? Find(bundle)?.Crc ?? 0 : 0;

    /// <summary>
    /// Skips CheckRawData, so an unknown bundle gives 0 with no log line.
    /// </summary>
    public long GetAssetBundleCompressSize(string bundle) => Find(bundle)?.CompressSize ?? 0;

    public List<string>? GetAllAssetBundleName(string asset)
    {
        if (Data?.AssetTable is null)
        {
            Log.Error("ResourceManifest AssetTable is null, can not load:" + asset);
            return null;
        }

        // Hands out a copy, so a caller can edit the list without changing AssetTable. An unlisted
        // asset gives null, not an empty list.
        return asset is not null && Data.AssetTable.TryGetValue(asset, out List<string>? names) ? new List<string>(names) : null;
    }

    public ResourcesManifestRawData.Scene? FindScene(string levelName)
    {
        // The order matters: each test relies on the ones before it having ruled out null, and the
        // first failure is the one logged.
        string? error = RawData is null ? "RawData is null"
            : RawData.Scenes is null ? "RawData.Scenes is null"
            : RawData.Scenes.Count == 0 ? "RawData.Scenes.Count == 0"
            : !RawData.Scenes.ContainsKey(levelName ?? string.Empty) ? "RawData.Scenes.ContainsKey false:" + levelName
            : null;
        if (error is not null)
        {
            Log.Error(error);
            return null;
        }

        return RawData!.Scenes![levelName!];
    }

    public string? GetAssetBundleNameByScene(string? scenePath)
    {
        if (Data?.SceneTable is null)
        {
            Log.Error("Data.SceneTable == null");
            return null;
        }

        if (scenePath is null || !Data.SceneTable.TryGetValue(scenePath, out string? bundle))
        {
            Log.Error("Data.SceneTable.ContainsKey false:" + scenePath);
            return null;
        }

        return bundle;
    }

    public string? GetAssetBundleNameBySceneLevelName(string levelName) =>
        FindScene(levelName) is { } scene ? GetAssetBundleNameByScene(scene.ScenePath) : null;

    public bool IsPermanent(string bundle) => false;

    /// <summary>
    /// With <paramref name="isGeneral"/> false the non-embedded bundles of the group; with it
    /// true every embedded bundle, those of the group listed twice.
    /// </summary>
    public List<string> GetSameLoadOrderAssetBundles(int order, bool isGeneral)
    {
        var names = new List<string>();
        if (!CheckRawData(string.Empty))
        {
            return names;
        }

        foreach (ResourcesManifestRawData.AssetBundle bundle in RawData.AssetBundles.Values)
        {
            if (isGeneral && bundle.IsEmbeded)
            {
                names.Add(bundle.AssetBundleName);
            }

            // Asked for order 1 with isGeneral true, embedded bundles of orders 1 and 2 give three
            // names: the first passes both tests, the second only the one above.
            if (bundle.LoadOrder == order && bundle.IsEmbeded == isGeneral)
            {
                names.Add(bundle.AssetBundleName);
            }
        }

        return names;
    }

    private static ResourcesManifest? From(ResourcesManifestRawData? raw)
    {
        if (raw is null)
        {
            return null;
        }

        // A null in the file can replace the field initialisers, and the checks below walk both
        // dictionaries.
        raw.AssetBundles ??= new Dictionary<string, ResourcesManifestRawData.AssetBundle>();
        raw.Scenes ??= new Dictionary<string, ResourcesManifestRawData.Scene>();
        // A record with a null in it would throw later at every lookup; the whole file is refused.
        string? fault = raw.AssetBundles.FirstOrDefault(p => p.Value?.AssetBundleName is null).Key is { } badBundle ? "the bundle record " + badBundle
            : raw.AssetBundles.Values.FirstOrDefault(b => b.Assets?.Contains(null!) == true || b.Scenes?.Contains(null!) == true) is { } nulls ? "a null asset or scene in " + nulls.AssetBundleName
            : raw.Scenes.FirstOrDefault(p => p.Value?.ScenePath is null || p.Value.SceneLevelName is null || p.Value.SceneConfigPath is null).Key is { } badScene ? "the scene record " + badScene
            : null;
        // Null here means that all three searches found nothing, since FirstOrDefault without a
        // match gives a pair with a null Key. The first search must stay ahead of the second,
        // which reads Assets on records already known not to be null. A null Assets or Scenes list
        // is accepted, as Build treats it as empty.
        if (fault is not null)
        {
            Log.Error("ResourcesManifest is damaged, " + fault + " holds a null");
            return null;
        }

        return new ResourcesManifest { RawData = raw, Data = raw.Build() };
    }
}
