/*
 * Routes each load by owner and by pattern: UseMain picks the main or the sub-game manager, and
 * LoadPattern decides whether bundles, packed resources or both are asked. Synchronous loads try
 * the bundles, then the same asset under the main app's folder, then packed resources. LoadPromise
 * turns this round, asking packed resources first, and has no second try in the main app. The path
 * helpers just put a folder in front, so SetGameFolderName must run before relative sub-game
 * loads. Folders and pattern are shared static state that Reset puts back.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;

namespace PetHouse.Content.Bundles;

/// <summary>
/// Every asset load by path: from the main app's or the sub-game's bundle manager, or from the
/// packed resources, in the order the load pattern gives. Loads never throw.
/// </summary>
public static class ResourcesManager
{
    public const string CONTAINER_RESOURCES_DIRECTORY = "Assets/KRLibraryEngynPavexa/";

    private const string ResourcesRoot = "Assets/Resources/";
    private const string MainAppMarker = "Assets/MainApp/";

    /// <summary>
    /// The initialisers below run before this body, so the defaults are in place when Reset is
    /// registered. A new settable static needs its own line in Reset.
    /// </summary>
    static ResourcesManager() => StaticState.Register(Reset);

    public static string RESOURCES_LOCAL_DIRECTORY { get; set; } = ResourcesRoot;

    public static ILoadPattern LoadPattern { get; set; } = new DefaultLoadPattern();

    public static string GAME_FOLDER { get; private set; } = string.Empty;

    /// <summary>
    /// The double slash is what SetGameFolderName builds from an empty name, so both states give
    /// the same prefix.
    /// </summary>
    public static string SUBGAME_RESOURCES_DIRECTORY { get; private set; } = "Assets/Game//";

    public static string MAINGAME_RESOURCES_DIRECTORY { get; set; } = MainAppMarker;

    /// <summary>
    /// A null name counts as empty. "Fish" gives "Assets/Game/Fish/", which the relative loads
    /// prepend and the main app's second try replaces.
    /// </summary>
    public static void SetGameFolderName(string name)
    {
        GAME_FOLDER = name ?? string.Empty;
        SUBGAME_RESOURCES_DIRECTORY = "Assets/Game/" + GAME_FOLDER + "/";
    }

    /// <summary>
    /// Goes through LoadTyped, so the manifests decide on the second try, unlike in the Type
    /// overload below. A result of another type becomes null in the cast.
    /// </summary>
    public static TAsset? Load<TAsset>(string asset, bool isMainApp) where TAsset : EngineObject => LoadTyped(typeof(TAsset), asset, isMainApp) as TAsset;

    /// <summary>
    /// Differs from LoadTyped in one step: it asks the main app for the swapped path without
    /// consulting the manifests. Keep that in mind when changing either method.
    /// </summary>
    public static EngineObject? Load(Type type, string asset, bool isMainApp)
    {
        if (string.IsNullOrEmpty(asset))
        {
            return null;
        }

        LoadPatternEnum pattern = LoadPattern.ResourcesLoadPatternEnum;
        if (pattern is LoadPatternEnum.AssetBundle or LoadPatternEnum.All)
        {
            EngineObject? result = UseMain(asset, isMainApp) ? AssetBundleManager.Instance?.LoadAsset(type, asset) : AssetBundleSubGameManager.Instance?.LoadAsset(type, asset);
            // Uses EngineObject's own conversion to bool, not a plain null comparison; a false
            // result moves on to the next source.
            if (result)
            {
                return result;
            }

            // With the folder "Fish", "Assets/Game/Fish/ui/a.prefab" becomes
            // "Assets/MainApp/ui/a.prefab". A path without the sub-game folder stays unchanged and
            // is asked of the main app as it is.
            string mainAsset = asset.Replace(SUBGAME_RESOURCES_DIRECTORY, MAINGAME_RESOURCES_DIRECTORY, StringComparison.Ordinal);
            result = AssetBundleManager.Instance?.LoadAsset(type, mainAsset);
            if (result)
            {
                Log.Warning("Subapp res loading from main: " + asset);
                return result;
            }
        }

        // StreamingAssets matches neither test, so it ends here with null and no lookup.
        return pattern is LoadPatternEnum.Original or LoadPatternEnum.All ? LoadResources(type, asset) : null;
    }

    public static EngineObject? Load(string asset) => Load<EngineObject>(asset, false);

    /// <summary>
    /// The typed load with its type given at run time: the main app answers for a sub-game path
    /// only when its manifest lists the asset and the sub-game's does not.
    /// </summary>
    internal static EngineObject? LoadTyped(Type type, string asset, bool isMainApp)
    {
        if (string.IsNullOrEmpty(asset))
        {
            return null;
        }

        LoadPatternEnum pattern = LoadPattern.ResourcesLoadPatternEnum;
        if (pattern is LoadPatternEnum.AssetBundle or LoadPatternEnum.All)
        {
            EngineObject? result = UseMain(asset, isMainApp) ? AssetBundleManager.Instance?.LoadAsset(type, asset) : AssetBundleSubGameManager.Instance?.LoadAsset(type, asset);
            if (result)
            {
                return result;
            }

            string mainAsset = asset.Replace(SUBGAME_RESOURCES_DIRECTORY, MAINGAME_RESOURCES_DIRECTORY, StringComparison.Ordinal);
            if (AssetBundleManager.ShouldFallbackFromMain(mainAsset, asset))
            {
                result = AssetBundleManager.Instance?.LoadAsset(type, mainAsset);
                if (result)
                {
                    Log.Warning("Subapp res loading from main: " + asset);
                    return result;
                }
            }
        }

        return pattern is LoadPatternEnum.Original or LoadPatternEnum.All ? LoadResources(type, asset) : null;
    }

    public static TAsset? LoadResources<TAsset>(string asset) where TAsset : EngineObject => LoadResources(typeof(TAsset), asset) as TAsset;

    /// <summary>A packed resource: the path without extension, relative to the resources root when it lies under it.</summary>
    public static EngineObject? LoadResources(Type type, string asset) => PackedResources.Load(PackedName(asset), type);

    /// <summary>
    /// This form takes the manifest-checked route of LoadTyped, while the Type form below takes the
    /// unchecked one; the main-app and container pairs split the same way.
    /// </summary>
    public static EngineObject? LoadByRelativePath(string path) => Load<EngineObject>(SUBGAME_RESOURCES_DIRECTORY + path, false);

    public static EngineObject? LoadByRelativePath(Type type, string path) => Load(type, SUBGAME_RESOURCES_DIRECTORY + path, false);

    public static EngineObject? LoadMainAppResource(string path) => Load<EngineObject>(MAINGAME_RESOURCES_DIRECTORY + path, true);

    public static EngineObject? LoadMainAppResource(Type type, string path) => Load(type, MAINGAME_RESOURCES_DIRECTORY + path, true);

    public static EngineObject? LoadContainerResource(string path) => Load<EngineObject>(CONTAINER_RESOURCES_DIRECTORY + path, true);

    public static EngineObject? LoadContainerResource(Type type, string path) => Load(type, CONTAINER_RESOURCES_DIRECTORY + path, true);

    /// <summary>
    /// Failures come back as rejected promises, not null. The hook goes to the bundle manager
    /// alone, so it is not used when packed resources answer or the promise is rejected here.
    /// </summary>
    public static Promise<EngineObject> LoadPromise(Type? type, string asset, bool isMainApp, Action<Action<bool>>? hook)
    {
        if (type is null)
        {
            return Promise<EngineObject>.Rejected(new Exception("type is NULL: " + asset));
        }

        if (string.IsNullOrEmpty(asset))
        {
            return Promise<EngineObject>.Rejected(new Exception("asset path is NullOrEmpty"));
        }

        LoadPatternEnum pattern = LoadPattern.ResourcesLoadPatternEnum;
        // The pattern test comes first, so AssetBundle skips the packed lookup. Under All a packed
        // copy wins here, whereas the synchronous loads prefer the bundled one.
        if (pattern is LoadPatternEnum.Original or LoadPatternEnum.All && LoadResources(type, asset) is { } packed && packed)
        {
            return Promise<EngineObject>.Resolved(packed);
        }

        if (pattern is not (LoadPatternEnum.AssetBundle or LoadPatternEnum.All))
        {
            // Nothing else can answer: say so rather than leave the caller waiting.
            return Promise<EngineObject>.Rejected(new Exception("can NOT find asset: " + asset));
        }

        Promise<EngineObject>? promise = UseMain(asset, isMainApp)
            ? AssetBundleManager.Instance?.LoadAssetPromise(type, asset, hook)
            : AssetBundleSubGameManager.Instance?.LoadAssetPromise(type, asset, hook);
        // Reached with null when the chosen manager has no instance, or gave no promise; the
        // caller still gets something to wait on.
        return promise ?? Promise<EngineObject>.Rejected(new Exception("no bundle manager for " + asset));
    }

    public static Promise<EngineObject> LoadByRelativePathPromise(Type type, string path, Action<Action<bool>>? hook) =>
        LoadPromise(type, SUBGAME_RESOURCES_DIRECTORY + path, false, hook);

    public static Promise<EngineObject> LoadByRelativePathPromise(string path, Action<Action<bool>>? hook) =>
        LoadByRelativePathPromise(typeof(EngineObject), path, hook);

    public static Promise<EngineObject> LoadMainAppResourcePromise(Type type, string path) => LoadPromise(type, MAINGAME_RESOURCES_DIRECTORY + path, true, null);

    /// <summary>
    /// Select is lazy, so the loads start as All walks the sequence, in the order of the paths.
    /// </summary>
    public static Promise<EngineObject[]> LoadByRelativePathPromiseAll(IEnumerable<string> paths) =>
        Promise<EngineObject>.All(paths.Select(p => LoadByRelativePathPromise(p, null)));

    /// <summary>
    /// Null stands for an empty path, a missing file or a failed read, and only the last is logged.
    /// An empty file gives an empty string.
    /// </summary>
    public static string? LoadTextFile(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public static byte[]? LoadByteFile(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return null;
        }

        // The file can vanish or be locked after the Exists check, so the read needs its own
        // guard.
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    internal static string PackedName(string asset)
    {
        string path = asset ?? string.Empty;
        int dot = path.LastIndexOf('.');
        if (dot >= 0)
        {
            path = path[..dot];
        }

        path = path.Replace('\\', '/');
        int at = path.LastIndexOf(ResourcesRoot, StringComparison.Ordinal);
        return at < 0 ? path : path[(at + ResourcesRoot.Length)..];
    }

    /// <summary>
    /// Tests the constant marker anywhere in the path, so setting MAINGAME_RESOURCES_DIRECTORY to
    /// another folder does not change which manager is picked.
    /// </summary>
    private static bool UseMain(string asset, bool isMainApp) => isMainApp || asset.Contains(MainAppMarker, StringComparison.Ordinal);

    private static void Reset()
    {
        RESOURCES_LOCAL_DIRECTORY = ResourcesRoot;
        LoadPattern = new DefaultLoadPattern();
        GAME_FOLDER = string.Empty;
        SUBGAME_RESOURCES_DIRECTORY = "Assets/Game//";
        MAINGAME_RESOURCES_DIRECTORY = MainAppMarker;
    }
}
