/*
 * Keeps the geometry that MeshDrawer hands to the draw list. The public array properties copy in
 * both directions, while the internal buffers give the renderers the live arrays without a copy.
 * Vertices must be set before triangles, since indices are checked against the vertices present at
 * that moment, and Bounds changes only when assigned, recalculated or cleared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Triangles with positions, texture coordinates and optional colours, in local space.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private int[] triangles = Array.Empty<int>();

    public Mesh(string? name = null)
        : base(name ?? "Mesh")
    {
    }

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set => vertices = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
    }

    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set => uv = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set => colors = value is null ? Array.Empty<Color>() : (Color[])value.Clone();
    }

    /// <summary>Vertex indices, three per triangle; indices outside the vertices are refused.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set => SetTriangles(value);
    }

    public int VertexCount => vertices.Length;

    public Bounds Bounds { get; set; }

    /// <summary>
    /// The live array, not a copy: a write through it changes the mesh, so readers must leave it as
    /// it is.
    /// </summary>
    internal Vector3[] VertexBuffer => vertices;

    internal Vector2[] UvBuffer => uv;

    internal Color[] ColorBuffer => colors;

    internal int[] TriangleBuffer => triangles;

    public void SetVertices(IReadOnlyList<Vector3> values) => vertices = values.ToArray();

    public void SetUVs(IReadOnlyList<Vector2> values) => uv = values.ToArray();

    public void SetTriangles(IReadOnlyList<int>? values)
    {
        int[] t = values?.ToArray() ?? Array.Empty<int>();
        for (int i = 0; i < t.Length; i++)
        {
            // The unsigned cast makes a negative index huge, so one comparison catches both ends.
            // One bad index refuses the whole list and the former triangles stay.
            if ((uint)t[i] >= (uint)vertices.Length)
            {
                Logging.Log.Error($"Mesh {Name}: triangle index {t[i]} is outside its {vertices.Length} vertices", this);
                return;
            }
        }

        // Leftover indices that make no full triangle are cut off: 7 become 6.
        triangles = t.Length % 3 == 0 ? t : t[..(t.Length - t.Length % 3)];
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        // Starting from a real vertex rather than zero keeps the origin out of the box when the
        // mesh lies away from it.
        Vector3 min = vertices[0];
        Vector3 max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        triangles = Array.Empty<int>();
        Bounds = default;
    }

    internal override void DestroyNow() => MarkDestroyed();
}
