using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The sorting-layer name table: layers draw in table order, "Default" first unless the scene
/// data defines others before it.
/// </summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Default" };

    static SortingLayers() => StaticState.Register(static () =>
    {
        Names.Clear();
        Names.Add("Default");
        Version++;
    });

    /// <summary>Changes whenever the table does: a renderer keeps its rank until then.</summary>
    public static int Version { get; private set; }

    /// <summary>Replaces the table, in drawing order.</summary>
    public static void Define(params string[] names)
    {
        Names.Clear();
        Names.AddRange(names);
        if (!Names.Contains("Default"))
        {
            Names.Insert(0, "Default");
        }

        Version++;
    }

    public static IReadOnlyList<string> All => Names;

    /// <summary>The drawing rank of a layer; unknown names draw as "Default".</summary>
    public static int RankOf(string? name)
    {
        int i = name is null ? -1 : Names.IndexOf(name);
        return i >= 0 ? i : Names.IndexOf("Default");
    }

    public static string NameOfRank(int rank) => rank >= 0 && rank < Names.Count ? Names[rank] : "Default";
}
