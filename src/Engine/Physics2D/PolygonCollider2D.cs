using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics2D;

/// <summary>A closed outline in local space; concave outlines are fine for queries and triggers.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline; a list of fewer than three points makes no shape.</summary>
    public Vector2[] Points
    {
        get => points;
        set => points = value ?? Array.Empty<Vector2>();
    }

    /// <summary>
    /// Takes the outline of a sprite: the convex hull of its opaque pixels (alpha above half),
    /// in local units around the pivot; the sprite's rectangle when it has no opaque pixel.
    /// </summary>
    public void SetFromSprite(Sprite sprite)
    {
        var corners = new List<Vector2>();
        Texture2D texture = sprite.Texture;
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y, w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        for (int y = 0; y < h; y++)
        {
            int first = -1, last = -1;
            for (int x = 0; x < w; x++)
            {
                int px = x0 + x, py = y0 + y;
                if (px < 0 || py < 0 || px >= texture.Width || py >= texture.Height || texture.GetPixel32(px, py).A <= 127)
                {
                    continue;
                }

                if (first < 0)
                {
                    first = x;
                }

                last = x;
            }

            if (first >= 0)
            {
                corners.Add(new Vector2(first, y));
                corners.Add(new Vector2(first, y + 1));
                corners.Add(new Vector2(last + 1, y));
                corners.Add(new Vector2(last + 1, y + 1));
            }
        }

        if (corners.Count == 0)
        {
            corners.AddRange(new[] { Vector2.Zero, new Vector2(w, 0), new Vector2(w, h), new Vector2(0, h) });
        }

        Vector2 pivot = new(sprite.Pivot.X * w, sprite.Pivot.Y * h);
        points = ConvexHull(corners).Select(c => (c - pivot) / sprite.PixelsPerUnit).ToArray();
    }

    internal override bool FillShape(Shape2D into)
    {
        if (points.Length < 3)
        {
            return false;
        }

        ToWorld(points, into.PointsOfLength(points.Length));
        into.SetOutline(Shape2DKind.Polygon, 0f);
        return true;
    }

    private static List<Vector2> ConvexHull(List<Vector2> input)
    {
        List<Vector2> p = input.Distinct().OrderBy(v => v.X).ThenBy(v => v.Y).ToList();
        if (p.Count < 3)
        {
            return p;
        }

        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (Vector2 v in pass == 0 ? p : Enumerable.Reverse(p))
            {
                while (hull.Count >= start + 2 && Geometry2D.Cross(hull[^1] - hull[^2], v - hull[^2]) <= 0f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(v);
            }

            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }
}
