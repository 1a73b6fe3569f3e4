using System.Globalization;
using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Game.Infrastructure.Config;

/// <summary>
/// The pattern of the generated constant tables: the class is both the row and the table, its
/// rows are built on first use, found by a key of parts joined with ":" and listed by key prefix
/// in the order they were added.
/// </summary>
public abstract class ConfigTable<T>
    where T : ConfigTable<T>, IConfigRows<T>
{
    public const char KeySeparator = ':';

    public static OrderedDictionary<string, T> msData = new(StringComparer.Ordinal);

    public static bool msIsInit;

    /// <summary>The row's full key.</summary>
    public string key = string.Empty;

    static ConfigTable() => StaticState.Register(static () =>
    {
        msData = new OrderedDictionary<string, T>(StringComparer.Ordinal);
        msIsInit = false;
    });

    public static OrderedDictionary<string, T> Dic()
    {
        if (msIsInit)
        {
            return msData;
        }

        // Set first: a lookup during the build sees the part built so far instead of recursing.
        msIsInit = true;
        try
        {
            T.BuildRows(static row =>
            {
                if (!msData.TryAdd(row.key, row))
                {
                    Log.Warning($"{typeof(T).Name}: a second row with the key '{row.key}' was ignored");
                }
            });
        }
        catch (Exception e)
        {
            Log.Error($"{typeof(T).Name}: building the rows failed after {msData.Count}: {e.Message}");
        }

        return msData;
    }

    /// <summary>The row whose key is the parts' texts joined with ":", or null.</summary>
    public static T? Tem(params object?[] parts)
    {
        if (parts is null || parts.Length == 0)
        {
            return null;
        }

        return Dic().TryGetValue(string.Join(KeySeparator, parts.Select(TextOf)), out T? row) ? row : null;
    }

    /// <summary>Every row whose key lies under the prefix made of the parts, in table order; all rows for no parts.</summary>
    public static List<T> Lis(params object?[] parts)
    {
        string prefix = string.Concat((parts ?? []).Select(p => TextOf(p) + KeySeparator));
        var rows = new List<T>();
        foreach (KeyValuePair<string, T> entry in Dic())
        {
            if ((entry.Key + KeySeparator).StartsWith(prefix, StringComparison.Ordinal))
            {
                rows.Add(entry.Value);
            }
        }

        return rows;
    }

    private static string TextOf(object? part) => part switch
    {
        null => string.Empty,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => part.ToString() ?? string.Empty,
    };
}
