using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The 2D colliders under a screen point in the order a finger finds them: first the one whose
/// object is drawn on top at that pixel in the camera's last picture, then the others drawn there,
/// then those that draw nothing there, each group in the physics order. The physics answers in
/// creation order alone, which puts a bath built with the room above the pet sitting in it.
/// </summary>
public static class PointerTargets
{
    /// <summary>The colliders under <paramref name="screenPoint"/> as <paramref name="camera"/> shows them, topmost first.</summary>
    public static List<Collider2D> At(Camera camera, Vector2 screenPoint, int layerMask = Physics2D.Physics2D.DefaultRaycastLayers)
    {
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        Collider2D[] hits = Physics2D.Physics2D.OverlapPointAll(new Vector2(world.X, world.Y), layerMask);
        if (hits.Length < 2)
        {
            return [.. hits];
        }

        var drawn = new List<EngineObject>();
        FramePicture.Current.SourcesAt(camera, screenPoint, drawn);
        var rank = new int[hits.Length];
        Array.Fill(rank, int.MaxValue);
        for (int k = 0; k < drawn.Count; k++)
        {
            // Particles are passing effects: a finger reaches through them to what they play over.
            if (drawn[k] is ParticleSystem || OwnerOf(drawn[k], hits) is not { } owner)
            {
                continue;
            }

            for (int i = 0; i < hits.Length; i++)
            {
                if (ReferenceEquals(hits[i].SceneObject, owner) && rank[i] == int.MaxValue)
                {
                    rank[i] = k;
                }
            }
        }

        // A stable sort, so colliders of equal rank keep the physics order.
        return [.. Enumerable.Range(0, hits.Length).OrderBy(i => rank[i]).Select(i => hits[i])];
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
