/*
 * Fetches asset bundles in the background and hands them on as promises, callbacks and progress.
 * LoadAssetPromise, LoadAssetBundlePromise and TryLoadAsset first try a direct load and start a
 * fetch only when no bundle comes of it. The fetching routines lead down to
 * PreloadAssetBundleCoroutine, which handles a single bundle. It shares two tables with the rest
 * of the manager: assetbundleDic keeps fetched bundles by name, and mCacheRequests keeps requests
 * by path so that concurrent callers can join one. Dependencies and name lists come from the
 * manifests, and a missing manifest counts as an empty list.
 */
using System.Collections;
using Engine.Bundles;
using Engine.Core;
using Engine.Logging;

namespace PetHouse.Content.Bundles;

public abstract partial class AssetBundleBaseGameManager<T>
{
    private const int FetchTimeoutSeconds = 60;
    private const int FetchRedirectLimit = 5;

    /// <summary>An asset through a promise; a failed bundle fetch asks the retry hook, when one was given.</summary>
    public Promise<EngineObject> LoadAssetPromise(Type type, string asset, Action<Action<bool>>? hook)
    {
        SetRetryHook(hook);
        return new Promise<EngineObject>((resolve, reject) =>
        {
            if (!IsReady)
            {
                reject(new Exception(typeof(T).Name + " is NOT ready"));
                return;
            }

            string lower = asset.ToLowerInvariant();
            List<string>? names = ResourcesManifest?.GetAllAssetBundleName(lower);
            if (names is { Count: > 0 })
            {
                foreach (string name in names)
                {
                    // Names are tried in order, and the first bundle that loads is the one asked
                    // for the asset; later names are then not looked at.
                    if (LoadAssetBundleAndDependencies(name, false) is { } bundle)
                    {
                        if (bundle.LoadAsset(lower, type) is { } found)
                        {
                            resolve(found);
                        }

                        return;
                    }
                }
            }

            // Reached when no listed bundle could be loaded directly. Without a name there is
            // nothing to fetch, so the promise fails here.
            if (names is not { Count: > 0 })
            {
                reject(new Exception("can NOT find asset's assetbundles:" + lower));
                return;
            }

            // Only the first listed bundle is fetched, even when several contain the asset.
            LoadAssetBundlePromise(names[0]).Then(
                bundle =>
                {
                    if (bundle.LoadAsset(lower, type) is { } found)
                    {
                        resolve(found);
                    }
                },
                error =>
                {
                    if (hook is null)
                    {
                        reject(error);
                        return;
                    }

                    try
                    {
                        // The hook receives a callback and may answer later. Answering true runs
                        // the whole load again with the same hook and passes its outcome to this
                        // promise, so another failed fetch asks again.
                        hook(retry =>
                        {
                            if (retry)
                            {
                                LoadAssetPromise(type, asset, hook).Then(resolve, reject);
                            }
                        });
                    }
                    catch (Exception e)
                    {
                        // An exception thrown by the hook itself becomes the failure of the
                        // promise.
                        reject(e);
                    }
                });
        });
    }

    /// <summary>
    /// Resolves from a direct load when that succeeds; otherwise the fetch routine gets resolve and
    /// reject as its callbacks and settles the promise later.
    /// </summary>
    public Promise<AssetBundle> LoadAssetBundlePromise(string bundle) => new((resolve, reject) =>
    {
        if (LoadAssetBundle(bundle, GamePackName.ToLowerInvariant()) is { } loaded)
        {
            resolve(loaded);
        }
        else
        {
            StartRoutine(PreloadAssetBundleWithDependenciesCoroutine(bundle, resolve, reject));
        }
    });

    /// <summary>
    /// Does not wait: when no listed bundle loads, it starts fetching all of them and returns null,
    /// so a caller has to ask again later. That fetch has no callbacks, so its failure does not
    /// reach the caller.
    /// </summary>
    public TAsset? TryLoadAsset<TAsset>(string asset) where TAsset : EngineObject
    {
        if (ResourcesManifest?.GetAllAssetBundleName(asset) is not { Count: > 0 } names)
        {
            return null;
        }

        foreach (string name in names)
        {
            if (LoadAssetBundleAndDependencies(name, true) is { } bundle)
            {
                return bundle.LoadAsset<TAsset>(asset);
            }
        }

        StartRoutine(PreloadGivenAssetBundlesCoroutine(names, null, null, null));
        return null;
    }

    /// <summary>
    /// Fetches one bundle through a bundle request, sharing a request already in flight for the
    /// same path. A failure other than 404 is tried once more; both attempts check the checksum.
    /// </summary>
    public IEnumerator PreloadAssetBundleCoroutine(string bundle, string path, Action<AssetBundle>? onSucceed, Action<float>? progress,
        Action<Exception>? onError, bool retry, int retriedCount)
    {
        // Comes before the cache lookup, so an offline call ends in onError without consulting the
        // cache.
        if (NoInternet)
        {
            onError?.Invoke(new Exception("NetworkReachability.NotReachable : " + bundle));
            yield break;
        }

        // The comparison is case-sensitive against the lower-cased pack name: for pack "Foo",
        // "foo_ui" passes and "Foo_ui" is refused. The main manifest bundle is the one exception.
        if (!bundle.Contains(GamePackName.ToLowerInvariant(), StringComparison.Ordinal) && bundle != "AssetBundle")
        {
            onError?.Invoke(new Exception("Not support assetbundle name: " + bundle));
            yield break;
        }

        // Callers join the name to ResRoot, so a name that fails the relative-path check is
        // refused before a request exists.
        if (!ContentPaths.IsSafeRelative(bundle))
        {
            onError?.Invoke(new Exception("Not support assetbundle name: " + bundle));
            yield break;
        }

        EnsureCache();
        // An entry counts only while its bundle still tests true; a dead one falls through and is
        // overwritten by the new fetch.
        if (assetbundleDic!.TryGetValue(bundle, out AssetBundle? cached) && cached)
        {
            onSucceed?.Invoke(cached);
            progress?.Invoke(1f);
            yield break;
        }

        // Requests are keyed by path, not by bundle name. A caller that joins one polls it frame
        // by frame, reports no progress meanwhile, and then handles the result below like the
        // caller that sent it.
        if (mCacheRequests.TryGetValue(path, out AssetBundleWebRequest? shared))
        {
            while (!shared.IsDone)
            {
                yield return null;
            }

            yield return null;
        }
        else
        {
            // Stays 0 for the main manifest bundle, and when there is no resources manifest or no
            // record for the bundle.
            uint crc = 0;
            if (bundle != "AssetBundle")
            {
                if (ResourcesManifest is null)
                {
                    Log.Error("ResourcesManifest is NULLL");
                }
                else if (ResourcesManifest.GetAssetBundleInfo(bundle) is { } record)
                {
                    Log.Info("INFO: " + record);

                    // The retry keeps the checksum: a file that fails it is not accepted on a second try either.
                    crc = record.Crc;
                }
            }

            shared = AssetBundleWebRequest.GetAssetBundle(ToUri(path), crc);
            // Registered before the first yield, so a caller arriving while the request runs finds
            // it and does not send a second one.
            mCacheRequests[path] = shared;
            shared.RedirectLimit = FetchRedirectLimit;
            shared.Timeout = FetchTimeoutSeconds;
            // Runs as a routine of its own because this one is suspended until Send finishes.
            StartRoutine(ShowProgress(shared, progress));
            yield return shared.Send();
            yield return null;
        }

        if (shared.Error is not null)
        {
            // A 404 is final: it is logged and reported without another try.
            if (shared.ResponseCode == 404)
            {
                Error(shared.Error + "\nCheck Fetch PATH:" + path, onError, true);
                yield break;
            }

            if (retry)
            {
                retriedCount++;
                Log.Warning("Tried: " + retriedCount + " --> " + MAX_RETRY_COUNT + "\n" + path + "\nDownloading Count:" + mCacheRequests.Count);
                // Several callers may share the failed request, and one of them may already have
                // registered its replacement. The reference check keeps the others from removing
                // that newer request.
                if (mCacheRequests.TryGetValue(path, out AssetBundleWebRequest? registered) && ReferenceEquals(registered, shared))
                {
                    mCacheRequests.Remove(path);
                }

                // retriedCount counts failed tries. With a limit of 2, the first failure makes it
                // 1 and fetches again; the second makes it 2 and falls through to the error
                // report.
                if (retriedCount < MAX_RETRY_COUNT)
                {
                    // The nested try calls the callbacks itself, so this one must stop afterwards
                    // or the caller would hear of the same fetch twice.
                    yield return StartRoutine(PreloadAssetBundleCoroutine(bundle, path, onSucceed, progress, onError, retry, retriedCount));
                    yield break;
                }
            }

            Error(shared.Error + "\nError Fetch:" + path, onError, false);
            yield break;
        }

        if (shared.AssetBundle is { } fetched)
        {
            Log.Info("DIG : ab cached ----> \n" + path);
            // Stored before the callback runs, so code called from there already finds the bundle
            // in the table.
            assetbundleDic[bundle] = fetched;
            onSucceed?.Invoke(fetched);
        }
        else
        {
            onError?.Invoke(new Exception("request is not assetbundle"));
        }

        // Also reached when the answer was not a bundle, so a later call can request the path
        // afresh. The reference check again spares a request registered by someone else.
        if (mCacheRequests.TryGetValue(path, out AssetBundleWebRequest? done) && ReferenceEquals(done, shared))
        {
            mCacheRequests.Remove(path);
        }
    }

    /// <summary>
    /// Fetches the dependencies first and asks for the bundle itself only when they have all
    /// arrived.
    /// </summary>
    public IEnumerator PreloadAssetBundleWithDependenciesCoroutine(string bundle, Action<AssetBundle>? onFinished, Action<Exception>? reject)
    {
        string[] dependencies = MainManifest?.GetAllDependencies(bundle) ?? Array.Empty<string>();
        if (dependencies.Length > 0)
        {
            AssetBundle[]? got = null;
            Exception? failure = null;
            yield return StartRoutine(PreloadGivenAssetBundlesCoroutine(dependencies, null, a => got = a, e => failure = e));
            // The list routine calls onFinished only when no bundle failed. If the second of three
            // dependencies fails, got stays null and failure carries its error to reject.
            if (got is null || got.Length < dependencies.Length)
            {
                reject?.Invoke(failure ?? new Exception("Download failed:\nDownloaded: " + (got?.Length ?? 0) + "\nAll: " + dependencies.Length));
                yield break;
            }
        }

        yield return StartRoutine(PreloadAssetBundleCoroutine(bundle, ResRoot + bundle, onFinished, null, reject, true, 0));
    }

    public void PreloadAssetBundleWithDependenciesCo(string bundle, Action<AssetBundle>? onFinished, Action<Exception>? reject) =>
        StartRoutine(PreloadAssetBundleWithDependenciesCoroutine(bundle, onFinished, reject));

    /// <summary>Fetches the bundles one after the other; the overall progress is the mean of their fractions.</summary>
    public IEnumerator PreloadGivenAssetBundlesCoroutine(IReadOnlyList<string> bundles, Action<float>? progress, Action<AssetBundle[]>? onFinished,
        Action<Exception>? reject)
    {
        // Bundles are fetched as listed, without looking up their dependencies. The first failure
        // ends the run: onFinished is not called, though bundles fetched before it remain in the
        // table.
        var result = new List<AssetBundle>();
        for (int i = 0; i < bundles.Count; i++)
        {
            // A lambda would see later values of the loop variable, so each round keeps its own
            // copy. The second of four bundles at half its download reports (1 + 0.5) / 4 = 0.375.
            int index = i;
            Exception? failure = null;
            yield return StartRoutine(PreloadAssetBundleCoroutine(bundles[i], ResRoot + bundles[i], result.Add,
                f => progress?.Invoke((index + f) / bundles.Count), e => failure = e, true, 0));
            if (failure is not null)
            {
                reject?.Invoke(failure);
                yield break;
            }
        }

        onFinished?.Invoke(result.ToArray());
    }

    public void PreloadGivenAssetBundlesAsync(IReadOnlyList<string> bundles, Action<float>? progress) =>
        StartRoutine(PreloadGivenAssetBundlesCoroutine(bundles, progress, null, null));

    /// <summary>
    /// Works through the list one bundle at a time and passes over names of other packs or already
    /// in the table. These still count in the numbers given to onUpdate: with the first two of five
    /// held, the first report is 3 of 5. A failed bundle does not stop the others.
    /// </summary>
    public IEnumerator PreloadAllAssetBundles(Func<string, bool>? filter, Action<int, int, float>? onUpdate)
    {
        string[] all = MainManifest?.GetAllAssetBundles() ?? Array.Empty<string>();
        List<string> list = filter is null ? all.ToList() : all.Where(filter).ToList();
        string pack = GamePackName.ToLowerInvariant();
        EnsureCache();
        for (int i = 0; i < list.Count; i++)
        {
            string name = list[i];
            if (!name.ToLowerInvariant().Contains(pack, StringComparison.Ordinal) || assetbundleDic!.ContainsKey(name))
            {
                continue;
            }

            int index = i;
            yield return StartRoutine(PreloadAssetBundleCoroutine(name, ResRoot + name, null, f => onUpdate?.Invoke(index + 1, list.Count, f), null, true, 0));
        }

        yield return null;
    }

    /// <summary>
    /// Starts a routine for each missing bundle at once instead of waiting for one after the other,
    /// and gives them no callbacks.
    /// </summary>
    public void PreloadAllAssetBundlesAsync()
    {
        string pack = GamePackName.ToLowerInvariant();
        EnsureCache();
        foreach (string name in MainManifest?.GetAllAssetBundles() ?? Array.Empty<string>())
        {
            if (name.Contains(pack, StringComparison.Ordinal) && !assetbundleDic!.ContainsKey(name))
            {
                StartRoutine(PreloadAssetBundleCoroutine(name, ResRoot + name, null, null, null, true, 0));
            }
        }
    }

    public IEnumerator PreloadSceneAssetBundles(string scene, Action<float>? progress)
    {
        // Without bundle loading, a ready manager or a bundle for the scene, the routine just ends
        // a frame later.
        if (ContentSettings.isLoadFromAssetBundle && ResourcesManifest is not null && IsReady
            && FindAssetBundleNameByScene(scene) is { Length: > 0 } bundle)
        {
            // The scene's own bundle goes last, after its dependencies, and takes an equal share
            // of the progress: three dependencies make four parts.
            var list = new List<string>(MainManifest?.GetAllDependencies(bundle) ?? Array.Empty<string>()) { bundle };
            // No reject callback is passed, so the routine ends normally after a failure too; a
            // caller must check for the bundle itself.
            yield return StartRoutine(PreloadGivenAssetBundlesCoroutine(list, progress, null, null));
        }

        yield return null;
    }

    public IEnumerator PreloadSameLoadOrderAssetBundles(int order, bool isGeneral, Action<float>? progress)
    {
        string pack = GamePackName.ToLowerInvariant();
        // Keeps only bundles whose name contains the pack's lower-cased name, and adds no
        // dependencies to them.
        List<string> names = (ResourcesManifest?.GetSameLoadOrderAssetBundles(order, isGeneral) ?? new List<string>())
            .Where(n => n.Contains(pack, StringComparison.Ordinal)).ToList();
        if (names.Count > 0)
        {
            yield return StartRoutine(PreloadGivenAssetBundlesCoroutine(names, progress, null, null));
        }

        yield return null;
    }

    public IEnumerator PreloadSameLoadOrderSceneAssetBunles(int order, bool isGeneral, Action<float>? progress) =>
        PreloadSameLoadOrderAssetBundles(order, isGeneral, progress);

    /// <summary>
    /// Reports once per frame and stops as soon as the request is done, so the last value given may
    /// lie below 1.
    /// </summary>
    public IEnumerator ShowProgress(AssetBundleWebRequest request, Action<float>? progress)
    {
        while (!request.IsDone)
        {
            progress?.Invoke(request.DownloadProgress);
            yield return null;
        }
    }

    private static string ToUri(string path) => path.Contains("://", StringComparison.Ordinal) ? path : "file://" + (path.StartsWith('/') ? path : "/" + path);

    private static void Error(string message, Action<Exception>? onError, bool logError)
    {
        onError?.Invoke(new Exception(message));
        if (logError)
        {
            Log.Error(message);
        }
    }
}
