/*
 * Turns a list of points into flat quads, one per segment, and hands them to the draw list as a
 * single mesh item. Collect rebuilds the strip on each call from the current points, widths and
 * colours. The strip arrays are kept between calls and only grow, so the item's counts, not the
 * array lengths, say how much of them is valid.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A polyline of constant or tapering width, drawn as a strip of quads in the x-y plane.</summary>
public class LineRenderer : Renderer
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] stripVertices = Array.Empty<Vector3>();
    private Color[] stripColors = Array.Empty<Color>();
    private int[] stripTriangles = Array.Empty<int>();

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Positions are world points (true) or local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public int PositionCount
    {
        get => positions.Length;
        // Growing keeps the old points and adds zero vectors at the end, shrinking drops the last
        // ones, and a negative count becomes 0.
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positions.Length)
        {
            positions[index] = position;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    public void SetPositions(IReadOnlyList<Vector3> points) => positions = points.ToArray();

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            Matrix4x4 m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
            Bounds b = new(Vector3.Transform(positions[0], m), Vector3.Zero);
            foreach (Vector3 p in positions)
            {
                b = b.Encapsulate(Vector3.Transform(p, m));
            }

            // Points alone have no thickness, so the box grows by half the wider end in x and y:
            // widths 0.1 and 0.3 add 0.15.
            float half = Math.Max(StartWidth, EndWidth) / 2f;
            return new Bounds(b.Center, b.Extents + new Vector3(half, half, 0f));
        }
    }

    protected internal override void Collect(DrawList list, Camera camera)
    {
        int n = positions.Length;
        if (n < 2)
        {
            return;
        }

        // A loop adds a segment from the last point back to the first: 4 points give 4 segments,
        // or 3 when open.
        int segments = Loop ? n : n - 1;
        EnsureCapacity(segments);
        for (int s = 0; s < segments; s++)
        {
            Vector3 a = positions[s];
            Vector3 b = positions[(s + 1) % n];
            // Width and colour follow the segment number, not the distance along the line: with 2
            // segments the middle point sits at 0.5 however long each one is.
            float ta = (float)s / segments;
            float tb = (float)(s + 1) / segments;
            Vector2 dir = new(b.X - a.X, b.Y - a.Y);
            float len = dir.Length();
            // The direction turned a quarter turn, (1, 0) becoming (0, 1). Points that coincide in
            // x and y have no direction and would divide by zero, so they take the y axis.
            Vector2 normal = len > 0f ? new Vector2(-dir.Y / len, dir.X / len) : Vector2.UnitY;
            Vector3 na = new(normal * (MathX.LerpUnclamped(StartWidth, EndWidth, ta) / 2f), 0f);
            Vector3 nb = new(normal * (MathX.LerpUnclamped(StartWidth, EndWidth, tb) / 2f), 0f);
            int v = s * 4;
            stripVertices[v] = a - na;
            stripVertices[v + 1] = a + na;
            stripVertices[v + 2] = b + nb;
            stripVertices[v + 3] = b - nb;
            Color ca = Color.LerpUnclamped(StartColor, EndColor, ta);
            Color cb = Color.LerpUnclamped(StartColor, EndColor, tb);
            stripColors[v] = ca;
            stripColors[v + 1] = ca;
            stripColors[v + 2] = cb;
            stripColors[v + 3] = cb;
            int t = s * 6;
            stripTriangles[t] = v;
            stripTriangles[t + 1] = v + 1;
            stripTriangles[t + 2] = v + 2;
            stripTriangles[t + 3] = v;
            stripTriangles[t + 4] = v + 2;
            stripTriangles[t + 5] = v + 3;
        }

        DrawItem item = list.Add();
        StampOrder(item, camera);
        item.Kind = DrawItemKind.Mesh;
        item.World = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        item.Material = SharedMaterial;
        item.Texture = SharedMaterial?.MainTexture;
        item.Vertices = stripVertices;
        item.VertexColors = stripColors;
        item.VertexCount = segments * 4;
        item.Triangles = stripTriangles;
        item.IndexCount = segments * 6;
    }

    private void EnsureCapacity(int segments)
    {
        // One length check covers three arrays because they are only replaced together, at 4
        // vertices, 4 colours and 6 indices per segment.
        if (stripVertices.Length < segments * 4)
        {
            stripVertices = new Vector3[segments * 4];
            stripColors = new Color[segments * 4];
            stripTriangles = new int[segments * 6];
        }
    }
}
