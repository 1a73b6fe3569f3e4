using System.Globalization;
using Engine.Device;
using Engine.Logging;
using PetHouse.Framework;

namespace PetHouse.Content.Remote;

/// <summary>
/// The cache folders of a sub-game's pictures in the temporary cache folder. Sub-game names and
/// file names come from the summary: a name that is not one plain folder name gives no folder,
/// and a cached file is named from a hash of its address, never by the summary's file name.
/// </summary>
public static class GamePath
{
    private static readonly string[] PictureExtensions = { ".png", ".jpg", ".jpeg" };

    public static string? GetIconFolder(string? gameName) => Folder(gameName, "icon");

    public static string? GetBannerFolder(string? gameName) => Folder(gameName, "banner");

    public static string? GetAdPicFolder(string? gameName) => Folder(gameName, "imgs");

    /// <summary>The local name of the picture at <paramref name="address"/> + <paramref name="fileName"/>; null for a name that is no plain picture file name.</summary>
    public static string? CacheNameOf(string address, string? fileName)
    {
        if (!IsPlainName(fileName))
        {
            return null;
        }

        string extension = Path.GetExtension(fileName!).ToLower(CultureInfo.InvariantCulture);
        if (!PictureExtensions.Contains(extension))
        {
            return null;
        }

        return CryptUtils.Md5(address + fileName).ToLower(CultureInfo.InvariantCulture) + extension;
    }

    /// <summary>The cached file of a record, or null when the record names none.</summary>
    public static string? FileOf(string? folder, string? cacheName) =>
        folder is null || !IsPlainName(cacheName) ? null : folder + cacheName;

    internal static bool IsPlainName(string? name) => ContentPaths.IsSafeRelative(name) && !name!.Contains('/');

    private static string? Folder(string? gameName, string kind)
    {
        if (!IsPlainName(gameName))
        {
            Log.Warning("Refused sub-game name for a picture folder: " + gameName);
            return null;
        }

        return Application.TemporaryCachePath + "/" + gameName + "/" + kind + "/";
    }
}
