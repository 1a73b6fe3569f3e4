using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// Of the 2D colliders at a world point, the one whose object is drawn on top there: the finger
/// touches what it sees. The physics test alone answers in creation order, so trash made before
/// a pet took the touch meant for the pet standing in front of it.
/// </summary>
public static class DrawnOnTop
{
    /// <summary>The collider at the point whose picture is on top, or null when there is none.</summary>
    public static Collider2D? At(Vector2 point, Camera? camera)
    {
        Collider2D[] hits = Physics2D.OverlapPointAll(point);
        return hits.Length switch
        {
            0 => null,
            1 => hits[0],
            _ => Sorted(hits, point, camera)[0],
        };
    }

    /// <summary>Every collider at the point, the one drawn on top first; ties keep the physics order.</summary>
    public static List<Collider2D> AllAt(Vector2 point, Camera? camera) => Sorted(Physics2D.OverlapPointAll(point), point, camera);

    private static List<Collider2D> Sorted(Collider2D[] hits, Vector2 point, Camera? camera)
    {
        var keyed = new List<(DrawKey Key, int Index, Collider2D Collider)>(hits.Length);
        for (int i = 0; i < hits.Length; i++)
        {
            keyed.Add((KeyOf(hits[i].SceneObject, point, camera), i, hits[i]));
        }

        keyed.Sort(static (a, b) =>
        {
            int c = b.Key.CompareTo(a.Key);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        return keyed.ConvertAll(static k => k.Collider);
    }

    // The topmost picture among the object's own renderers and its children's, stopping at a child
    // with a collider of its own: that child is a touch target in its own right (a pod, a button).
    private static DrawKey KeyOf(SceneObject owner, Vector2 point, Camera? camera)
    {
        DrawKey best = DrawKey.Undrawn;
        var pending = new Stack<SceneObject>();
        pending.Push(owner);
        while (pending.Count > 0)
        {
            SceneObject o = pending.Pop();
            foreach (Renderer r in o.GetComponents<Renderer>())
            {
                if (r.IsActiveAndEnabled)
                {
                    DrawKey key = DrawKey.Of(r, point, camera);
                    if (key.CompareTo(best) > 0)
                    {
                        best = key;
                    }
                }
            }

            foreach (Transform child in o.Transform.Children)
            {
                if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<Collider2D>() is null)
                {
                    pending.Push(child.SceneObject);
                }
            }
        }

        return best;
    }

    // Drawing order as the frame picture sorts it (layer, order, nearer last), with a picture that
    // covers the point above one that does not, and an object drawing nothing below both.
    private readonly record struct DrawKey(int Covers, int Layer, int Order, float Nearness) : IComparable<DrawKey>
    {
        public static readonly DrawKey Undrawn = new(-1, int.MinValue, int.MinValue, float.NegativeInfinity);

        public static DrawKey Of(Renderer r, Vector2 point, Camera? camera)
        {
            Bounds b = r.Bounds;
            bool covers = point.X >= b.Min.X && point.X <= b.Max.X && point.Y >= b.Min.Y && point.Y <= b.Max.Y && b.Size.X > 0f && b.Size.Y > 0f;
            Vector3 at = r.Transform.Position;
            float distance = camera is not null && camera != null ? camera.DistanceAlongView(at) : at.Z;
            return new DrawKey(covers ? 1 : 0, r.SortingLayerRank, r.SortingOrder, -distance);
        }

        public int CompareTo(DrawKey other)
        {
            int c = Covers.CompareTo(other.Covers);
            if (c != 0) return c;
            c = Layer.CompareTo(other.Layer);
            if (c != 0) return c;
            c = Order.CompareTo(other.Order);
            return c != 0 ? c : Nearness.CompareTo(other.Nearness);
        }
    }
}
