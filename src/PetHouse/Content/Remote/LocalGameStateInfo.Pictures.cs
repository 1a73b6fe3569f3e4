/*
 * Turns cached banners and ad pictures into textures and refreshes the banners from the summary.
 * The readers go from a sub-game's record to a path through GamePath and leave the loading to
 * Pictures. DownloadBanner walks the summary's banner list, brings mLocalBannerInfoDic up to date
 * through Take, and saves once after the last banner.
 */
using System.Collections;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using PetHouse.Content.Downloads;

namespace PetHouse.Content.Remote;

public sealed partial class LocalGameStateInfo
{
    /// <summary>
    /// Null when no banner is recorded under this name; the network is not asked.
    /// </summary>
    public Texture2D? GetBannerTexture(string gameName)
    {
        BannerInfo? info = GetBannerInfo(gameName);
        return info is null ? null : Pictures.Read(GamePath.FileOf(GamePath.GetBannerFolder(gameName), info.cacheName));
    }

    /// <summary>The sub-game's ad pictures of one group in list order; empty for a sub-game not held, null for a group with no picture.</summary>
    public List<Texture2D>? GetAdPicTexture(string gameName, string subType)
    {
        GameStateInfo? game = GetGameStateInfo(gameName);
        if (game is null)
        {
            return new List<Texture2D>();
        }

        // The list can hold null entries, so they are filtered out before the group is compared.
        List<AdPicInfo> group = game.adPic.Where(p => p is not null && p.subtype == subType).ToList();
        if (group.Count == 0)
        {
            return null;
        }

        string? folder = GamePath.GetAdPicFolder(gameName);
        var textures = new List<Texture2D>();
        foreach (AdPicInfo pic in group)
        {
            // Pictures that cannot be read are left out: three records with one unreadable file
            // give two textures, so a texture's index need not match its record's. The list can
            // even be empty, which differs from the null for a group without records.
            if (Pictures.ReadAdPic(GamePath.FileOf(folder, pic.cacheName)) is { } texture)
            {
                textures.Add(texture);
            }
        }

        return textures;
    }

    /// <summary>
    /// The number is a zero-based index into the whole ad picture list across groups: with three
    /// entries 0 to 2 are accepted, and anything else gives null.
    /// </summary>
    public Texture2D? GetAdPicTexture(string gameName, int sortNo)
    {
        GameStateInfo? game = GetGameStateInfo(gameName);
        if (game is null || sortNo < 0 || sortNo >= game.adPic.Count || game.adPic[sortNo] is not { } pic)
        {
            return null;
        }

        return Pictures.ReadAdPic(GamePath.FileOf(GamePath.GetAdPicFolder(gameName), pic.cacheName));
    }

    /// <summary>Refreshes every banner of the summary; a failed download ends the routine unsaved.</summary>
    public IEnumerator DownloadBanner()
    {
        // Lets the routine be started before the summary has loaded; the access on the next line
        // relies on this wait.
        yield return new WaitUntil(() => SummaryModel.Instance is not null);
        foreach (BannerInfo? wanted in SummaryModel.Instance!.banner ?? new List<BannerInfo>())
        {
            if (wanted is null)
            {
                continue;
            }

            string? folder = GamePath.GetBannerFolder(wanted.app);
            string address = wanted.url_prefix + "/banner/" + wanted.app + "/" + Pictures.Decimal(wanted.version) + "/";
            string? cacheName = GamePath.CacheNameOf(address, wanted.filename);
            // A refused banner is skipped before any local record is made for it, and the
            // remaining ones are still handled.
            if (folder is null || cacheName is null || !Pictures.IsWebAddress(wanted.url_prefix))
            {
                Log.Warning("Banner refused, its names cannot be cached: " + wanted.app + " " + wanted.filename);
                continue;
            }

            // Records are keyed by app, so each app holds one banner. A new record starts at
            // version 0 with no cached file named.
            if (!mLocalBannerInfoDic.TryGetValue(wanted.app, out BannerInfo? local) || local is null)
            {
                local = new BannerInfo { app = wanted.app, filename = wanted.filename, url_prefix = wanted.url_prefix };
                mLocalBannerInfoDic[wanted.app] = local;
            }

            // Checks the file named from the current address, so a changed prefix fetches again
            // even at an equal version.
            if (!File.Exists(folder + cacheName) || local.version < wanted.version)
            {
                WebRequestDownload download = Pictures.Download(address, wanted.filename, folder, cacheName, out IEnumerator routine);
                yield return routine;
                if (download.errorCode != WebRequestDownload.ErrorCodeEnum.None)
                {
                    Log.Error("download error banner :" + wanted.filename + " error: download Error" + download.url + wanted.filename);
                    // Banners taken earlier in this run keep their new values in memory, but they
                    // reach the disk only with some later Save.
                    yield break;
                }

                Take(local, wanted, cacheName);
                Log.Info("save banner :" + wanted.filename);
            }
            else if (local.filename != wanted.filename)
            {
                // The wanted file is already cached under its address, so the record is renamed
                // without a download.
                Take(local, wanted, cacheName);
            }

            yield return null;
        }

        Save();
        yield return null;
    }

    /// <summary>
    /// Fills the record before calling the listener, so the listener sees the new version and
    /// names. url_prefix is left as it was.
    /// </summary>
    private void Take(BannerInfo local, BannerInfo wanted, string cacheName)
    {
        local.version = wanted.version;
        local.filename = wanted.filename;
        local.cacheName = cacheName;
        mLocalBannerInfoDic[wanted.app] = local;
        OnBannerDownloadCallback?.Invoke(local);
    }
}
