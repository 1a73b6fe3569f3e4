using Engine.Device;
using Engine.Logging;
using Engine.Rendering;
using PetHouse.Game.Infrastructure;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>The coloured picture files in the persistent folder, one per picture index.</summary>
public static class PictureFile
{
    public static string PathOf(int pictureIndex) =>
        Application.PersistentDataPath + "/Picture" + pictureIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>Writes the picture over the earlier one only once it is whole; false on failure.</summary>
    public static bool Write(int pictureIndex, byte[] png) => FileReplace.Write(PathOf(pictureIndex), png, "picture");

    /// <summary>The picture of <paramref name="pictureIndex"/> decoded, or null when it cannot be read or is not a usable picture.</summary>
    public static Texture2D? Read(int pictureIndex)
    {
        string path = PathOf(pictureIndex);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read the picture " + path + ": " + e.Message);
            return null;
        }

        var texture = new Texture2D(2, 2, "Picture" + pictureIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return texture.LoadImage(bytes) ? texture : null;
    }
}
