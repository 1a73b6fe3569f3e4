using Engine.Bundles;

namespace PetHouse.Content.Bundles;

/// <summary>The running sub-game's bundle manager: launched by <see cref="Relaunch"/> for a sub-game's pack.</summary>
public sealed class AssetBundleSubGameManager : AssetBundleBaseGameManager<AssetBundleSubGameManager>
{
    public override AssetBundle? LoadAssetBundle(string name) =>
        string.IsNullOrEmpty(GamePackName) ? null : LoadAssetBundle(name, GamePackName.ToLowerInvariant());

    public void Launch(string pack, bool isSkipAssetBundle)
    {
        // The pack name becomes a folder name.
        if (!ContentPaths.IsSafeRelative(pack) || pack.Contains('/'))
        {
            Error(emErrorCode.InvalidPackageName, "Refused pack name: " + pack);
            return;
        }

        GamePackName = pack.ToLowerInvariant();
        EnsureCache();
        if (assetbundleDic!.Count > 0)
        {
            foreach (AssetBundle bundle in assetbundleDic.Values)
            {
                bundle.Unload(false);
            }

            assetbundleDic.Clear();
        }

        BeginLaunch(isSkipAssetBundle);
    }

    /// <summary>
    /// Not ready: launches (never skipping bundles). Ready: false for the pack it already holds
    /// (compared as stored, in lower case) or after a failure; otherwise launches.
    /// </summary>
    public bool Relaunch(string pack, bool isSkipAssetBundle)
    {
        if (!IsReady)
        {
            Launch(pack, false);
            return true;
        }

        if (GamePackName == pack || IsFailed)
        {
            return false;
        }

        Launch(pack, isSkipAssetBundle);
        return true;
    }

}
