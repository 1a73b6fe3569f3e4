using AssetBundlePacker;

namespace PetHouse.Content.Bundles;

/// <summary>The main app's bundle manager: holds the pack "mainapp" for the whole run and launches at creation.</summary>
public sealed class AssetBundleManager : AssetBundleBaseGameManager<AssetBundleManager>
{
    protected override void Init()
    {
        base.Init();
        Launch();
    }

    public void Launch()
    {
        GamePackName = Common.MAINAPP;
        EnsureCache();
        IsReady = false;
        ErrorCode = emErrorCode.None;
        StopAllRoutines();
        ClearCachesOncePerVersion();
        BeginLaunch(false);
    }

    /// <summary>False while a launch runs; otherwise launches again.</summary>
    public bool Relaunch()
    {
        if (!IsReady && !IsFailed)
        {
            return false;
        }

        Launch();
        return true;
    }
}
