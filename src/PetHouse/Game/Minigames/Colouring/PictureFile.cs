using Engine.Device;
using Engine.Logging;
using Engine.Rendering;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>The coloured picture files in the persistent folder, one per picture index.</summary>
public static class PictureFile
{
    public static string PathOf(int pictureIndex) =>
        Application.PersistentDataPath + "/Picture" + pictureIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// Writes the picture beside its place and then moves it over the earlier file, so a failed
    /// write (full disk, read-only folder) leaves the earlier picture as it was. False on failure.
    /// </summary>
    public static bool Write(int pictureIndex, byte[] png)
    {
        string path = PathOf(pictureIndex);
        string partial = path + ".part";
        try
        {
            File.WriteAllBytes(partial, png);
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not save the picture " + path + ": " + e.Message);
            try
            {
                File.Delete(partial);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not remove " + partial + ": " + cleanup.Message);
            }

            return false;
        }
    }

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
