using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;

namespace Quoxabee;

/// <summary>
/// The publisher's root component: placed first in the first scene and kept for the whole run.
/// It opens the save store at its creation, drives the store's clock, saves on quit, and holds
/// the result of the last rewarded video for whoever asked for it.
/// </summary>
public sealed class Quoxabee : Behaviour
{
    public const string AD_OVERLAY_NAME = "AdOverlay";

    /// <summary>The result left for a video whose reward was not granted.</summary>
    public const string GET_FREE_FAILED = "GetFreeFailed";

    public const string PACKAGE_VERSION = "2020-05-05";

    public static Quoxabee? instance;

    public static SceneObject? adOverlay;

    /// <summary>The last closed video's key when granted, or "GetFreeFailed"; the poller that consumes it sets "".</summary>
    public string? currentGetFreeKey;

    /// <summary>What the next rewarded video is for; the requester sets it before the video starts.</summary>
    public GetFreeType getFreeType = GetFreeType.None;

    private Action<string, int>? videoClosedHandler;

    static Quoxabee() => StaticState.Register(static () =>
    {
        instance = null;
        adOverlay = null;
    });

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            DestroyImmediate(SceneObject);
            return;
        }

        adOverlay = SceneObject.FindChildByName(AD_OVERLAY_NAME);
        SetOverlay(false);
        instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        Init();

        videoClosedHandler = OnNotifyGetFree;
        try
        {
            PublisherServices.AddGetFreeRewardVideoClose(videoClosedHandler);
        }
        catch (Exception e)
        {
            Log.Error($"Quoxabee: could not listen for rewarded videos: {e.Message}");
        }
    }

    public void Init()
    {
        Log.Info("Bundle ID: " + SystemUtils.GetBundleID(null) + ", platform: " + Application.Platform + ", package version: " + PACKAGE_VERSION);
        SavedData.Init();
    }

    public static void SetOverlay(bool active)
    {
        if (adOverlay != null && adOverlay.ActiveSelf != active)
        {
            adOverlay.SetActive(active);
        }
    }

    /// <summary>A rewarded video closed: leave its key, or "GetFreeFailed", for the requester to poll.</summary>
    public void OnNotifyGetFree(string key, int reward)
    {
        bool granted;
        try
        {
            granted = PublisherServices.IsGetFreeUnlocked(key);
        }
        catch (Exception e)
        {
            Log.Error($"Quoxabee: the unlock query failed: {e.Message}");
            granted = false;
        }

        try
        {
            string net = PublisherServices.GetKSAdsNetState();
            object[] values = granted
                ? [2, (int)getFreeType, string.Empty, net]
                : [3, (int)getFreeType, "UserCancel", net];
            PublisherServices.Track("rewardedVideo", values);
        }
        catch (Exception e)
        {
            Log.Warning($"Quoxabee: the rewarded-video event was not tracked: {e.Message}");
        }

        currentGetFreeKey = granted ? key : GET_FREE_FAILED;
    }

    protected override void Update()
    {
        if (instance == this)
        {
            SavedData.Update();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A phone in the background is often killed without a quit call.
        if (paused && instance == this)
        {
            SavedData.Save();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this)
        {
            SavedData.Save();
        }
    }

    protected override void OnDestroy()
    {
        if (videoClosedHandler is not null)
        {
            try
            {
                PublisherServices.RemoveGetFreeRewardVideoClose(videoClosedHandler);
            }
            catch (Exception e)
            {
                Log.Warning($"Quoxabee: could not stop listening for rewarded videos: {e.Message}");
            }

            videoClosedHandler = null;
        }

        // Changes made by other components' quit calls after ours still reach the disk.
        if (instance == this && SavedData.has_modifications)
        {
            SavedData.Save();
        }
    }
}
