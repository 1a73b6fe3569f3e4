/*
 * Updates one content pack through a chain of coroutine stages, or only measures the update. Begin
 * resets the run, stores the pack and mode, then starts Downloading or CheckDownloadingSize, which
 * share the address, manifest and dispose stages. Stages hand results on through fields such as
 * current_url_ and through the staging folder; once IsFailed is set the working stages end at
 * once, while StartDispose and Finish still run. DownloadList decides what to fetch, using
 * CompareAssetBundleDifference when a version is installed. SaveDownloadCacheData writes the
 * hashes that this comparison reads on the next attempt.
 */
using System.Collections;
using AssetBundlePacker;
using Engine.Bundles;
using Engine.Logging;
using PetHouse.Content.Bundles;

namespace PetHouse.Content.Downloads;

/// <summary>
/// Brings one content pack's installed bundles up to the version on the content server: picks
/// the server address, stages the new version's two manifests, compares them with the installed
/// ones, deletes removed bundles, downloads changed and new ones, copies the manifests over and
/// clears the staging folder. A failed run keeps the staging folder and records in the download
/// cache the bundles that arrived whole. The size mode only adds up what an update would fetch.
/// </summary>
public sealed class GameDownloader : BundleDownloadRun<GameDownloader, GameDownloader.emState>
{
    /// <summary>
    /// Set only while StartDownloadMainConfig fetches a manifest, so StopTransfers has something to
    /// stop; otherwise null.
    /// </summary>
    private WebRequestDownload? file_download_;

    /// <summary>
    /// The numeric order matters: SaveDownloadCacheData compares states with &lt;, so a new state
    /// must keep its place in the sequence.
    /// </summary>
    public enum emState
    {
        None = 0,
        VerifyURL = 1,
        DownloadManifeset = 2,
        DownloadAssetBundle = 3,
        CopyCacheFile = 4,
        Dispose = 5,
        Completed = 6,
        Failed = 7,
        Cancel = 8,
        Abort = 9,
        Max = 10,
    }

    public event Action<GameDownloader, emErrorCode, string>? OnError;

    public bool IsDownload { get; private set; }

    public string GamePackName { get; private set; } = string.Empty;

    public long TotalSize { get; private set; }

    public string DOWNLOADCACHE_FILE_PATH { get; private set; } = string.Empty;

    /// <summary>
    /// A total of zero gives 0 instead of a division by zero.
    /// </summary>
    public float CurrentStateProgress => CurrentStateTotalValue <= float.Epsilon ? 0f : CurrentStateCompleteValue / CurrentStateTotalValue;

    /// <summary>
    /// Bundles fill 0 to 0.8, copying starts at 0.8 and disposal runs from 0.9 to 0.95. With half
    /// the bundle work done the result is 0.8 * 0.5 = 0.4. The address and manifest stages show 0,
    /// and so do failed or stopped runs, so the value can fall back.
    /// </summary>
    public float CurrentProgress => CurrentState switch
    {
        emState.DownloadAssetBundle => 0.8f * CurrentStateProgress,
        emState.CopyCacheFile => 0.8f + (0.1f * CurrentStateProgress),
        emState.Dispose => 0.9f + (0.05f * CurrentStateProgress),
        emState.Completed => 1f,
        _ => 0f,
    };

    /// <summary>
    /// Folder and file paths use this lower-case form, while the address hook receives GamePackName
    /// with its case kept.
    /// </summary>
    private string Pack => GamePackName.ToLowerInvariant();

    public bool StartDownload(List<string> urlGroup, string pack) => Begin(urlGroup, pack, true);

    public bool StartCheckDownloadSize(List<string> urlGroup, string pack) => Begin(urlGroup, pack, false);

    /// <summary>
    /// Returns false only when a run is already active. A refused pack name still returns true, and
    /// the failure is reported through the recorded error.
    /// </summary>
    private bool Begin(List<string> urlGroup, string pack, bool download)
    {
        if (IsRunning)
        {
            return false;
        }

        // Must come before the assignments below, because Reset clears IsDownload.
        Reset();
        url_group_ = urlGroup ?? new List<string>();
        GamePackName = pack ?? string.Empty;
        IsDownload = download;
        // The pack name becomes a folder name.
        if (!string.IsNullOrEmpty(GamePackName) && (!ContentPaths.IsSafeRelative(GamePackName) || GamePackName.Contains('/')))
        {
            // Recorded after Reset so that it belongs to the new run. The name is then blanked,
            // which keeps the refused text out of the paths built from Pack.
            Error(emErrorCode.InvalidPackageName, "Refused pack name: " + GamePackName);
            GamePackName = string.Empty;
        }

        DOWNLOADCACHE_FILE_PATH = Common.GetCacheFileFullName(Common.DOWNLOADCACHE_FILE_NAME, Pack);
        StartRoutine(download ? Downloading() : CheckDownloadingSize());
        return true;
    }

    public void CancelDownload() => Stop(emState.Cancel, cancel: true);

    public void AbortDownload() => Stop(emState.Abort, cancel: false);

    protected override void StopTransfers(bool cancel)
    {
        if (cancel)
        {
            file_download_?.Cancel();
        }
        else
        {
            file_download_?.Abort();
        }

        file_download_ = null;
    }

    /// <summary>
    /// GamePackName and the cache file path keep their old values here; Begin overwrites both.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        IsDownload = false;
        TotalSize = 0;
    }

    protected override void Recorded(emErrorCode code, string message) => OnError?.Invoke(this, code, message);

    /// <summary>
    /// The stages are chained without a test between them, so each working stage has to check
    /// IsFailed itself. A new stage needs the same check, or it would run after a failure.
    /// </summary>
    private IEnumerator Downloading()
    {
        UpdateState(emState.VerifyURL);
        yield return StartRoutine(StartVerifyURL());
        UpdateState(emState.DownloadManifeset);
        yield return StartRoutine(StartDownloadMainConfig());
        UpdateState(emState.DownloadAssetBundle);
        yield return StartRoutine(StartDownloadPack());
        UpdateState(emState.CopyCacheFile);
        yield return StartRoutine(StartCopyCacheFile());
        UpdateState(emState.Dispose);
        yield return StartRoutine(StartDispose());
        Finish();
    }

    /// <summary>
    /// The state stays at DownloadManifeset while sizes are added up, so CurrentProgress reads 0
    /// until disposal. No bundle or manifest in the installed folder is touched.
    /// </summary>
    private IEnumerator CheckDownloadingSize()
    {
        UpdateState(emState.VerifyURL);
        yield return StartRoutine(StartVerifyURL());
        UpdateState(emState.DownloadManifeset);
        yield return StartRoutine(StartDownloadMainConfig());
        yield return StartRoutine(GetTotalUpdateSize());
        UpdateState(emState.Dispose);
        yield return StartRoutine(StartDispose());
        Finish();
    }

    private void Finish()
    {
        // The final state is set before Done, so code that reacts to the end of the run can read
        // the outcome from CurrentState.
        UpdateState(IsFailed ? emState.Failed : emState.Completed);
        Done();
    }

    /// <summary>
    /// Wraps the two-argument hook so that the shared address check can call it with the address
    /// alone; without a hook it gets null.
    /// </summary>
    private IEnumerator StartVerifyURL() =>
        StartVerifyURL(Common.GetAssetBundleDownloadURLBySubGameFunc is { } hook ? url => hook(url, GamePackName) : null, "Empty URL");

    private IEnumerator StartDownloadMainConfig()
    {
        if (IsFailed)
        {
            yield break;
        }

        string[] files = { Common.RESOURCES_MANIFEST_FILE_NAME, Common.MAIN_MANIFEST_FILE_NAME };
        // The new manifests go to the staging folder because the installed ones are still needed
        // as the old side of the comparison.
        string staging = Common.CACHE_PATH + "/" + Pack;
        for (int i = 0; i < files.Length; i++)
        {
            file_download_ = new WebRequestDownload(current_url_);
            yield return StartRoutine(file_download_.StartYield(staging, files[i], null, null));
            if (file_download_.errorCode != WebRequestDownload.ErrorCodeEnum.None)
            {
                // One missing manifest ends the stage, since the comparison needs both new files.
                Error(emErrorCode.DownloadMainConfigFileFailed, current_url_ + files[i] + " download failed!");
                file_download_ = null;
                yield break;
            }

            file_download_ = null;
            UpdateCompleteValue(i + 1, files.Length);
        }

        yield return null;
    }

    /// <summary>The staged and the installed manifests; null new ones are recorded as errors.</summary>
    private (ResourcesManifest? OldResources, ResourcesManifest? NewResources, AssetBundleManifest? OldMain, AssetBundleManifest? NewMain) LoadManifests()
    {
        ResourcesManifest? newResources = Common.LoadResourcesManifestByPath(Common.GetCacheFileFullName(Common.RESOURCES_MANIFEST_FILE_NAME, Pack));
        if (newResources is null)
        {
            // The default tuple holds four nulls, so callers need to test only the two new
            // manifests before using the result.
            Error(emErrorCode.LoadNewResourcesManiFestFailed, "Can't load new verion ResourcesManifest!");
            return default;
        }

        AssetBundleManifest? newMain = File.Exists(Common.GetCacheFileFullName(Common.MAIN_MANIFEST_FILE_NAME, Pack))
            ? Common.LoadMainManifestByPath(Common.GetCacheFileFullName(Common.MAIN_MANIFEST_FILE_NAME, Pack))
            : null;
        if (newMain is null)
        {
            Error(emErrorCode.LoadNewMainManifestFailed, "Can't find new version MainManifest!");
            return default;
        }

        string oldResourcesFile = Common.GetFileFullName(Common.RESOURCES_MANIFEST_FILE_NAME, Pack);
        string oldMainFile = Common.GetFileFullName(Common.MAIN_MANIFEST_FILE_NAME, Pack);
        // A missing installed manifest is no error: it stays null, and DownloadList then treats
        // the pack as having nothing to compare with.
        ResourcesManifest? oldResources = File.Exists(oldResourcesFile) ? Common.LoadResourcesManifestByPath(oldResourcesFile) : null;
        AssetBundleManifest? oldMain = File.Exists(oldMainFile) ? Common.LoadMainManifestByPath(oldMainFile) : null;
        return (oldResources, newResources, oldMain, newMain);
    }

    private List<string> DownloadList(ResourcesManifest? oldResources, ResourcesManifest newResources, AssetBundleManifest? oldMain, AssetBundleManifest newMain, List<string> delete)
    {
        var download = new List<string>();
        // A comparison needs both installed manifests. If either is absent, the other branch
        // starts from the full bundle list of the new version and leaves delete empty.
        if (oldResources?.Data?.AssetTable is not null && oldMain is not null)
        {
            CompareAssetBundleDifference(download, delete, oldMain, newMain, oldResources, newResources);
        }
        else
        {
            foreach (string name in newMain.GetAllAssetBundles())
            {
                // A name that cannot be joined to the staging folder counts as not staged, so it
                // stays in the list.
                if (ContentPaths.Join(Common.CACHE_PATH + "/" + Pack, name) is not { } staged || !File.Exists(staged))
                {
                    download.Add(name);
                }
            }
        }

        // The match is case-sensitive and may fall anywhere in the bundle name. It covers both
        // branches above, so the download and the size check work from the same list.
        if (Pack != Common.MAINAPP)
        {
            // Bundles shared with the main app are never fetched by a sub-game (nor counted by the size check).
            download.RemoveAll(name => name.Contains(Common.MAINAPP, StringComparison.Ordinal));
        }

        return download;
    }

    private IEnumerator StartDownloadPack()
    {
        if (IsFailed)
        {
            yield break;
        }

        // With a total of zero CurrentStateProgress is 0, so a full count from the manifest stage
        // cannot show up as 0.8 here.
        UpdateCompleteValue(0, 0);
        if (string.IsNullOrEmpty(GamePackName))
        {
            Error(emErrorCode.InvalidPackageName, null);
            yield break;
        }

        var (oldResources, newResources, oldMain, newMain) = LoadManifests();
        if (newResources is null || newMain is null)
        {
            yield break;
        }

        var delete = new List<string>();
        List<string> download = DownloadList(oldResources, newResources, oldMain, newMain, delete);
        string installed = Common.PATH + "/" + Pack;
        foreach (string name in delete)
        {
            // Names that would leave the pack folder are skipped, and so are files already gone,
            // for example those deleted by an earlier run that failed later. The routine gives up
            // a frame after each real deletion.
            if (ContentPaths.Join(installed, name) is { } file && File.Exists(file))
            {
                File.Delete(file);
                yield return null;
            }
        }

        // Ending without an error lets the copy stage still install the new manifests, as is
        // needed when the new version only removes bundles.
        if (download.Count == 0)
        {
            Log.Info("local files are right, no need to download again");
            yield break;
        }

        Log.Info("--> download_files count: " + download.Count);
        // Bundles go straight into the installed folder, not into staging. Stepping the enumerator
        // here passes its yields on as part of this stage.
        IEnumerator fetch = FetchBundles(installed, download, newResources, current_url_ + " failed!", keep: true);
        while (fetch.MoveNext())
        {
            yield return fetch.Current;
        }
    }

    /// <summary>
    /// New bundles (in the new resources manifest only) and changed ones (both engine manifests,
    /// other hash, or listed but missing on disk) are downloaded; those only in the old engine
    /// manifest are deleted. Bundles the download cache holds whole with the new hash are skipped.
    /// </summary>
    public void CompareAssetBundleDifference(List<string> download, List<string> delete, AssetBundleManifest? oldMain, AssetBundleManifest? newMain, ResourcesManifest? oldResources, ResourcesManifest? newResources)
    {
        // The caller's lists are emptied first, so they come back empty when a needed manifest is
        // missing.
        download.Clear();
        delete.Clear();
        if (oldMain is null || newMain is null || newResources is null)
        {
            return;
        }

        // Each name collects one bit per manifest that lists it: 1 old engine, 2 new engine, 4 old
        // resources, 8 new resources. A bundle listed everywhere has 15, a wholly new one 2 + 8 =
        // 10, a removed one 1 + 4 = 5.
        var bits = new Dictionary<string, int>(StringComparer.Ordinal);
        void Mark(IEnumerable<string> names, int bit)
        {
            foreach (string name in names)
            {
                bits[name] = bits.GetValueOrDefault(name) | bit;
            }
        }

        Mark(oldMain.GetAllAssetBundles(), 1);
        Mark(newMain.GetAllAssetBundles(), 2);
        Mark(oldResources?.RawData.AssetBundles.Keys ?? Enumerable.Empty<string>(), 4);
        Mark(newResources.RawData.AssetBundles.Keys, 8);
        var compare = new List<string>();
        foreach ((string name, int b) in bits)
        {
            // The order of the tests matters. A name with 11 is in both engine manifests but new
            // to the resources manifest, so it is downloaded here without a hash comparison; 15
            // goes on to the comparison and 5 to deletion.
            if ((b & 8) != 0 && (b & 4) == 0)
            {
                download.Add(name);
            }
            else if ((b & 3) == 3)
            {
                compare.Add(name);
            }
            else if ((b & 1) != 0)
            {
                delete.Add(name);
            }
        }

        string installed = Common.PATH + "/" + Pack;
        foreach (string name in compare)
        {
            bool present = ContentPaths.Join(installed, name) is { } file && File.Exists(file);
            // A missing file is fetched even when the hashes agree, which repairs an installation
            // that has lost bundles.
            if (!present || oldMain.GetAssetBundleHash(name).ToString() != newMain.GetAssetBundleHash(name).ToString())
            {
                download.Add(name);
            }
        }

        var cache = new DownloadCache();
        if (cache.Load(DOWNLOADCACHE_FILE_PATH) && cache.HasData())
        {
            // Suppose a failed run fetched a bundle with hash h2 while the installed manifest
            // still says h1. The comparison lists it again, but the cached h2 equals the new hash
            // and the file exists, so it is dropped. If the server has moved on to h3, the hashes
            // differ and it stays.
            download.RemoveAll(name =>
                cache.GetHash(name) is { Length: > 0 } hash
                && hash == newMain.GetAssetBundleHash(name).ToString()
                && ContentPaths.Join(installed, name) is { } file && File.Exists(file));
        }
    }

    private IEnumerator GetTotalUpdateSize()
    {
        if (IsFailed)
        {
            yield break;
        }

        UpdateCompleteValue(0, 0);
        var (oldResources, newResources, oldMain, newMain) = LoadManifests();
        if (newResources is null || newMain is null)
        {
            yield break;
        }

        // The delete list is thrown away, since measuring must not remove anything.
        List<string> download = DownloadList(oldResources, newResources, oldMain, newMain, new List<string>());
        // Counts what is transferred: a bundle of 100 compressed to 40 and an uncompressed one of
        // 30 give 70. A name without a manifest entry adds 0.
        TotalSize = download.Sum(name => newResources.Find(name) is { } e ? (e.IsCompress ? e.CompressSize : e.Size) : 0);
        Log.Info("GetTotalDownloadSize:" + TotalSize);
        yield return null;
    }

    /// <summary>
    /// Runs after the bundles, because the installed manifests tell the next run which version is
    /// present. A failure before this point leaves the old ones, so the next comparison finds the
    /// differences again.
    /// </summary>
    private IEnumerator StartCopyCacheFile()
    {
        if (IsFailed)
        {
            yield break;
        }

        string[] files = { Common.RESOURCES_MANIFEST_FILE_NAME, Common.MAIN_MANIFEST_FILE_NAME };
        for (int i = 0; i < files.Length; i++)
        {
            // Reports the files finished before this one, so the two steps show 0 and 0.5, or 0.8
            // and 0.85 overall.
            UpdateCompleteValue(i, files.Length);
            string staged = Common.GetCacheFileFullName(files[i], Pack);
            string installed = Common.PATH + "/" + Pack + "/" + files[i];
            Log.Info("COPY:\n" + staged + "\n=>\n" + installed);
            yield return StartRoutine(Common.StartCopyFile(staged, installed));
        }
    }

    /// <summary>
    /// Has no early exit on failure, because a failed run must still record its finished bundles.
    /// </summary>
    private IEnumerator StartDispose()
    {
        UpdateCompleteValue(0, 1);
        string staging = Common.CACHE_PATH + "/" + Pack;
        if (IsFailed)
        {
            Log.Error("Cache content as Download Errors Happened:" + ErrorCode);
            SaveDownloadCacheData();
        }
        else if (!string.IsNullOrEmpty(GamePackName))
        {
            // The test for an empty name above guards this recursive delete: without a pack the
            // path would be the cache folder itself, with the staging of other packs in it.
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, true);
            }

            _ = AssetBundleSubGameManager.Instance;
        }

        UpdateCompleteValue(1, 1);
        yield return null;
    }

    /// <summary>Records the bundles that arrived whole (size and CRC checked) for the next attempt.</summary>
    public void SaveDownloadCacheData()
    {
        string stagedMain = Common.GetCacheFileFullName(Common.MAIN_MANIFEST_FILE_NAME, Pack);
        // During disposal the state is already past DownloadAssetBundle, so the state test alone
        // does not show that bundles were fetched; the null test on ab_download_ covers runs
        // without a bundle transfer.
        if (CurrentState < emState.DownloadAssetBundle || ab_download_ is null || string.IsNullOrEmpty(GamePackName)
            || !Directory.Exists(Common.CACHE_PATH + "/" + Pack) || !File.Exists(stagedMain))
        {
            return;
        }

        AssetBundleManifest? manifest = Common.LoadMainManifestByPath(stagedMain);
        if (manifest is null)
        {
            return;
        }

        var cache = new DownloadCache();
        // A failed load leaves the cache empty, which is fine here; a successful one keeps the
        // entries of earlier attempts, and new names are added to them.
        cache.Load(DOWNLOADCACHE_FILE_PATH);
        foreach (string name in ab_download_.CompleteDownloads.ToArray())
        {
            // The hash comes from the staged manifest, so it names the version just fetched and
            // not the installed one.
            Hash128 hash = manifest.GetAssetBundleHash(name);
            if (hash.IsValid && !cache.IsExist(name))
            {
                Log.Info(cache.Data.AssetBundles.Count + " - Cache Add:" + name);
                cache.Data.AssetBundles[name] = new DownloadCacheData.AssetBundle { AssetBundleName = name, Hash = hash.ToString() };
            }
        }

        if (cache.HasData())
        {
            cache.Save(DOWNLOADCACHE_FILE_PATH);
        }
    }
}
