/*
 * Keeps a sub-game's cached icon and ad pictures in step with the summary. Both download routines
 * look the sub-game up in SummaryModel, build an address containing the version, and hash that
 * address into a local file name. They change the local record and call the listener only once the
 * file is in place, and LocalGameStateInfo is saved at the end. GetIcon works from that record
 * alone and does not consult the summary.
 */
using System.Collections;
using Engine.Logging;
using Engine.Rendering;
using PetHouse.Content.Downloads;

namespace PetHouse.Content.Remote;

public sealed partial class GameStateInfo
{
    /// <summary>
    /// The path is null when the sub-game name is refused as a folder or the record names no file,
    /// and that null is handed on to Pictures.Read.
    /// </summary>
    public Texture2D? GetIcon()
    {
        string? path = GamePath.FileOf(GamePath.GetIconFolder(gameName), iconInfo?.cacheName);
        Log.Info("icon path: " + path);
        return Pictures.Read(path);
    }

    /// <summary>Refreshes the icon from the summary; saves the local state unless the download failed.</summary>
    public IEnumerator DownloadIcon()
    {
        // Without a loaded summary, or when it does not list this sub-game, the routine ends
        // before it changes or saves anything.
        if (SummaryModel.Instance?.gameconfig?.GetValueOrDefault(gameName) is not { } remote)
        {
            yield break;
        }

        iconInfo ??= new IconInfo();
        string? folder = GamePath.GetIconFolder(gameName);
        if (remote.icon is { } icon)
        {
            // The version is a folder in the address, as in ".../icon/cats/3/", so a new version
            // also hashes to a new cache name.
            string address = remote.url_prefix + "/icon/" + gameName + "/" + Pictures.Decimal(icon.version) + "/";
            string? cacheName = GamePath.CacheNameOf(address, icon.filename);
            // A refused icon is only logged; the routine still goes on to the save below.
            if (folder is null || cacheName is null || !Pictures.IsWebAddress(remote.url_prefix))
            {
                Log.Warning("Icon refused, its names cannot be cached: " + gameName + " " + icon.filename);
            }
            else if (GamePath.FileOf(folder, iconInfo.cacheName) is not { } held || !File.Exists(held) || iconInfo.version < icon.version)
            {
                // Reached when no file is recorded, the recorded file is gone, or its version is
                // lower than the announced one: 2 against 3 fetches, 3 against 3 does not.
                WebRequestDownload download = Pictures.Download(address, icon.filename, folder, cacheName, out IEnumerator routine);
                // The download's errorCode tells the outcome only after this routine has run to
                // its end.
                yield return routine;
                if (download.errorCode != WebRequestDownload.ErrorCodeEnum.None)
                {
                    Log.Error("download error icon :" + gameName + " error: download Error url:" + download.url + icon.filename);
                    yield break;
                }

                // The record changes only after success, so a failed download leaves the old
                // version in place and the next call tries again.
                iconInfo.version = icon.version;
                iconInfo.filename = icon.filename;
                iconInfo.cacheName = cacheName;
                OnIconDownloadCallback?.Invoke(iconInfo);
                Log.Info("save icon :" + gameName);
            }
        }

        LocalGameStateInfo.Instance.Save();
        yield return null;
    }

    /// <summary>Refreshes the ad pictures ("image" entries) from the summary; saves unless a download failed.</summary>
    public IEnumerator DownloadAdPic()
    {
        if (SummaryModel.Instance?.gameconfig?.GetValueOrDefault(gameName) is not { } remote)
        {
            yield break;
        }

        // A summary without ad pictures counts as an empty list: nothing is fetched, but the state
        // is still saved.
        List<AdPicInfo> wanted = remote.adPic ?? new List<AdPicInfo>();
        adPic ??= new List<AdPicInfo>();
        string? folder = GamePath.GetAdPicFolder(gameName);
        for (int i = 0; i < wanted.Count; i++)
        {
            AdPicInfo? pic = wanted[i];
            if (pic is null)
            {
                continue;
            }

            if (adPic.Count <= i)
            {
                adPic.Add(new AdPicInfo { filename = pic.filename, type = pic.type, subtype = pic.subtype });
            }

            // Local and announced pictures are paired by list position, not by file name. A null
            // slot gets a new record with version 0, so an announced version of 1 or more triggers
            // a download.
            AdPicInfo local = adPic[i] ??= new AdPicInfo { filename = pic.filename, type = pic.type, subtype = pic.subtype };
            // Entries of another type, such as "video", get a local record but no file.
            if (pic.type != "image")
            {
                continue;
            }

            string address = remote.url_prefix + "/adc/" + pic.subtype + "/" + gameName + "/" + Pictures.Decimal(pic.version) + "/";
            string? cacheName = GamePath.CacheNameOf(address, pic.filename);
            // The subtype becomes a segment of the address, so it too must be a plain name. A
            // refusal skips this picture only.
            if (folder is null || cacheName is null || !GamePath.IsPlainName(pic.subtype) || !Pictures.IsWebAddress(remote.url_prefix))
            {
                Log.Warning("Ad picture refused, its names cannot be cached: " + gameName + " " + pic.subtype + " " + pic.filename);
                continue;
            }

            // The file looked for is the one named from the current address, so a changed prefix,
            // subtype or version leads to a different file even when an older one is cached.
            if (!File.Exists(folder + cacheName) || local.version < pic.version || local.type == "video")
            {
                WebRequestDownload download = Pictures.Download(address, pic.filename, folder, cacheName, out IEnumerator routine);
                yield return routine;
                if (download.errorCode != WebRequestDownload.ErrorCodeEnum.None)
                {
                    Log.Error("download error AdPic :" + gameName + " error: download Error" + download.url + pic.filename);
                    // One failure ends the whole routine: later pictures are not tried and the
                    // save is not reached, so pictures already updated in this run stay changed in
                    // memory only.
                    yield break;
                }

                local.version = pic.version;
                local.filename = pic.filename;
                local.cacheName = cacheName;
                Log.Info("save AdPic :" + gameName);
                OnAdPicDownloadCallback?.Invoke(local, i);
            }
            else if (local.filename != pic.filename)
            {
                // The file for the current address is already cached and the version is not
                // behind, so only the record and the listener need the new name.
                local.version = pic.version;
                local.filename = pic.filename;
                local.cacheName = cacheName;
                OnAdPicDownloadCallback?.Invoke(local, i);
            }
        }

        yield return null;
        LocalGameStateInfo.Instance.Save();
    }
}
