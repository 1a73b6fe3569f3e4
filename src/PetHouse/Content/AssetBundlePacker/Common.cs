/*
 * Builds the paths of content packs and loads the manifests and package lists found there. A path
 * starts at the persistent root or the shipped one; GetFileFullName chooses by the hot-fix
 * setting, and the loaders that take a pack name go through it to their ByPath or Load
 * counterpart. Both roots are computed on first use and kept in static fields until the registered
 * reset clears them. Two helpers for scene objects, template creation and hierarchy paths, stand
 * apart from this.
 */
using System.Collections;
using Engine.Bundles;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using PetHouse.Content;
using PetHouse.Content.Bundles;
using PetHouse.Framework;
using PetHouse.Framework.Files;

namespace AssetBundlePacker;

/// <summary>Where content packs live, how their files are named, and the copies and reads the managers share.</summary>
public static class Common
{
    public const string ROOT_FOLDER_NAME = "AssetBundle";
    public const string MAINAPP = "mainapp";
    public const string EXTENSION = "_ab";
    public const string NATIVE_MANIFEST_EXTENSION = ".manifest";
    /// <summary>
    /// Same text as the root folder, but here a file name: pack "Foo" has its main manifest at
    /// AssetBundle/foo/AssetBundle below the active root.
    /// </summary>
    public const string MAIN_MANIFEST_FILE_NAME = "AssetBundle";
    public const string RESOURCES_MANIFEST_FILE_NAME = "ResourcesManifest.cfg";
    public const string RESOURCES_PACKAGE_FILE_NAME = "ResourcesPackage.cfg";
    public const string DOWNLOADCACHE_FILE_NAME = "DownloadCache.cfg";

    public static readonly string[] MAIN_CONFIG_NAME_ARRAY = { MAIN_MANIFEST_FILE_NAME, RESOURCES_MANIFEST_FILE_NAME };

    private static string? path;
    private static string? initialPath;

    /// <summary>
    /// Registers the reset of the static state; after it runs, the next read of PATH or
    /// INITIAL_PATH asks the platform for its folder again.
    /// </summary>
    static Common() => StaticState.Register(static () =>
    {
        path = null;
        initialPath = null;
        GetAssetBundleDownloadURLBySubGameFunc = null;
    });

    /// <summary>Turns a base URL and a pack name into the address a sub-game downloader verifies.</summary>
    public static Func<string, string, string>? GetAssetBundleDownloadURLBySubGameFunc { get; set; }

    /// <summary>The persistent root, fixed at first use in a run.</summary>
    public static string PATH => path ??= Application.PersistentDataPath + "/" + ROOT_FOLDER_NAME;

    /// <summary>The shipped, read-only root.</summary>
    public static string INITIAL_PATH => initialPath ??= Application.StreamingAssetsPath + "/" + ROOT_FOLDER_NAME;

    /// <summary>
    /// Built on PATH, so the cache stays below the persistent root even with hot-fix off.
    /// </summary>
    public static string CACHE_PATH => PATH + "/Cache";

    public static string DOWNLOADCACHE_FILE_PATH => CACHE_PATH + "/" + DOWNLOADCACHE_FILE_NAME;

    /// <summary>The file in the active root: persistent with hot-fix on, shipped otherwise.</summary>
    public static string GetFileFullName(string file, string pack) =>
        (ContentSettings.IsNeedHotFix ? PATH : INITIAL_PATH) + "/" + pack.ToLowerInvariant() + "/" + file;

    /// <summary>
    /// Ignores the hot-fix setting, unlike GetFileFullName, so it can name the source of a copy
    /// into the active root.
    /// </summary>
    public static string GetInitialFileFullName(string file, string pack) => INITIAL_PATH + "/" + pack.ToLowerInvariant() + "/" + file;

    public static string GetCacheFileFullName(string file, string pack) => CACHE_PATH + "/" + pack.ToLowerInvariant() + "/" + file;

    public static IEnumerator StartCopyFile(string src, string dest) => FileHelper.CopyStreamingAssetsToFile(src, dest);

    /// <summary>
    /// Source and destination differ only with hot-fix on; with it off, both names resolve to the
    /// shipped file.
    /// </summary>
    public static IEnumerator StartCopyInitialFile(string file, string pack) => StartCopyFile(GetInitialFileFullName(file, pack), GetFileFullName(file, pack));

    public static AssetBundleManifest? LoadMainManifest(string pack) => LoadMainManifestByPath(GetFileFullName(MAIN_MANIFEST_FILE_NAME, pack));

    /// <summary>
    /// Gives null both for a missing file, which is logged here, and for a bundle that does not
    /// open, so callers must check the result.
    /// </summary>
    public static AssetBundleManifest? LoadMainManifestByPath(string file)
    {
        file = file.Replace('\\', '/');
        if (!File.Exists(file))
        {
            Log.Error("No file exist: " + file);
            return null;
        }

        AssetBundle? bundle = AssetBundle.LoadFromFile(file);
        if (bundle is null)
        {
            return null;
        }

        AssetBundleManifest? manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        // The manifest is used after this call, so the bundle is released with false, which leaves
        // objects already loaded from it alive.
        bundle.Unload(false);
        return manifest;
    }

    public static ResourcesManifest? LoadResourcesManifest(string pack) => ResourcesManifest.Load(GetFileFullName(RESOURCES_MANIFEST_FILE_NAME, pack));

    public static ResourcesManifest? LoadResourcesManifestByPath(string file) => ResourcesManifest.Load(file);

    public static ResourcesPackages LoadResourcesPackages(string pack) => LoadResourcesPackagesByPath(GetFileFullName(RESOURCES_PACKAGE_FILE_NAME, pack));

    /// <summary>
    /// Returns the new object whatever Load found, so a null check cannot tell a caller that the
    /// file was missing.
    /// </summary>
    public static ResourcesPackages LoadResourcesPackagesByPath(string file)
    {
        var packages = new ResourcesPackages();
        packages.Load(file);
        return packages;
    }

    /// <summary>
    /// Adds the slash only when it is missing: "base" and "base/" both become "base/AssetBundle/".
    /// </summary>
    public static string CalcAssetBundleDownloadURL(string url) => (url.EndsWith('/') ? url : url + "/") + ROOT_FOLDER_NAME + "/";

    /// <summary>
    /// Instantiates a packed object template under <paramref name="parent"/> and fills every text
    /// label below it whose object name starts with "@" from the framework's text table.
    /// </summary>
    public static SceneObject? InstantiateDump(string path, SceneObject? parent)
    {
        SceneObject? created = QVUtils.InstantiatePrefab(path, parent);
        if (created is null)
        {
            Log.Error("No object template at " + path);
            return null;
        }

        foreach (Text label in created.GetComponentsInChildren<Text>(true))
        {
            string name = label.SceneObject.Name;
            if (name.StartsWith('@'))
            {
                // The whole object name, with its "@", is the key of the text lookup.
                label.Value = I18N.Get(name);
            }
        }

        return created;
    }

    /// <summary>
    /// Collects names from the node up to its root and then reverses them, so a button in a panel
    /// of a canvas gives "canvas/panel/button".
    /// </summary>
    public static string CalcTransformHierarchyPath(Transform node)
    {
        var names = new List<string>();
        for (Transform? t = node; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
