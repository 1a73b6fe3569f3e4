/*
 * Encloses a local rectangle or box in an axis-aligned world box by transforming its corners and
 * growing the result around them, so a rotated shape gets a box larger than itself.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>World bounds of local shapes under a transform matrix.</summary>
internal static class RendererBounds
{
    public static Bounds OfRect(Rect local, Matrix4x4 world)
    {
        Vector3 a = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), world);
        Bounds b = new(a, Vector3.Zero);
        b = b.Encapsulate(Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), world));
        b = b.Encapsulate(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), world));
        return b.Encapsulate(Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), world));
    }

    public static Bounds OfBox(Bounds local, Matrix4x4 world)
    {
        Vector3 min = local.Min;
        Vector3 max = local.Max;
        Bounds b = new(Vector3.Transform(min, world), Vector3.Zero);
        for (int i = 1; i < 8; i++)
        {
            // The low three bits of i pick max or min for X, Y and Z: i = 5 gives (max.X, min.Y,
            // max.Z). Corner 0, all minimums, already seeded b.
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            b = b.Encapsulate(Vector3.Transform(corner, world));
        }

        return b;
    }
}
