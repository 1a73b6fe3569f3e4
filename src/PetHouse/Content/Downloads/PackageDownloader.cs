using System.Collections;
using AssetBundlePacker;
using Engine.Bundles;
using Engine.Core;
using Engine.Logging;
using PetHouse.Content.Bundles;

namespace PetHouse.Content.Downloads;

/// <summary>
/// Completes the main app's installed bundles: downloads every bundle the main app's engine
/// manifest lists whose file is missing, into the folder of the first package name.
/// </summary>
public sealed class PackageDownloader : Behaviour
{
    private List<string> url_group_ = new();
    private List<string> packages_name_ = new();
    private string current_url_ = string.Empty;
    private URLVerifier? verifier_;
    private AssetBundleDownloader? ab_download_;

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

    public event Action<PackageDownloader>? OnUpdate;

    public event Action<PackageDownloader>? OnDone;

    public bool IsDone { get; private set; }

    public emErrorCode ErrorCode { get; private set; }

    public bool IsFailed => ErrorCode != emErrorCode.None;

    public emState CurrentState { get; private set; }

    public float CurrentStateCompleteValue { get; private set; }

    public float CurrentStateTotalValue { get; private set; }

    public string CurrentURL => current_url_;

    public bool StartDownload(List<string> urlGroup, List<string> packageNames)
    {
        if (AssetBundleManager.Instance is not { IsReady: true } || (!IsDone && CurrentState != emState.None))
        {
            return false;
        }

        Reset();
        url_group_ = urlGroup ?? new List<string>();
        packages_name_ = packageNames ?? new List<string>();
        StartRoutine(Downloading());
        return true;
    }

    public void CancelDownload() => Stop(emState.Cancel);

    public void AbortDownload() => Stop(emState.Abort);

    private void Stop(emState state)
    {
        StopAllRoutines();
        verifier_?.Abort();
        verifier_ = null;
        if (state == emState.Cancel)
        {
            ab_download_?.Cancel();
        }
        else
        {
            ab_download_?.Abort();
        }

        ab_download_ = null;
        UpdateState(state);
        Done();
    }

    public void Reset()
    {
        IsDone = false;
        ErrorCode = emErrorCode.None;
        CurrentState = emState.None;
        CurrentStateCompleteValue = 0;
        CurrentStateTotalValue = 0;
        current_url_ = string.Empty;
    }

    public void UpdateState(emState state)
    {
        CurrentState = state;
        OnUpdate?.Invoke(this);
    }

    public void UpdateCompleteValue(float complete, float total)
    {
        CurrentStateCompleteValue = complete;
        CurrentStateTotalValue = total;
        OnUpdate?.Invoke(this);
    }

    private void Done()
    {
        IsDone = true;
        OnDone?.Invoke(this);
    }

    private void Error(emErrorCode code, string? message)
    {
        ErrorCode = code;
        Log.Error(code + (string.IsNullOrEmpty(message) ? string.Empty : " - " + message));
    }

    private IEnumerator Downloading()
    {
        UpdateState(emState.VerifyURL);
        yield return StartRoutine(StartVerifyURL());
        UpdateState(emState.DownloadAssetBundle);
        yield return StartRoutine(StartDownloadPack());
        UpdateState(IsFailed ? emState.Failed : emState.Completed);
        Done();
    }

    private IEnumerator StartVerifyURL()
    {
        if (IsFailed)
        {
            yield break;
        }

        UpdateCompleteValue(0, 1);
        for (int i = 0; i < url_group_.Count; i++)
        {
            url_group_[i] = Common.CalcAssetBundleDownloadURL(url_group_[i]);
        }

        verifier_ = new URLVerifier(url_group_);
        verifier_.Start();
        while (!verifier_.IsDone)
        {
            yield return null;
        }

        current_url_ = verifier_.URL ?? string.Empty;
        if (string.IsNullOrEmpty(current_url_))
        {
            Error(emErrorCode.InvalidURL, null);
            yield break;
        }

        verifier_ = null;
        UpdateCompleteValue(1, 1);
    }

    private IEnumerator StartDownloadPack()
    {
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
        if (!ContentPaths.IsSafeRelative(first) || first.Contains('/'))
        {
            Error(emErrorCode.InvalidPackageName, "Refused package name: " + first);
            yield break;
        }

        AssetBundleManifest? manifest = Common.LoadMainManifest(Common.MAINAPP);
        ResourcesManifest? resources = Common.LoadResourcesManifest(Common.MAINAPP);
        string installed = Common.PATH + "/" + Common.MAINAPP;
        var missing = new List<string>();
        foreach (string name in manifest?.GetAllAssetBundles() ?? Array.Empty<string>())
        {
            if (ContentPaths.Join(installed, name) is not { } file || !File.Exists(file))
            {
                missing.Add(name);
            }
        }

        if (missing.Count == 0)
        {
            yield break;
        }

        ab_download_ = new AssetBundleDownloader(current_url_, 1);
        ab_download_.Start(Common.PATH + "/" + first, missing, resources);
        while (!ab_download_.IsDone)
        {
            UpdateCompleteValue(ab_download_.CompletedSize, ab_download_.TotalSize);
            yield return null;
        }

        UpdateCompleteValue(ab_download_.CompletedSize, ab_download_.TotalSize);
        if (ab_download_.ErrorCode != emErrorCode.None)
        {
            Error(emErrorCode.DownloadAssetBundleFailed, null);
            yield break;
        }

        ab_download_ = null;
        yield return null;
    }
}
