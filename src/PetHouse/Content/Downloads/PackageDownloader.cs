/*
 * Fills gaps in the main app's installed bundles as a routine that runs in steps. StartDownload
 * stores the two lists and starts Downloading, which waits first for the address check and then
 * for StartDownloadPack. That second step compares the main app's manifest with the files on disk
 * and hands the missing names to FetchBundles. The steps report trouble through the shared failure
 * flag, not a return value, so Downloading reads IsFailed at the end to choose the closing state.
 */
using System.Collections;
using AssetBundlePacker;
using Engine.Bundles;
using PetHouse.Content.Bundles;

namespace PetHouse.Content.Downloads;

/// <summary>
/// Completes the main app's installed bundles: downloads every bundle the main app's engine
/// manifest lists whose file is missing, into the folder of the first package name.
/// </summary>
public sealed class PackageDownloader : BundleDownloadRun<PackageDownloader, PackageDownloader.emState>
{
    private List<string> packages_name_ = new();

    public enum emState
    {
        None = 0,
        VerifyURL = 1,
        DownloadAssetBundle = 2,
        Completed = 3,
        Failed = 4,
        Cancel = 5,
        Abort = 6,
        Max = 7,
    }

    public bool StartDownload(List<string> urlGroup, List<string> packageNames)
    {
        if (AssetBundleManager.Instance is not { IsReady: true } || IsRunning)
        {
            return false;
        }

        Reset();
        url_group_ = urlGroup ?? new List<string>();
        // The list is kept by reference, and null becomes an empty list, which StartDownloadPack
        // later reports as InvalidPackageName.
        packages_name_ = packageNames ?? new List<string>();
        StartRoutine(Downloading());
        return true;
    }

    public void CancelDownload() => Stop(emState.Cancel, cancel: true);

    public void AbortDownload() => Stop(emState.Abort, cancel: false);

    private IEnumerator Downloading()
    {
        UpdateState(emState.VerifyURL);
        yield return StartRoutine(StartVerifyURL());
        UpdateState(emState.DownloadAssetBundle);
        yield return StartRoutine(StartDownloadPack());
        UpdateState(IsFailed ? emState.Failed : emState.Completed);
        Done();
    }

    private IEnumerator StartVerifyURL() => StartVerifyURL(Common.CalcAssetBundleDownloadURL, null);

    private IEnumerator StartDownloadPack()
    {
        // Downloading enters this step even after a failed address check, so the failure has to be
        // caught here.
        if (IsFailed)
        {
            yield break;
        }

        UpdateCompleteValue(0, 0);
        if (packages_name_.Count == 0)
        {
            Error(emErrorCode.InvalidPackageName, null);
            yield break;
        }

        string first = packages_name_[0];
        // The name becomes one folder directly under Common.PATH, so "a/b" is refused.
        if (!ContentPaths.IsSafeRelative(first) || first.Contains('/'))
        {
            Error(emErrorCode.InvalidPackageName, "Refused package name: " + first);
            yield break;
        }

        AssetBundleManifest? manifest = Common.LoadMainManifest(Common.MAINAPP);
        ResourcesManifest? resources = Common.LoadResourcesManifest(Common.MAINAPP);
        string installed = Common.PATH + "/" + Common.MAINAPP;
        var missing = new List<string>();
        // Without a manifest the loop has no names, and the run ends with nothing to fetch.
        foreach (string name in manifest?.GetAllAssetBundles() ?? Array.Empty<string>())
        {
            // Only presence counts, not size or content; a name that Join turns into null is
            // listed as missing too.
            if (ContentPaths.Join(installed, name) is not { } file || !File.Exists(file))
            {
                missing.Add(name);
            }
        }

        if (missing.Count == 0)
        {
            yield break;
        }

        IEnumerator fetch = FetchBundles(Common.PATH + "/" + first, missing, resources, null, keep: false);
        // Steps the fetch inside this routine, passing on each value it yields.
        while (fetch.MoveNext())
        {
            yield return fetch.Current;
        }
    }
}
