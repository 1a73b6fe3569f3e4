/*
 * Finds, loads and caches bundles and hands out the assets and scenes inside them, using the
 * records the launch has read. An asset or scene name is first looked up in ResourcesManifest to
 * get a bundle name; LoadAssetBundleAndDependencies then loads what MainManifest lists for that
 * bundle and last the bundle itself. These loads go through the singleton managers, sub-game
 * before main, so a bundle lands in the cache of the manager that supplied it, not necessarily the
 * one that was asked. The asset and scene loads return null until IsReady is set, whereas loading
 * a bundle by name needs just MainManifest.
 */
using AssetBundlePacker;
using Engine.Bundles;
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using PetHouse.Framework.Files;

namespace PetHouse.Content.Bundles;

public abstract partial class AssetBundleBaseGameManager<T>
{
    /// <summary>
    /// Overridable, so the pack can differ by manager: LoadFromEither and FindAllAssetNames call
    /// this overload and get the pack the running class picks.
    /// </summary>
    public virtual AssetBundle? LoadAssetBundle(string name) => LoadAssetBundle(name, Common.MAINAPP);

    /// <summary>
    /// A bundle of <paramref name="pack"/> from the cache, or from its file in the active root
    /// (copying a missing shipped file over first). Null for a name of another pack or a name
    /// that would leave the pack folder.
    /// </summary>
    public AssetBundle? LoadAssetBundle(string name, string pack)
    {
        if (string.IsNullOrEmpty(name) || MainManifest is null)
        {
            return null;
        }

        // The cache is keyed by bundle name alone and asked before the pack check, so a bundle
        // already loaded comes back for any pack. An entry that no longer tests as true counts as
        // missing and is loaded anew.
        EnsureCache();
        if (assetbundleDic!.TryGetValue(name, out AssetBundle? cached) && cached)
        {
            return cached;
        }

        string lowerPack = pack.ToLowerInvariant();
        // The pack has to occur somewhere in the name, ignoring case: with pack "mainapp",
        // "mainapp/ui" goes on and "game001/ui" gives null without a log line. LoadFromEither uses
        // such a null to move on from the sub-game manager to the main one.
        if (!name.ToLowerInvariant().Contains(lowerPack, StringComparison.Ordinal))
        {
            return null;
        }

        string? path = ContentPaths.Join(Common.GetFileFullName(string.Empty, lowerPack), name);
        if (path is null)
        {
            Log.Error("Refused bundle name: " + name);
            return null;
        }

        if (!File.Exists(path))
        {
            // A missing file gets one copy attempt, from the shipped folder to the same name under
            // Common.PATH. The check is then repeated on path itself, so a copy that failed or
            // landed elsewhere ends in null.
            string? shipped = ContentPaths.Join(Common.INITIAL_PATH + "/" + lowerPack, name);
            string? copy = ContentPaths.Join(Common.PATH + "/" + lowerPack, name);
            if (shipped is not null && copy is not null)
            {
                FileHelper.SyncCopyStreamingAssetsToFile(shipped, copy);
            }

            if (!File.Exists(path))
            {
                return null;
            }
        }

        // The same checksum the download was checked with: a file damaged in place is refused.
        uint crc = ResourcesManifest?.Find(name)?.Crc ?? 0;
        // A bundle without a record passes zero, which leaves the checksum out. A null result
        // isn't cached, so the next call tries the file again.
        AssetBundle? bundle = AssetBundle.LoadFromFile(path, crc);
        if (bundle is not null)
        {
            assetbundleDic[name] = bundle;
        }

        return bundle;
    }

    /// <summary>Loads a bundle's dependencies and then the bundle, each from the sub-game manager first and then the main one.</summary>
    public AssetBundle? LoadAssetBundleAndDependencies(string name, bool logError)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("assetbundlename is null!");
            return null;
        }

        if (MainManifest is null)
        {
            Log.Error("Main manifest is null!");
            return null;
        }

        // Dependencies come before the bundle because its assets can refer to objects in them. The
        // first one that can't be loaded ends the call with null; those loaded before it stay
        // cached for a later try.
        foreach (string dependency in MainManifest.GetAllDependencies(name))
        {
            if (LoadFromEither(dependency) is null)
            {
                // The flag silences this message alone; the two checks above log in either case.
                if (logError)
                {
                    Log.Error(name + "'s Dependencie AssetBundle can't find. Name is " + dependency + "!");
                }

                return null;
            }
        }

        return LoadFromEither(name);
    }

    /// <summary>
    /// The first bundle of the asset that loads is the one asked; if it lacks the asset, the next
    /// bundle isn't tried. The name is lower-cased for the lookup and for the load, so the caller's
    /// casing makes no difference. An exception, including the one a null name causes, is logged
    /// and turned into null.
    /// </summary>
    public TAsset? LoadAsset<TAsset>(string asset) where TAsset : EngineObject
    {
        if (!IsReady)
        {
            return null;
        }

        try
        {
            return FirstBundleOf(asset)?.LoadAsset<TAsset>(asset.ToLowerInvariant());
        }
        catch (Exception e)
        {
            Log.Error("AssetBundleSubGameManager.LoadAsset is failed!\n" + e.Message);
            return null;
        }
    }

    public EngineObject? LoadAsset(Type type, string asset)
    {
        if (!IsReady)
        {
            return null;
        }

        try
        {
            return FirstBundleOf(asset)?.LoadAsset(asset.ToLowerInvariant(), type);
        }
        catch (Exception e)
        {
            Log.Error("AssetBundleSubGameManager.LoadAsset is falid!  " + e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    public AssetBundleRequest? LoadAssetAsync<TAsset>(string asset) where TAsset : EngineObject => LoadAssetAsync(typeof(TAsset), asset);

    /// <summary>
    /// Just the asset read is asynchronous: FirstBundleOf loads the bundle and its dependencies
    /// before this returns, so the first request for a bundle can hold up the caller.
    /// </summary>
    public AssetBundleRequest? LoadAssetAsync(Type type, string asset)
    {
        if (!IsReady)
        {
            return null;
        }

        try
        {
            return FirstBundleOf(asset)?.LoadAssetAsync(asset.ToLowerInvariant(), type);
        }
        catch (Exception e)
        {
            Log.Error("AssetBundleSubGameManager.LoadAsset is falid!\n" + e.Message);
            return null;
        }
    }

    public SceneLoadOperation? LoadSceneAsync(string scene, LoadSceneMode mode)
    {
        if (!IsReady)
        {
            return null;
        }

        try
        {
            string? bundle = FindAssetBundleNameByScene(scene);
            if (string.IsNullOrEmpty(bundle))
            {
                return null;
            }

            // The bundle holding the scene must be in memory before SceneManager can open the
            // scene by name.
            if (LoadAssetBundleAndDependencies(bundle, true) is not null)
            {
                return SceneManager.LoadSceneAsync(scene, mode);
            }

            Log.Warning("AssetBundleManager.LoadScene() - Can't Load AssetBundle(" + bundle + ")");
            return null;
        }
        catch (Exception e)
        {
            Log.Error("AssetBundleManager.LoadAsset is falid!\n" + e.Message);
            return null;
        }
    }

    public bool CheckIsSceneReady(string scene)
    {
        if (!IsReady)
        {
            return false;
        }

        string? bundle = FindAssetBundleNameByScene(scene);
        if (string.IsNullOrEmpty(bundle))
        {
            return false;
        }

        // Readiness is tested by really loading the bundle and its dependencies, so a true answer
        // leaves them cached for the LoadSceneAsync that follows.
        if (LoadAssetBundleAndDependencies(bundle, false) is not null)
        {
            return true;
        }

        Log.Warning("AssetBundleManager.LoadScene() - Can't Load AssetBundle(" + bundle + ")");
        return false;
    }

    /// <summary>
    /// Answers from the manifest without touching a file. An asset counts when one of its bundle
    /// names contains the lower-cased pack name: for pack "Game001", "game001/ui" counts and
    /// "mainapp/ui" doesn't. An empty pack name is refused first, since it would match every
    /// bundle.
    /// </summary>
    public bool HasAsset(string asset)
    {
        if (!IsReady || string.IsNullOrEmpty(GamePackName) || ResourcesManifest is null || asset is null)
        {
            return false;
        }

        string pack = GamePackName.ToLowerInvariant();
        return ResourcesManifest.GetAllAssetBundleName(asset.ToLowerInvariant()) is { } names
               && names.Any(n => n.Contains(pack, StringComparison.Ordinal));
    }

    /// <summary>
    /// With no sub-game manager the main pack's answer decides alone; with no main manager the
    /// result is false. The two names are separate because each is looked up in its own manager's
    /// manifest.
    /// </summary>
    public static bool ShouldFallbackFromMain(string mainAsset, string asset) =>
        AssetBundleManager.Instance is { } main && main.HasAsset(mainAsset)
        && !(AssetBundleSubGameManager.Instance is { } sub && sub.HasAsset(asset));

    public List<string>? FindAllAssetBundleNameByAsset(string asset)
    {
        if (!IsReady)
        {
            Log.Error(SceneObject.Name + " not ready, can not load " + asset);
            return null;
        }

        if (ResourcesManifest is null)
        {
            Log.Error($"ResourceManifest is null, can not load {asset}");
            return null;
        }

        return ResourcesManifest.GetAllAssetBundleName(asset);
    }

    public string? FindAssetBundleNameByScene(string scene)
    {
        if (!IsReady)
        {
            Log.Error(typeof(T).Name + " is not ready");
            return null;
        }

        if (ResourcesManifest is null)
        {
            Log.Error(typeof(T).Name + " ResourcesManifest is null");
            return null;
        }

        return ResourcesManifest.GetAssetBundleNameBySceneLevelName(scene);
    }

    /// <summary>Whether the bundle file lies in the active root's "mainapp" folder (for both managers).</summary>
    public bool IsExist(string bundle)
    {
        if (!IsReady || string.IsNullOrEmpty(bundle))
        {
            return false;
        }

        string? path = ContentPaths.Join(Common.GetFileFullName(string.Empty, Common.MAINAPP), bundle);
        return path is not null && File.Exists(path);
    }

    /// <summary>
    /// One of the asset's bundles on disk is enough, and IsExist looks for it just in the main
    /// pack's folder.
    /// </summary>
    public bool IsAssetExist(string asset) =>
        IsReady && ResourcesManifest?.GetAllAssetBundleName(asset) is { } names && names.Any(IsExist);

    /// <summary>
    /// Asks the records only: a scene counts when the manifest names a bundle for it, even if that
    /// file isn't on disk. Before the manager is ready the answer is false and an error is logged.
    /// </summary>
    public bool IsSceneExist(string scene) => !string.IsNullOrEmpty(FindAssetBundleNameByScene(scene));

    public bool CheckAssetBundleIsEmbedded(string bundle) => ResourcesManifest?.Find(bundle) is { IsEmbeded: true };

    /// <summary>
    /// Loads the bundle to read its names, so it stays cached afterwards; its dependencies aren't
    /// loaded.
    /// </summary>
    public string[]? FindAllAssetNames(string bundle) => LoadAssetBundle(bundle)?.GetAllAssetNames();

    /// <summary>
    /// Collects the bundles of a package's assets without repeats, in the order met, taking just
    /// the first bundle listed for each asset: assets found in a, in a and b, and in c give a, c.
    /// Null stands for not ready, an unknown package and an empty result alike, so callers never
    /// get an empty list.
    /// </summary>
    public List<string>? FindAllAssetBundleFilesNameByPackage(string package)
    {
        if (!IsReady || ResourcesPackages is null || ResourcesManifest is null)
        {
            return null;
        }

        ResourcesPackagesData.Package? found = ResourcesPackages.Find(package);
        if (found is null)
        {
            return null;
        }

        var names = new List<string>();
        foreach (string asset in found.AssetList ?? new List<string>())
        {
            if (ResourcesManifest.GetAllAssetBundleName(asset) is { Count: > 0 } bundles && !names.Contains(bundles[0]))
            {
                names.Add(bundles[0]);
            }
        }

        // These scenes are added whichever package was asked for, if the manifest records them, so
        // even a package without assets can give a result.
        foreach (string testScene in new[] { "Game002_TestScene", "Game001_TestScene" })
        {
            if (ResourcesManifest.RawData.Scenes.ContainsKey(testScene)
                && ResourcesManifest.GetAssetBundleNameBySceneLevelName(testScene) is { } bundle && !names.Contains(bundle))
            {
                names.Add(bundle);
            }
        }

        return names.Count == 0 ? null : names;
    }

    private static AssetBundle? LoadFromEither(string name) =>
        AssetBundleSubGameManager.Instance?.LoadAssetBundle(name) ?? AssetBundleManager.Instance?.LoadAssetBundle(name);

    /// <summary>
    /// Tries the asset's bundles in manifest order and stops at the first that loads with its
    /// dependencies. A bundle that fails is passed over, so one bad file doesn't hide an asset that
    /// another bundle also holds.
    /// </summary>
    private AssetBundle? FirstBundleOf(string asset)
    {
        if (ResourcesManifest?.GetAllAssetBundleName(asset.ToLowerInvariant()) is not { } names)
        {
            return null;
        }

        foreach (string name in names)
        {
            if (LoadAssetBundleAndDependencies(name, true) is { } bundle)
            {
                return bundle;
            }
        }

        return null;
    }
}
