using System.Collections;
using Engine.Core;
using Engine.Logging;
using PetHouse.Content.Bundles;

namespace PetHouse.Content.Downloads;

/// <summary>
/// What the bundle downloaders share: the state and progress they report, the server pick, the
/// bundle list fetch that reports its bytes each frame, and the stop by cancel or abort. Each
/// downloader names its own steps (<typeparamref name="TState"/>, None being 0) and runs them.
/// </summary>
public abstract class BundleDownloadRun<TSelf, TState> : Behaviour
    where TSelf : BundleDownloadRun<TSelf, TState>
    where TState : struct, Enum
{
    protected List<string> url_group_ = new();
    protected string current_url_ = string.Empty;
    protected URLVerifier? verifier_;
    protected AssetBundleDownloader? ab_download_;

    public event Action<TSelf>? OnUpdate;

    public event Action<TSelf>? OnDone;

    public bool IsDone { get; private set; }

    public emErrorCode ErrorCode { get; protected set; }

    public bool IsFailed => ErrorCode != emErrorCode.None;

    public TState CurrentState { get; private set; }

    public float CurrentStateCompleteValue { get; private set; }

    public float CurrentStateTotalValue { get; private set; }

    public string CurrentURL => current_url_;

    /// <summary>Refuses a start while a run is in progress.</summary>
    protected bool IsRunning => !IsDone && !EqualityComparer<TState>.Default.Equals(CurrentState, default);

    public virtual void Reset()
    {
        IsDone = false;
        CurrentStateCompleteValue = 0;
        CurrentStateTotalValue = 0;
        ErrorCode = emErrorCode.None;
        CurrentState = default;
        current_url_ = string.Empty;
    }

    public void UpdateState(TState state)
    {
        CurrentState = state;
        OnUpdate?.Invoke((TSelf)this);
    }

    public void UpdateCompleteValue(float complete) => UpdateCompleteValue(complete, CurrentStateTotalValue);

    public void UpdateCompleteValue(float complete, float total)
    {
        CurrentStateCompleteValue = complete;
        CurrentStateTotalValue = total;
        OnUpdate?.Invoke((TSelf)this);
    }

    protected void Done()
    {
        IsDone = true;
        OnDone?.Invoke((TSelf)this);
    }

    protected void Error(emErrorCode code, string? message)
    {
        ErrorCode = code;
        Log.Error(code + (string.IsNullOrEmpty(message) ? string.Empty : " - " + message));
        Recorded(code, message ?? string.Empty);
    }

    /// <summary>Called after an error is recorded and logged.</summary>
    protected virtual void Recorded(emErrorCode code, string message)
    {
    }

    /// <summary>Ends the run where it stands: its routines, the server pick and every transfer.</summary>
    protected void Stop(TState state, bool cancel)
    {
        StopAllRoutines();
        verifier_?.Abort();
        verifier_ = null;
        if (cancel)
        {
            ab_download_?.Cancel();
        }
        else
        {
            ab_download_?.Abort();
        }

        ab_download_ = null;
        StopTransfers(cancel);
        UpdateState(state);
        Done();
    }

    /// <summary>Cancels or aborts the transfers a downloader runs besides the bundle list.</summary>
    protected virtual void StopTransfers(bool cancel)
    {
    }

    /// <summary>
    /// Rewrites each candidate by <paramref name="toServerUrl"/> and keeps the one the verifier
    /// picks. Without a rewrite the run fails at once, unlogged; without a pick it fails with
    /// <paramref name="noPick"/>.
    /// </summary>
    protected IEnumerator StartVerifyURL(Func<string, string>? toServerUrl, string? noPick)
    {
        if (IsFailed)
        {
            yield break;
        }

        UpdateCompleteValue(0, 1);
        if (toServerUrl is null)
        {
            ErrorCode = emErrorCode.PreprocessError;
            yield break;
        }

        for (int i = 0; i < url_group_.Count; i++)
        {
            url_group_[i] = toServerUrl(url_group_[i]);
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
            Error(emErrorCode.InvalidURL, noPick);
            yield break;
        }

        verifier_ = null;
        UpdateCompleteValue(1, 1);
    }

    /// <summary>
    /// Fetches <paramref name="names"/> from the picked server into <paramref name="root"/>,
    /// reporting the bytes each frame; a failed bundle fails the run with <paramref name="failed"/>.
    /// When all arrived it waits one frame, having dropped the bundle downloader unless
    /// <paramref name="keep"/>. The caller steps this within its own routine, so no frame is added.
    /// </summary>
    protected IEnumerator FetchBundles(string root, List<string> names, ResourcesManifest? resources, string? failed, bool keep)
    {
        ab_download_ = new AssetBundleDownloader(current_url_, 1);
        ab_download_.Start(root, names, resources);
        while (!ab_download_.IsDone)
        {
            UpdateCompleteValue(ab_download_.CompletedSize, ab_download_.TotalSize);
            yield return null;
        }

        UpdateCompleteValue(ab_download_.CompletedSize, ab_download_.TotalSize);
        if (ab_download_.ErrorCode != emErrorCode.None)
        {
            Error(emErrorCode.DownloadAssetBundleFailed, failed);
            yield break;
        }

        if (!keep)
        {
            ab_download_ = null;
        }

        yield return null;
    }
}
