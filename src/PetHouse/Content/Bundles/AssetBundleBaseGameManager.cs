/*
 * Holds a bundle manager's state and runs its launch. BeginLaunch clears the outcome of an earlier
 * launch and starts Preprocess, which compares the installed resources manifest with the shipped
 * one, runs CopyAllInitialFiles when needed and lets PreprocessFinished read the records. The
 * launch reports through IsReady or ErrorCode, and WaitForLaunch looks at both. Some state
 * outlives the object: the static cache and retry hook, held per manager class, and the
 * Preferences entries, which let the next start notice a copy that was cut short or made under
 * another app version.
 */
using System.Collections;
using AssetBundlePacker;
using Engine.Bundles;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.Content.Bundles;

/// <summary>
/// A bundle manager: keeps one content pack usable. Its launch brings the persistent pack
/// folder up to date with the shipped copy and reads the pack's records; afterwards it finds,
/// loads and caches bundles and loads assets and scenes from them. Each manager class has its
/// own bundle cache and retry hook.
/// </summary>
public abstract partial class AssetBundleBaseGameManager<T> : NodoSingleton<T> where T : AssetBundleBaseGameManager<T>, new()
{
    public static int MAX_RETRY_COUNT = 2;

    /// <summary>
    /// Static in a generic class means one dictionary for each T. It is null until EnsureCache runs
    /// and again after a StaticState reset, so EnsureCache has to come before any use.
    /// </summary>
    protected static Dictionary<string, AssetBundle>? assetbundleDic;

    private static Action<Action<bool>>? onClickRetry;

    protected readonly Dictionary<string, AssetBundleWebRequest> mCacheRequests = new();

    /// <summary>
    /// Set by the user's answer in CheckNetwork, which waits on it frame by frame and clears it
    /// before each prompt.
    /// </summary>
    protected bool hasInput;

    /// <summary>
    /// Runs once for each T, so every manager class registers a reset of its own statics. The reset
    /// drops the dictionary without unloading the bundles in it.
    /// </summary>
    static AssetBundleBaseGameManager() => StaticState.Register(static () =>
    {
        assetbundleDic = null;
        onClickRetry = null;
        MAX_RETRY_COUNT = 2;
    });

    public string GamePackName { get; protected set; } = string.Empty;

    public uint Version { get; protected set; }

    public bool IsReady { get; protected set; }

    public emErrorCode ErrorCode { get; protected set; }

    public bool IsFailed => ErrorCode != emErrorCode.None;

    public AssetBundleManifest? MainManifest { get; protected set; }

    public ResourcesManifest? ResourcesManifest { get; protected set; }

    public ResourcesPackages? ResourcesPackages { get; protected set; }

    /// <summary>The retry hook: set by the first promise load that brings one, never replaced.</summary>
    public static Action<Action<bool>>? OnClickRetry => onClickRetry;

    /// <summary>
    /// The pack folder is lower-cased and ends in a slash, so file names can be appended directly:
    /// "Game001" gives PATH + "/game001/".
    /// </summary>
    public string ResRoot => Common.PATH + "/" + GamePackName.ToLowerInvariant() + "/";

    public static string IsCacheClearedKey => "IsCleared_" + AppVersionName;

    /// <summary>
    /// Preferences key of the copy state: 0 from the start of a copy until it has finished, then 1.
    /// </summary>
    public string IsCopiedAllInitialFilesKey => GamePackName + "_CopyAllInitialFiles_IsFinished";

    /// <summary>
    /// Preferences key of the app version at the last bundle copy; a copy of the records alone
    /// leaves it as it was.
    /// </summary>
    public string CopiedVersionKey => "Copied_Version_" + GamePackName;

    /// <summary>The bundles loaded by this manager class, by name.</summary>
    public static IReadOnlyDictionary<string, AssetBundle> LoadedBundles =>
        assetbundleDic ?? (IReadOnlyDictionary<string, AssetBundle>)new Dictionary<string, AssetBundle>();

    protected static string AppVersionName => QVUtils.GetThisAppVerName() ?? string.Empty;

    /// <summary>
    /// Doesn't block: it tells whether the launch has ended, well or badly, so a waiting routine
    /// has to call it repeatedly.
    /// </summary>
    public bool WaitForLaunch() => IsReady || IsFailed;

    /// <summary>
    /// Keeps just the latest code and leaves IsReady alone. A code set during the launch keeps
    /// PreprocessFinished from raising IsReady.
    /// </summary>
    public void Error(emErrorCode code, string message)
    {
        ErrorCode = code;
        Log.Warning("[AssetBundleError] - " + code + (string.IsNullOrEmpty(message) ? string.Empty : "\n" + message));
    }

    /// <summary>
    /// The flags are reset first, since WaitForLaunch would otherwise report the old outcome.
    /// Running routines are stopped before the new one starts, so an earlier launch can't go on
    /// copying files or setting flags beside it.
    /// </summary>
    protected void BeginLaunch(bool isSkipAssetBundle)
    {
        IsReady = false;
        ErrorCode = emErrorCode.None;
        StopAllRoutines();
        mCacheRequests.Clear();
        StartRoutine(Preprocess(isSkipAssetBundle));
    }

    protected static void EnsureCache() => assetbundleDic ??= new Dictionary<string, AssetBundle>();

    /// <summary>
    /// Decides whether the shipped files must be copied over the installed ones. With no installed
    /// manifest the answer is yes at once; otherwise the tests run from top to bottom and the first
    /// that holds decides.
    /// </summary>
    public virtual IEnumerator Preprocess(bool isSkipAssetBundle)
    {
        string pack = GamePackName;
        Directory.CreateDirectory(ResRoot);
        bool doCopy = false;
        ResourcesManifest? current = null;
        string active = Common.GetFileFullName(Common.RESOURCES_MANIFEST_FILE_NAME, pack.ToLowerInvariant());
        if (!File.Exists(active))
        {
            doCopy = true;
        }
        else
        {
            // The shipped manifest goes to a cache file first, so it can be parsed while the
            // installed one stays untouched for the comparison. If it can't be read, nothing is
            // copied and the launch goes on with what is installed.
            string cached = Common.GetCacheFileFullName(Common.RESOURCES_MANIFEST_FILE_NAME, pack);
            yield return StartRoutine(Common.StartCopyFile(Common.GetInitialFileFullName(Common.RESOURCES_MANIFEST_FILE_NAME, pack), cached));
            ResourcesManifest? shipped = ResourcesManifest.Load(cached);
            if (shipped?.RawData is not null)
            {
                current = ResourcesManifest.Load(active);
                if (current is null)
                {
                    Log.Info(pack + "  COPY TRUE: ResourcesManifest Null");
                    doCopy = true;
                }
                else if (current.RawData.Version < shipped.RawData.Version)
                {
                    // Installed version 5 against shipped 7 is copied over; installed 9 against
                    // shipped 7 passes this test and the next.
                    Log.Info(pack + "  COPY TRUE: Current Version smaller than Resource Version :" + current.RawData.Version + "  <  " + shipped.RawData.Version);
                    doCopy = true;
                }
                else if (current.RawData.Version == shipped.RawData.Version && Preferences.GetInt(IsCopiedAllInitialFilesKey, 1) == 0)
                {
                    // The versions match, but the flag is still 0: an earlier copy began without
                    // reaching its end, so files may be missing. A flag never written reads as 1
                    // and doesn't force a copy.
                    Log.Info(pack + "  COPY TRUE: Current Version == Resource Version :" + current.RawData.Version + "  ==  " + shipped.RawData.Version + "     " + IsCopiedAllInitialFilesKey + ":0");
                    doCopy = true;
                }
                else if (ContentSettings.isSingleGameApp && AppVersionName != Preferences.GetString(CopiedVersionKey, string.Empty))
                {
                    // A single-game app runs under another version than the one noted at its last
                    // bundle copy. Raising IsNeedHotFix lets CopyAllInitialFiles go on from the
                    // records to the bundles.
                    Log.Info(pack + "  do_initial_copy ===> Sub true");
                    doCopy = true;
                    ContentSettings.IsNeedHotFix = true;
                }
            }

            TryDelete(cached);
        }

        if (doCopy)
        {
            yield return StartRoutine(CopyAllInitialFiles(current, isSkipAssetBundle));
        }

        // After a copy the manifest on disk is the shipped one; the records read before it would
        // give the old version and the old checksums.
        if (!PreprocessFinished(doCopy ? null : current))
        {
            Log.Error(pack + "  assetbundle manager Launch Fail!");
        }
    }

    /// <summary>
    /// Copies the record files and then, if a hot fix is needed and bundles aren't skipped, the
    /// pack's bundles. The flag goes to 0 before the first file and to 1 where the copy ends
    /// normally, so an app closed midway, or a manifest that can't be loaded, leaves 0 for the next
    /// Preprocess to find.
    /// </summary>
    public virtual IEnumerator CopyAllInitialFiles(ResourcesManifest? current, bool isSkipAssetBundle)
    {
        string pack = GamePackName;
        Log.Info(pack + "  Start => CopyAllInitialFiles");
        Preferences.SetInt(IsCopiedAllInitialFilesKey, 0);
        foreach (string file in Common.MAIN_CONFIG_NAME_ARRAY)
        {
            yield return StartRoutine(Common.StartCopyInitialFile(file, pack));
        }

        current ??= Common.LoadResourcesManifest(pack);
        if (current is null)
        {
            Log.Warning(pack + "  Can't load ResourcesManifest file!");
            yield break;
        }

        // The records are enough here, because LoadAssetBundle copies a missing shipped bundle
        // when it is asked for.
        if (isSkipAssetBundle || !ContentSettings.IsNeedHotFix)
        {
            Preferences.SetInt(IsCopiedAllInitialFilesKey, 1);
            yield break;
        }

        Log.Info(pack + "   => CopyAllInitialFiles : copy assetbundle");
        // Without its closing slash the root can be compared with dir below, which
        // Path.GetDirectoryName returns without one.
        string packRoot = Common.GetFileFullName(string.Empty, pack).TrimEnd('/');
        var cleared = new HashSet<string>(StringComparer.Ordinal);
        foreach (ResourcesManifestRawData.AssetBundle record in current.RawData.AssetBundles.Values)
        {
            string name = record.AssetBundleName ?? string.Empty;
            // Records of other packs are left out by prefix: for pack "Game001", "game001/ui/shop"
            // stays and "mainapp/ui" is skipped.
            if (!name.ToLowerInvariant().StartsWith(pack.ToLowerInvariant(), StringComparison.Ordinal))
            {
                continue;
            }

            string? target = ContentPaths.Join(packRoot, name);
            if (target is null)
            {
                Log.Error(pack + "   Refused bundle name: " + name);
                continue;
            }

            Log.Info(pack + "    => CopyAllInitialFiles : " + name);
            // Path.GetDirectoryName gives backslashes on Windows, and the comparison with packRoot
            // needs forward slashes.
            string dir = Path.GetDirectoryName(target)?.Replace('\\', '/') ?? string.Empty;

            // A folder shared by several bundles is emptied once, and the pack folder itself never:
            // it holds the records just copied.
            if (dir.Length > 0 && dir != packRoot && cleared.Add(dir) && Directory.Exists(dir))
            {
                Log.Info(pack + "   Delete directory:" + dir);
                TryDeleteDirectory(dir);
            }

            if (dir.Length > 0)
            {
                Directory.CreateDirectory(dir);
            }

            // In this mode the loop just prepares the folders, one record a frame, and leaves the
            // files to be copied when LoadAssetBundle first misses them.
            if (ContentSettings.IsRealtimeHotFix)
            {
                yield return null;
            }
            else
            {
                yield return StartRoutine(Common.StartCopyFile(Common.GetInitialFileFullName(name, pack), target));
            }
        }

        Preferences.SetInt(IsCopiedAllInitialFilesKey, 1);
        Preferences.SetString(CopiedVersionKey, AppVersionName);
        Log.Info(pack + " => CopyAllInitialFiles End");
    }

    /// <summary>
    /// Reads the records in order and stops at the first required one that is missing, with its
    /// error code set and IsReady still false. A null current means the manifest is read from disk.
    /// The packages record is optional: its absence doesn't fail the launch. True means the records
    /// were read; IsReady also needs that no error was set earlier in the launch.
    /// </summary>
    protected bool PreprocessFinished(ResourcesManifest? current)
    {
        string pack = GamePackName;
        MainManifest = Common.LoadMainManifest(pack);
        if (MainManifest is null)
        {
            Error(emErrorCode.LoadMainManifestFailed, pack + " Can't load MainManifest file!");
            return false;
        }

        ResourcesManifest = current ?? Common.LoadResourcesManifest(pack);
        if (ResourcesManifest is null)
        {
            Error(emErrorCode.LoadResourcesManiFestFailed, pack + " Can't load ResourcesInfo file!");
            return false;
        }

        ResourcesPackages = Common.LoadResourcesPackages(pack);
        Version = ResourcesManifest.RawData.Version;
        IsReady = ErrorCode == emErrorCode.None;
        Log.Info(pack + " AssetbundleSubGameManager launch finish:" + pack.ToLowerInvariant());
        return true;
    }

    /// <summary>Deletes the persistent packs and the picture caches of known sub-games, once per app version.</summary>
    protected static void ClearCachesOncePerVersion()
    {
        // The key contains the app version, so an update starts with an unset key and clears once
        // more.
        if (!ContentSettings.IsClearCache || Preferences.GetInt(IsCacheClearedKey, 0) != 0)
        {
            return;
        }

        bool exists = Directory.Exists(Common.PATH);
        Log.Info("Delete cached assetbundle: " + (exists ? "True" : "False"));
        if (exists)
        {
            TryDeleteDirectory(Common.PATH);
        }

        foreach (string game in LocalGameStateInfo.Instance.GetGameList())
        {
            // The game name comes from saved state and is about to name a folder for recursive
            // deletion, so one that Join refuses is skipped.
            string? folder = ContentPaths.Join(Application.TemporaryCachePath, game);
            if (folder is null)
            {
                Log.Error("Refused sub-game name in the local state: " + game);
                continue;
            }

            if (Directory.Exists(folder))
            {
                TryDeleteDirectory(folder);
            }
        }

        // Written even when a deletion failed and was logged, so the clearing isn't repeated on
        // each start.
        Preferences.SetInt(IsCacheClearedKey, 1);
    }

    /// <summary>
    /// Clean-up must not end the launch, so a locked or protected file is just logged. A file that
    /// doesn't exist is no error for File.Delete.
    /// </summary>
    protected static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete " + file + ": " + e.Message);
        }
    }

    /// <summary>
    /// Deletes the whole tree. A failure midway can leave part of it behind, so callers can't
    /// assume the folder is gone.
    /// </summary>
    protected static void TryDeleteDirectory(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete " + dir + ": " + e.Message);
        }
    }

    /// <summary>
    /// The first hook that isn't null stays until the StaticState reset; later ones are ignored
    /// without a message.
    /// </summary>
    protected static void SetRetryHook(Action<Action<bool>>? hook)
    {
        if (onClickRetry is null && hook is not null)
        {
            onClickRetry = hook;
        }
    }

    protected static bool NoInternet => Application.InternetReachability == NetworkReachability.NotReachable;
}
