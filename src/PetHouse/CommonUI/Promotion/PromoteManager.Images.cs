using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Device;
using Engine.Imaging;
using Engine.Rendering;
using Engine.Storage;
using Engine.Timing;
using PetHouse.Content;
using PetHouse.Content.Remote;

namespace PetHouse.CommonUI.Promotion;

public sealed partial class PromoteManager
{
    public const string ImageFolder = "more_game";

    public static string ImageRoot => Path.Combine(Application.PersistentDataPath, ImageFolder);

    /// <summary>
    /// The cache file name of a picture URL: a digest of the whole URL, so two URLs that end in
    /// the same name keep their own files, and nothing from the server becomes part of a path.
    /// </summary>
    public static string ImageCacheName(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url ?? string.Empty)))[..32] + ".png";

    /// <summary>Last "/"-separated segment of a URL.</summary>
    public static string LastSegment(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return string.Empty;
        }

        int slash = url.LastIndexOf('/');
        return slash < 0 ? url : url[(slash + 1)..];
    }

    public Texture2D? GetTexture(string url) => GetTexture(url, false);

    /// <summary>The cached picture of a URL while it is fresh; otherwise starts its download and answers null.</summary>
    public Texture2D? GetTexture(string url, bool isForFetching)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        if (!isForFetching && mCachedTextures.TryGetValue(url, out string? path) && FreshWriteTime(path) is { } written)
        {
            // The icons ask again every few seconds: the picture is decoded once per file written,
            // and every asker shares it (IconScript leaves it alone for that reason).
            if (decodedPictures.TryGetValue(url, out DecodedPicture held) && held.Written == written && held.Texture != null)
            {
                return held.Texture;
            }

            try
            {
                var texture = new Texture2D(2, 2);
                if (texture.LoadImage(File.ReadAllBytes(path)))
                {
                    texture.Name = texture.InstanceId.ToString(CultureInfo.InvariantCulture);
                    decodedPictures[url] = new DecodedPicture(texture, written);
                    return texture;
                }

                Destroy(texture);
                // Fetched again at the next ask, rather than kept as cached for the rest of its day.
                mCachedTextures.Remove(url);
                Engine.Logging.Log.Warning("PROMOTE: cached picture of " + url + " could not be decoded; it is fetched again");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Logging.Log.Exception(e, this);
            }

            return null;
        }

        if (!mDownloading.Contains(url))
        {
            mDownloading.Add(url);
            StartRoutine(FetchPicture(url));
        }

        return null;
    }

    // The fetched file is checked and cached on a worker as it was served: decoded and encoded
    // again as PNG on the engine thread, each icon stopped the picture for 12-36 ms as the title
    // came in. One that fails to come or to decode stays among the downloads, not asked again.
    private IEnumerator FetchPicture(string url)
    {
        byte[]? fetched = null;
        yield return CommonRequests.RequestPicture(url, bytes => fetched = bytes);
        string? path = fetched is null ? null : CachePath(ImageCacheName(url));
        if (path is null)
        {
            yield break;
        }

        DateTime written = Clock.UtcNow;
        Task<bool?> stored = Task.Run(() => StorePicture(fetched!, url, path, written));
        while (!stored.IsCompleted)
        {
            yield return null;
        }

        if (stored.Result is { } cached)
        {
            mDownloading.Remove(url);
            if (cached)
            {
                mCachedTextures[url] = path;
            }
        }
    }

    // Null when the picture is not one to show; else whether its file was written.
    private static bool? StorePicture(byte[] fetched, string url, string path, DateTime written)
    {
        DecodedImage? image = ImageCodec.Decode(fetched, url);
        if (image is null)
        {
            Engine.Logging.Log.Error(CommonRequests.Undecodable(url));
            return null;
        }

        return CommonRequests.IsUsablePicture(image.Width) ? WritePicture(path, fetched, written) : null;
    }

    /// <summary>Stores a fetched picture in the cache (index and file).</summary>
    public void OnTextureFetched(Texture2D t, string url, bool isDisposeTex)
    {
        mDownloading.Remove(url);
        string? path = SaveImage(t, ImageCacheName(url), isDisposeTex);
        if (path is not null)
        {
            mCachedTextures[url] = path;
        }
    }

    /// <summary>Writes the picture as PNG under the cache folder; null when the name is unsafe or the write fails.</summary>
    public string? SaveImage(Texture2D texture, string name, bool disposeTex)
    {
        try
        {
            string? path = CachePath(name);
            return path is not null && WritePicture(path, texture.EncodeToPNG(), Clock.UtcNow) ? path : null;
        }
        finally
        {
            if (disposeTex)
            {
                DestroyImmediate(texture);
            }
        }
    }

    // The cache file of a name, or null (said why) when the name would lead out of the cache folder.
    private static string? CachePath(string name)
    {
        string? path = ContentPaths.Join(ImageRoot, name);
        if (path is null || name.Contains('/'))
        {
            Engine.Logging.Log.Error("PROMOTE: refused cache name " + name);
            return null;
        }

        return path;
    }

    private static bool WritePicture(string path, ReadOnlySpan<byte> content, DateTime written)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Whole or not at all: a cut-off file with a fresh time would count as cached for hours.
            // Freshness follows the game's clock, which is also what reads it.
            AtomicFile.WriteWhole(path, content, written);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Exception(e);
            return false;
        }
    }

    /// <summary>The last write of a cached file while it is fresh; null when it is gone or too old.</summary>
    private static DateTime? FreshWriteTime(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            DateTime written = File.GetLastWriteTimeUtc(path);
            return written >= Clock.UtcNow - TimeSpan.FromHours(MoreGame.C.CACHE_DATA_HOURS) ? written : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private readonly record struct DecodedPicture(Texture2D Texture, DateTime Written);

    /// <summary>Reads the index; lines of vanished files, foreign paths or a URL with "|" are dropped.</summary>
    public void LoadCachedTextures()
    {
        mCachedTextures.Clear();
        string saved = Preferences.GetString(CACHE_KEY, string.Empty);
        foreach (string line in saved.Split('\n'))
        {
            string[] parts = line.Split('|');
            if (parts.Length != 2 || parts[0].Length == 0)
            {
                continue;
            }

            string path = parts[1];
            if (ContentPaths.IsUnder(ImageRoot, path) && File.Exists(path))
            {
                mCachedTextures[parts[0]] = path;
            }
        }

        if (saved.Length > 0)
        {
            SaveCachedTextures();
        }
    }

    public void SaveCachedTextures()
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<string, string> entry in mCachedTextures)
        {
            text.Append(entry.Key).Append('|').Append(entry.Value).Append('\n');
        }

        Preferences.SetString(CACHE_KEY, text.ToString());
        Preferences.Save();
    }
}
