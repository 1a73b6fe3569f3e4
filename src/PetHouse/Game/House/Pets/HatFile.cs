using Engine.Device;
using Engine.Logging;
using Engine.Rendering;
using PetHouse.Game.Infrastructure;

namespace PetHouse.Game.House.Pets;

/// <summary>
/// The designed hat of a pet kind: one picture "Hat" + kind name + ".png" in the persistent folder.
/// The name comes from the kind alone and the full path must stay inside that folder, so no text
/// can make the game read, write or delete a file elsewhere.
/// </summary>
public static class HatFile
{
    /// <summary>The file of <paramref name="kind"/>, or null for a value that names no pet kind.</summary>
    public static string? PathOf(AnimalTypes kind) =>
        kind != AnimalTypes.None && Enum.IsDefined(kind) ? PathOf(kind.ToString()) : null;

    /// <summary>
    /// The file of the kind named <paramref name="kindName"/>; null (with a log line) unless the name
    /// is exactly one of the kinds' names and the path stays inside the persistent folder.
    /// </summary>
    public static string? PathOf(string? kindName)
    {
        if (!Enum.TryParse(kindName, ignoreCase: false, out AnimalTypes kind) || kind == AnimalTypes.None || !Enum.IsDefined(kind) || kind.ToString() != kindName)
        {
            Log.Warning($"'{kindName}' is no pet kind; no hat file for it");
            return null;
        }

        string folder = Path.GetFullPath(Application.PersistentDataPath);
        string path = Path.GetFullPath(Path.Combine(folder, "Hat" + kindName + ".png"));
        string inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal))
        {
            Log.Warning($"The hat file of '{kindName}' would leave the persistent folder; refused");
            return null;
        }

        return path;
    }

    /// <summary>
    /// Writes the picture beside its place and then moves it over the earlier one, so a failed write
    /// leaves the earlier hat as it was. False on failure or for a name that is no kind.
    /// </summary>
    public static bool Write(string? kindName, byte[] png)
    {
        string? path = PathOf(kindName);
        if (path is null)
        {
            return false;
        }

        return FileReplace.Write(path, png, "hat");
    }

    public static bool Exists(AnimalTypes kind) => PathOf(kind) is { } path && File.Exists(path);

    /// <summary>The hat of <paramref name="kind"/> decoded, or null when there is none or it is no usable picture.</summary>
    public static Texture2D? Read(AnimalTypes kind)
    {
        if (PathOf(kind) is not { } path || !File.Exists(path))
        {
            return null;
        }

        try
        {
            var texture = new Texture2D(2, 2, "Hat" + kind);
            if (texture.LoadImage(File.ReadAllBytes(path)))
            {
                return texture;
            }

            Log.Warning($"The hat picture '{path}' could not be read; the pet wears none");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The hat picture '{path}' could not be read ({e.Message}); the pet wears none");
        }

        return null;
    }

    /// <summary>Deletes the hat of <paramref name="kind"/>; a failure is logged and the file stays.</summary>
    public static void Delete(AnimalTypes kind)
    {
        if (PathOf(kind) is not { } path)
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The hat picture could not be deleted ({e.Message})");
        }
    }
}
