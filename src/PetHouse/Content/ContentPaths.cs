namespace PetHouse.Content;

/// <summary>
/// Names that come from manifests, servers or state files become file paths only through here:
/// such a name must be relative, use "/" only, and have no empty, "." or ".." segment, and the
/// joined path must stay under its root.
/// </summary>
public static class ContentPaths
{
    public static bool IsSafeRelative(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains(':') || name.Contains('\0') || name.StartsWith('/') || Path.IsPathRooted(name))
        {
            return false;
        }

        foreach (string segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>root + "/" + name when the name is safe and the result lies under root; otherwise null.</summary>
    public static string? Join(string root, string? name)
    {
        if (!IsSafeRelative(name))
        {
            return null;
        }

        string joined = root.TrimEnd('/') + "/" + name;
        return IsUnder(root, joined) ? joined : null;
    }

    /// <summary>True when <paramref name="path"/>, resolved, is <paramref name="root"/> itself or lies below it.</summary>
    public static bool IsUnder(string root, string path)
    {
        try
        {
            string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            string full = Path.GetFullPath(path);
            return full == fullRoot || full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
