using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The 2D colliders under a screen point in the order a finger finds them: first the one whose
/// object is drawn on top at that pixel in the camera's last picture, then the others drawn there,
/// then those that draw nothing there, each group in the physics order. The physics answers in
/// creation order alone, which puts a bath built with the room above the pet sitting in it.
/// With a finger's reach, a target smaller than a finger also takes a point within a finger-sized
/// area around it, ranked there as if its picture reached that far.
/// </summary>
public static class PointerTargets
{
    /// <summary>The colliders under <paramref name="screenPoint"/> as <paramref name="camera"/> shows them, topmost first.</summary>
    public static List<Collider2D> At(Camera camera, Vector2 screenPoint, int layerMask = Physics2D.Physics2D.DefaultRaycastLayers) =>
        At(camera, screenPoint, 0f, null, layerMask);

    /// <summary>
    /// As <see cref="At(Camera, Vector2, int)"/>, and besides, each collider passing <paramref name="isTarget"/>
    /// that is narrower or lower than <paramref name="fingerReach"/> (world units) and whose area of that size
    /// each way, centred on it, holds the point.
    /// </summary>
    public static List<Collider2D> At(Camera camera, Vector2 screenPoint, float fingerReach, Func<Collider2D, bool>? isTarget, int layerMask = Physics2D.Physics2D.DefaultRaycastLayers)
    {
        Vector3 world3 = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var world = new Vector2(world3.X, world3.Y);
        List<Collider2D> hits = [.. Physics2D.Physics2D.OverlapPointAll(world, layerMask)];
        int under = hits.Count;
        if (fingerReach > 0f && isTarget is not null)
        {
            foreach (Collider2D near in Physics2D.Physics2D.OverlapBoxAll(world, new Vector2(fingerReach), 0f, layerMask))
            {
                if (!hits.Contains(near) && isTarget(near) && WithinReach(near, world, fingerReach))
                {
                    hits.Add(near);
                }
            }
        }

        if (hits.Count < 2)
        {
            return hits;
        }

        // How high each is drawn: under the point, its topmost item there; in reach only, its topmost item anywhere.
        var drawnAt = new List<EngineObject>();
        FramePicture.Current.SourcesAt(camera, screenPoint, drawnAt);
        var topmost = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        FramePicture.Current.TopmostIndices(camera, topmost);
        var rank = new int[hits.Count];
        Array.Fill(rank, -1);
        Collider2D[] candidates = [.. hits];
        foreach (EngineObject source in drawnAt)
        {
            Rank(source, candidates, rank, topmost, 0, under);
        }

        if (hits.Count > under)
        {
            foreach (EngineObject source in topmost.Keys)
            {
                Rank(source, candidates, rank, topmost, under, hits.Count);
            }
        }

        // A stable sort, so colliders of equal rank keep the physics order (those under the point first).
        return [.. Enumerable.Range(0, hits.Count).OrderByDescending(i => rank[i]).Select(i => hits[i])];
    }

    private static void Rank(EngineObject source, Collider2D[] hits, int[] rank, Dictionary<EngineObject, int> topmost, int from, int to)
    {
        // Particles are passing effects: a finger reaches through them to what they play over.
        if (source is ParticleSystem || OwnerOf(source, hits) is not { } owner || !topmost.TryGetValue(source, out int index))
        {
            return;
        }

        for (int i = from; i < to; i++)
        {
            if (ReferenceEquals(hits[i].SceneObject, owner))
            {
                rank[i] = Math.Max(rank[i], index);
            }
        }
    }

    // A finger-sized area centred on what the collider covers, never smaller than the collider.
    private static bool WithinReach(Collider2D collider, Vector2 point, float reach)
    {
        Bounds b = collider.Bounds;
        if (b.Size.X >= reach && b.Size.Y >= reach)
        {
            return false;
        }

        float halfX = MathF.Max(b.Size.X, reach) / 2f, halfY = MathF.Max(b.Size.Y, reach) / 2f;
        return MathF.Abs(point.X - b.Center.X) <= halfX && MathF.Abs(point.Y - b.Center.Y) <= halfY;
    }

    // What is drawn belongs to the nearest object, itself or above it, that carries one of the colliders.
    private static SceneObject? OwnerOf(EngineObject source, Collider2D[] hits)
    {
        SceneObject? o = source switch
        {
            Component c => c.SceneObject,
            SceneObject so => so,
            _ => null,
        };
        for (; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            foreach (Collider2D hit in hits)
            {
                if (ReferenceEquals(hit.SceneObject, o))
                {
                    return o;
                }
            }
        }

        return null;
    }
}
