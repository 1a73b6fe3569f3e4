/*
 * Builds downloads for remote picture files and turns cached files into textures. Download escapes
 * the file name for the address and hands back both the download object and the routine that runs
 * it. Later, Read or ReadAdPic loads the stored file, and both report failure as null, so callers
 * must handle a missing picture.
 */
using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Rendering;
using PetHouse.Content.Downloads;

namespace PetHouse.Content.Remote;

/// <summary>Fetching and reading the cached pictures of sub-games.</summary>
internal static class Pictures
{
    public const int MinAdPicSize = 64;

    /// <summary>
    /// Invariant formatting keeps the text independent of the device's regional settings.
    /// </summary>
    public static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A download of <paramref name="address"/> + the file name into the folder under its cache name.</summary>
    public static WebRequestDownload Download(string address, string fileName, string folder, string cacheName, out IEnumerator routine)
    {
        // Escaping turns "a b.png" into "a%20b.png"; the cache name is passed on as given.
        var download = new WebRequestDownload(address) { remoteName = Uri.EscapeDataString(fileName) };
        routine = download.StartYield(folder, cacheName, null, null);
        return download;
    }

    public static bool IsWebAddress(string? prefix) =>
        prefix is not null && (prefix.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || prefix.StartsWith("https://", StringComparison.OrdinalIgnoreCase));

    public static Texture2D? Read(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            // The 2 by 2 size is a starting value; ReadAdPic relies on the decoded image's
            // dimensions.
            var texture = new Texture2D(2, 2, path);
            if (texture.LoadImage(File.ReadAllBytes(path)))
            {
                return texture;
            }

            Log.Warning("Cached picture could not be decoded: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cached picture could not be read: " + e.Message);
        }

        return null;
    }

    /// <summary>An ad picture below the minimum size is deleted and left out.</summary>
    public static Texture2D? ReadAdPic(string? path)
    {
        Texture2D? texture = Read(path);
        // A null texture returns here, so undecodable files are not deleted. Both sides must reach
        // 64: 64x64 is kept, 200x63 is deleted.
        if (texture is null || (texture.Width >= MinAdPicSize && texture.Height >= MinAdPicSize))
        {
            return texture;
        }

        try
        {
            File.Delete(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Too small ad picture could not be deleted: " + e.Message);
        }

        return null;
    }
}
