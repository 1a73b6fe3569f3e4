/*
 * Queues interstitials from the server and decides which one can be shown. OnInterstitialReply
 * parses a reply, starts the video download through CacheVideo and enqueues the entry.
 * isInterstitialReady then takes entries through currentInterstitial and accepts a picture at
 * once, but a video only when its file exists. The download never reports back to the queue: the
 * file on disk is the only signal, so both sides must derive the same path from the URL.
 */
using System.Collections;
using System.Globalization;
using Engine.Device;
using Engine.Web;
using PetHouse.Content;

namespace PetHouse.CommonUI.Promotion;

public sealed partial class PromoteManager
{
    public const string VideoFolder = "more_game/video/";
    public const int MaxVideoTries = 3;
    public const int MinVideoBytes = 10;

    // Extensions a cached video may keep; anything else from a server URL is left off the file name.
    private static readonly string[] VideoExtensions = { ".mp4", ".webm", ".m4v", ".mov", ".3gp", ".mkv" };

    /// <summary>
    /// The entry already off the queue; null means the next read of currentInterstitial dequeues
    /// another.
    /// </summary>
    private InterstitialDataModel? mCurrentInterstitial;

    /// <summary>The interstitial taken for display (taken off the queue on first read); assigning clears it.</summary>
    public InterstitialDataModel? currentInterstitial
    {
        get
        {
            // Repeated reads give the same entry, so the ready check and the later display agree
            // on it.
            if (mCurrentInterstitial is not null)
            {
                return mCurrentInterstitial;
            }

            if (mInterstitialData.Count == 0)
            {
                return null;
            }

            mCurrentInterstitial = mInterstitialData.Dequeue();
            // CacheVideo set this mark after too many tries. The entry is not enqueued again, and
            // the next in line, if there is one, takes its place.
            if (mCurrentInterstitial.willDrop)
            {
                Log("INTERSTITIAL: video cache failed, tried 3 times");
                mCurrentInterstitial = mInterstitialData.Count > 0 ? mInterstitialData.Dequeue() : null;
            }

            return mCurrentInterstitial;
        }

        set
        {
            _ = value;
            mCurrentInterstitial = null;
        }
    }

    /// <summary>
    /// Reading this can take an entry off the queue, as it goes through currentInterstitial.
    /// </summary>
    public bool isIntertitialVideo => currentInterstitial?.IsVideo ?? false;

    /// <summary>True when the current interstitial can be shown now; walks the queue at most once looking for one.</summary>
    public bool isInterstitialReady
    {
        get
        {
            while (true)
            {
                // An entry already taken still counts, even when the queue behind it is empty.
                if (mInterstitialData.Count == 0 && mCurrentInterstitial is null)
                {
                    Log("INTERSTITIAL: count==0  <----" + InterstitialUrl);
                    return false;
                }

                InterstitialDataModel? current = currentInterstitial;
                if (current is null)
                {
                    return false;
                }

                if (!current.IsVideo || IsVideoCached(current))
                {
                    return true;
                }

                Log("INTERSTITIAL: recycle not cached data");
                // Runs before the entry goes to the back: it counts a try, starts the download if
                // the file is missing, and may mark the entry for dropping.
                CacheVideo(current);
                // Marks the entry as seen in this walk; meeting a marked one means the walk has
                // come round. With uncached videos A and B, A goes back, then B, then A turns up
                // marked and the answer is false, with A left as current.
                current.isRecycled = true;
                mInterstitialData.Enqueue(current);
                mCurrentInterstitial = null;

                InterstitialDataModel? next = currentInterstitial;
                if (next is null)
                {
                    return false;
                }

                // An unmarked entry has not been tested yet; it is already current, so the loop
                // checks it next.
                if (!next.isRecycled)
                {
                    continue;
                }

                // Without this reset the next call would meet old marks and stop before testing
                // those entries.
                foreach (InterstitialDataModel queued in mInterstitialData)
                {
                    queued.isRecycled = false;
                }

                Log("INTERSTITIAL: video not cached");
                return false;
            }
        }
    }

    private void OnInterstitialReply(json.JSONObject reply, string body)
    {
        // A failed reply is logged and queues nothing; its data is not read.
        if (reply.GetInt("act") == 0)
        {
            LogError(InterstitialUrl + "\n" + body + "\n-> Get Interstitial Failed " + reply.GetString("msg"));
            return;
        }

        json.JSONObject data = reply.GetJSONObject("data");
        var entry = new InterstitialDataModel
        {
            appLink = data.GetString("appLink"),
            appName = data.GetString("appName"),
            appId = data.GetString("appId"),
            materialType = data.GetString("materialType"),
            linkType = data.GetString("linkType"),
            appLaunchUrl = data.GetString("appLaunchUrl"),
            videoJumpDelay = data.GetFloat("videoJumpDelay"),
            isVideoSkip = data.GetBool("isVideoSkip"),
        };
        // Optional in the reply; without it the entry keeps the icon value it was created with.
        if (data.HasKey("icon"))
        {
            entry.icon = data.GetString("icon");
        }

        json.JSONObject materials = data.GetJSONObject("materials");
        // Only the material matching the type is filled. An unknown type is still enqueued, with
        // neither material set.
        switch (entry.materialType)
        {
            case InterstitialDataModel.MaterialPicture:
                entry.materialsPic = new PicMaterialModel { pic = materials.GetString("pic") };
                break;
            case InterstitialDataModel.MaterialVideo:
                entry.materialsVid = new VidMaterialModel
                {
                    vid = materials.GetString("vid"),
                    name = materials.GetString("name"),
                    pic = materials.GetString("pic"),
                    desc = materials.GetString("desc"),
                };
                // Started on arrival, so the file may already be there when the entry's turn
                // comes.
                CacheVideo(entry);
                break;
        }

        mInterstitialData.Enqueue(entry);
    }

    /// <summary>Starts the download of an entry's video when it is not on disk; counts the tries.</summary>
    public void CacheVideo(InterstitialDataModel entry)
    {
        if (!entry.IsVideo)
        {
            return;
        }

        // A try is a call, not a failed download. Three calls bring triedCount to 3, and the
        // fourth sets willDrop, which currentInterstitial acts on when it next dequeues the entry.
        if (entry.triedCount >= MaxVideoTries)
        {
            entry.willDrop = true;
        }

        entry.triedCount++;
        string url = entry.materialsVid?.vid ?? string.Empty;
        string? path = GetVideoFullLocalPath(url);
        // GetVideoFullLocalPath has removed any stub by now, so a file that still exists counts as
        // the finished video.
        if (path is not null && !File.Exists(path))
        {
            StartRoutine(DownloadVideo(url, path));
        }
    }

    private bool IsVideoCached(InterstitialDataModel entry)
    {
        string? path = GetVideoFullLocalPath(entry.materialsVid?.vid ?? string.Empty);
        return path is not null && File.Exists(path);
    }

    private IEnumerator DownloadVideo(string url, string path)
    {
        using WebRequest request = WebRequest.Get(url);
        yield return request.Send();
        if (request.Error is not null)
        {
            Engine.Logging.Log.Error("failed to fetch video: " + url + "\n" + request.Error);
            yield break;
        }

        byte[] body = request.Bytes;
        // Too short to be a clip: 10 bytes are refused, 11 are stored. Nothing is written, so the
        // entry stays uncached and CacheVideo can try again.
        if (body.Length <= MinVideoBytes)
        {
            yield break;
        }

        Log("INTERSTITIAL: video cache succeed <-- " + url);
        try
        {
            // Whole or not at all, so a half-written clip never counts as cached.
            Engine.Storage.AtomicFile.WriteWhole(path, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Exception(e, this);
        }
    }

    /// <summary>The video's path under the persistent data folder; the folder is made when missing.</summary>
    public static string GetVideoShortLocalPath(string url)
    {
        // A folder that cannot be made is only logged; the path is still returned, and a later
        // write reports its own failure.
        try
        {
            Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, VideoFolder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Exception(e);
        }

        // The hash can be negative, giving names such as "-123.mp4"; the invariant culture keeps
        // the sign and digits the same on every device.
        return VideoFolder + VideoHash(url ?? string.Empty).ToString(CultureInfo.InvariantCulture) + VideoExtension(url);
    }

    /// <summary>The absolute video path; a stub of 9 bytes or fewer found there is deleted. Null when it cannot be formed.</summary>
    public static string? GetVideoFullLocalPath(string url)
    {
        string? path = ContentPaths.Join(Application.PersistentDataPath, GetVideoShortLocalPath(url));
        if (path is null)
        {
            return null;
        }

        // Done where the path is formed, so CacheVideo and IsVideoCached both see a stub as
        // missing. A failed delete is logged and the path still returned.
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length <= MinVideoBytes - 1)
            {
                info.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Exception(e);
        }

        return path;
    }

    /// <summary>A text hash that stays the same across runs, so cached videos are found again.</summary>
    public static int VideoHash(string text)
    {
        // Overflow is expected and must wrap. Any change to this arithmetic gives new file names,
        // and videos already stored would no longer be found.
        unchecked
        {
            int h1 = 5381;
            int h2 = 5381;
            // Characters at even positions go into h1, those at odd positions into h2. For "a"
            // (97), h1 becomes 5381 * 33 = 177573, then 177604 after the XOR, and h2 stays 5381.
            for (int i = 0; i < text.Length; i += 2)
            {
                h1 = (h1 * 33) ^ text[i];
                if (i + 1 < text.Length)
                {
                    h2 = (h2 * 33) ^ text[i + 1];
                }
            }

            return h1 + (h2 * 1566083941);
        }
    }

    private static string VideoExtension(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return string.Empty;
        }

        // Drops the query and fragment, which would otherwise end up in the extension:
        // "clips/a.MP4?x=1" becomes "clips/a.MP4" and then ".mp4".
        string path = Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) ? uri.AbsolutePath : url.Split('?', '#')[0];
        string extension = Path.GetExtension(LastSegment(path)).ToLowerInvariant();
        return Array.IndexOf(VideoExtensions, extension) >= 0 ? extension : string.Empty;
    }
}
