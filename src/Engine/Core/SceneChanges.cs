namespace Engine.Core;

/// <summary>
/// Counts of changes anywhere among the objects, so answers kept between steps know when to look
/// again: a collider's body (<see cref="NearestAbove{T}"/>) and the colliders kept by layer.
/// </summary>
internal static class SceneChanges
{
    private static int hierarchy;
    private static long layers;

    /// <summary>Components added, removed or destroyed, a parent changed, or an object destroyed.</summary>
    public static int Hierarchy => Volatile.Read(ref hierarchy);

    /// <summary>Layer changes of every object.</summary>
    public static long Layers => Interlocked.Read(ref layers);

    public static void HierarchyChanged() => Interlocked.Increment(ref hierarchy);

    public static void LayerChanged() => Interlocked.Increment(ref layers);
}
