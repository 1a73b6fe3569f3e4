using System.Collections;
using AssetBundlePacker;
using Engine.Bundles;
using Engine.Logging;
using Engine.Web;

namespace PetHouse.Content.Bundles;

public abstract partial class AssetBundleBaseGameManager<T>
{
    /// <summary>
    /// The launch path that reads the pack's two records through requests instead of files: the
    /// manifest bundle, then the resources manifest; the manager is ready when both arrived.
    /// </summary>
    public IEnumerator PreloadInitialFiles()
    {
        yield return StartRoutine(LoadMainManifest());
        if (MainManifest is null)
        {
            Log.Error("Not Main AssetBundle Loaded");
            yield break;
        }

        yield return StartRoutine(LoadResourcesManifest());
        if (ResourcesManifest is null)
        {
            Log.Error("Not ResourcesManifest Loaded");
            yield break;
        }

        ResourcesPackages = Common.LoadResourcesPackages(Common.MAINAPP);
        Version = ResourcesManifest.RawData.Version;
        IsReady = ErrorCode == emErrorCode.None;
    }

    /// <summary>
    /// Fetches the manifest bundle "AssetBundle" of the pack and keeps its manifest. A failure asks
    /// the retry hook, when one is set, and fetches again for as long as the user agrees.
    /// </summary>
    public IEnumerator LoadMainManifest()
    {
        string path = ResRoot + Common.MAIN_MANIFEST_FILE_NAME;
        while (true)
        {
            AssetBundle? bundle = null;
            yield return StartRoutine(PreloadAssetBundleCoroutine(Common.MAIN_MANIFEST_FILE_NAME, path, b => bundle = b, null, e => Log.Error(e.Message), true, 0));
            if (bundle is not null)
            {
                MainManifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
                assetbundleDic?.Remove(Common.MAIN_MANIFEST_FILE_NAME);
                bundle.Unload(false);
                yield break;
            }

            bool? retry = null;
            if (!AskRetry(again => retry = again))
            {
                yield break;
            }

            while (retry is null)
            {
                yield return null;
            }

            // A declined retry ends the wait instead of leaving the launch hanging.
            if (retry == false)
            {
                yield break;
            }
        }
    }

    /// <summary>
    /// Fetches the pack's "ResourcesManifest.cfg" with a plain request. A 404 ends at once; other
    /// failures and an unreadable record ask the retry hook, when one is set.
    /// </summary>
    public IEnumerator LoadResourcesManifest()
    {
        string path = ResRoot + Common.RESOURCES_MANIFEST_FILE_NAME;
        while (true)
        {
            Log.Info("----> " + path);
            using (WebRequest request = WebRequest.Get(ToUri(path)))
            {
                yield return request.Send();
                if (request.Error is not null)
                {
                    if (request.ResponseCode == 404)
                    {
                        Log.Error("404: " + path);
                        yield break;
                    }

                    Log.Error(path + "  Error\n" + request.Error);
                }
                else if (ResourcesManifest.LoadContent(request.Text) is { } manifest)
                {
                    ResourcesManifest = manifest;
                    yield break;
                }
            }

            bool? retry = null;
            if (!AskRetry(again =>
                {
                    Log.Warning("Retry ---> :" + path);
                    retry = again;
                }))
            {
                yield break;
            }

            while (retry is null)
            {
                yield return null;
            }

            if (retry == false)
            {
                yield break;
            }
        }
    }

    /// <summary>
    /// While the device is offline: asks the user through the retry hook and checks again after
    /// each answer. Without a hook it waits, a frame at a time, for the connection to return.
    /// </summary>
    public IEnumerator CheckNetwork()
    {
        while (NoInternet)
        {
            hasInput = false;
            if (!AskRetry(answer =>
                {
                    hasInput = true;
                    Log.Info("Clicked: " + (answer ? "True" : "False"));
                }))
            {
                while (NoInternet)
                {
                    yield return null;
                }

                yield break;
            }

            while (!hasInput)
            {
                yield return null;
            }

            hasInput = false;
        }
    }

    /// <summary>
    /// Loads one bundle of <paramref name="pack"/> through a bundle request from the active root,
    /// checking the checksum its record gives. <paramref name="onFinished"/> gets the bundle, or
    /// null when there is none.
    /// </summary>
    public IEnumerator LoadAssetBundleAsync(string bundle, string pack, Action<AssetBundle?>? onFinished)
    {
        if (string.IsNullOrEmpty(bundle) || MainManifest is null)
        {
            onFinished?.Invoke(null);
            yield break;
        }

        EnsureCache();
        if (assetbundleDic!.TryGetValue(bundle, out AssetBundle? cached) && cached)
        {
            onFinished?.Invoke(cached);
            yield break;
        }

        string lowerPack = (pack ?? string.Empty).ToLowerInvariant();
        if (!bundle.ToLowerInvariant().Contains(lowerPack, StringComparison.Ordinal))
        {
            onFinished?.Invoke(null);
            yield break;
        }

        string? path = ContentPaths.Join(Common.GetFileFullName(string.Empty, lowerPack).TrimEnd('/'), bundle);
        if (path is null)
        {
            Log.Error("Refused bundle name: " + bundle);
            onFinished?.Invoke(null);
            yield break;
        }

        // Records are kept under the whole bundle name; a name with folders has no record under
        // its last segment, and looking there would skip the checksum.
        uint crc = ResourcesManifest?.GetAssetBundleInfo(bundle)?.Crc ?? 0;
        AssetBundle? loaded;
        using (AssetBundleWebRequest request = AssetBundleWebRequest.GetAssetBundle(ToUri(path), crc))
        {
            yield return request.Send();
            loaded = request.AssetBundle;
            if (loaded is null)
            {
                Log.Warning("Bundle " + bundle + " was not loaded from " + path + ": " + (request.Error ?? "not a bundle"));
            }
        }

        if (loaded is not null)
        {
            assetbundleDic[bundle] = loaded;
        }

        onFinished?.Invoke(loaded);
    }

    /// <summary>Hands the retry hook a continuation; false when no hook is set or the hook failed.</summary>
    private static bool AskRetry(Action<bool> answer)
    {
        if (OnClickRetry is not { } hook)
        {
            return false;
        }

        try
        {
            hook(answer);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("The retry prompt failed: " + e.Message);
            return false;
        }
    }
}
