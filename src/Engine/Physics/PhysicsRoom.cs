namespace Engine.Physics;

/// <summary>How much room the worlds' per-step lists make when the colliders or bodies outgrow them.</summary>
internal static class PhysicsRoom
{
    public static int For(int count) => count + (count / 4) + 16;
}
