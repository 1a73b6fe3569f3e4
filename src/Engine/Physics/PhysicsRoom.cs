namespace Engine.Physics;

/// <summary>How much room the worlds' per-step lists make when the colliders or bodies outgrow them.</summary>
internal static class PhysicsRoom
{
    public static int For(int count) => count + (count / 4) + 16;

    /// <summary>
    /// Room for a list built from <paramref name="tracked"/>: as much as the tracked list itself has,
    /// so the built list grows only when the tracked one does (which allocates anyway), not each
    /// time one more is made into room the tracked list already had.
    /// </summary>
    public static int Like<T>(IReadOnlyList<T> tracked) => tracked is List<T> list ? list.Capacity : tracked.Count;
}
