/*
 * Loads the picture of a URL from the files the native image loader keeps on disk, without
 * downloading or writing anything. GetPicassoTexture turns the URL into a key, builds the path and
 * decodes the file; it gives null if the URL is empty or the file is missing, unreadable or not a
 * picture. Keys are kept in a shared dictionary, so a known URL is not hashed again.
 */
using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>Reads pictures from the disk cache of the native layer's image loader.</summary>
public static class NativeCachedFile
{
    public static Dictionary<string, string> mCachedKey = new(StringComparer.Ordinal);

    static NativeCachedFile() => StaticState.Register(static () => mCachedKey = new Dictionary<string, string>(StringComparer.Ordinal));

    public static string PICASSO_ROOT => Application.TemporaryCachePath + "/cache/picasso-cache/";

    /// <summary>Lower-case hex MD5 of the URL's UTF-8 bytes, remembered per URL.</summary>
    public static string GetPicassoKey(string url)
    {
        if (!mCachedKey.TryGetValue(url, out string? key))
        {
            key = CryptUtils.Md5(url).ToLowerInvariant();
            mCachedKey[url] = key;
        }

        return key;
    }

    public static Texture2D? GetPicassoTexture(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        string path = PICASSO_ROOT + GetPicassoKey(url) + ".1";
        if (!File.Exists(path))
        {
            Log.Info("File not in picasso cache: " + url);
            return null;
        }

        try
        {
            var texture = new Texture2D(2, 2);
            if (!texture.LoadImage(File.ReadAllBytes(path)))
            {
                // No caller will receive this texture, so it has to be destroyed here.
                Texture.Destroy(texture);
                return null;
            }

            // IconScript ignores a texture whose name is empty, so the instance id serves as a
            // name.
            texture.Name = texture.InstanceId.ToString(CultureInfo.InvariantCulture);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
            return null;
        }
    }
}
