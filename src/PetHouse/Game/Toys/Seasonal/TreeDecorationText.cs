using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Logging;

namespace PetHouse.Game.Toys.Seasonal;

/// <summary>
/// The decorated tree as one stored text: "[name;x;y;z]" per decoration, numbers in the invariant
/// culture. Reading skips a damaged entry with a log line and keeps the others.
/// </summary>
public static class TreeDecorationText
{
    public static string Write(IEnumerable<(string Name, Vector3 Position)> decorations)
    {
        var text = new StringBuilder();
        foreach ((string name, Vector3 p) in decorations)
        {
            text.Append('[').Append(name).Append(';')
                .Append(p.X.ToString(CultureInfo.InvariantCulture)).Append(';')
                .Append(p.Y.ToString(CultureInfo.InvariantCulture)).Append(';')
                .Append(p.Z.ToString(CultureInfo.InvariantCulture)).Append(']');
        }

        return text.ToString();
    }

    /// <summary>The entries with a name and three finite numbers; <paramref name="fields"/> is 4 for the current text, 3 for the older one without z.</summary>
    public static List<(string Name, Vector3 Position)> Read(string? text, int fields = 4)
    {
        var entries = new List<(string, Vector3)>();
        if (string.IsNullOrEmpty(text))
        {
            return entries;
        }

        foreach (string piece in text.Split('[', StringSplitOptions.RemoveEmptyEntries))
        {
            string body = piece.EndsWith(']') ? piece[..^1] : piece;
            string[] parts = body.Split(';');
            if (parts.Length != fields || parts[0].Length == 0 || !TryNumbers(parts, out Vector3 p))
            {
                Log.Warning($"Christmas tree: stored decoration '[{piece}' is damaged and left off the tree");
                continue;
            }

            entries.Add((parts[0], p));
        }

        return entries;
    }

    private static bool TryNumbers(string[] parts, out Vector3 p)
    {
        p = default;
        var v = new float[3];
        for (int i = 1; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i - 1]) || !float.IsFinite(v[i - 1]))
            {
                return false;
            }
        }

        p = new Vector3(v[0], v[1], v[2]);
        return true;
    }
}
