using Engine.Logging;

namespace PetHouse.Game.Infrastructure;

/// <summary>Writes a file the game keeps for the player (a picture, a hat) so that a failed write loses nothing.</summary>
public static class FileReplace
{
    /// <summary>
    /// Writes <paramref name="bytes"/> beside <paramref name="path"/> and then moves them over the
    /// earlier file, so a failed write (full disk, read-only folder) leaves the earlier file as it
    /// was. False, with a log line naming <paramref name="what"/>, on failure.
    /// </summary>
    public static bool Write(string path, byte[] bytes, string what)
    {
        try
        {
            Engine.Storage.AtomicFile.WriteWhole(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not save the " + what + " " + path + ": " + e.Message);
            return false;
        }
    }
}
