using System.Numerics;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Triangles in their bone's space, textured by an atlas region. Region UVs are relative to the
/// region (0..1 across it); <see cref="UpdateUVs"/> maps them onto the page. A linked mesh shares
/// its parent's geometry and has its own region.
/// </summary>
public sealed class MeshAttachment : Attachment
{
    private Vector2[] vertices;
    private Vector2[] regionUvs;
    private int[] triangles;

    public MeshAttachment(string name, Vector2[] vertices, Vector2[] regionUvs, int[] triangles)
        : base(name)
    {
        Path = name;
        this.vertices = vertices;
        this.regionUvs = regionUvs;
        this.triangles = triangles;
        Uvs = new Vector2[regionUvs.Length];
    }

    public string Path { get; set; }

    public AtlasRegion? Region { get; private set; }

    public IReadOnlyList<Vector2> Vertices => ParentMesh?.Vertices ?? vertices;

    public IReadOnlyList<Vector2> RegionUvs => ParentMesh?.RegionUvs ?? regionUvs;

    public IReadOnlyList<int> Triangles => ParentMesh?.Triangles ?? triangles;

    /// <summary>Page texture coordinates in the drawing convention (origin bottom-left).</summary>
    public Vector2[] Uvs { get; private set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The mesh whose geometry this linked mesh uses.</summary>
    public MeshAttachment? ParentMesh { get; private set; }

    public void SetRegion(AtlasRegion? region, bool updateUVs = true)
    {
        Region = region;
        if (updateUVs)
        {
            UpdateUVs();
        }
    }

    public void UpdateUVs()
    {
        IReadOnlyList<Vector2> source = RegionUvs;
        if (Uvs.Length != source.Count)
        {
            Uvs = new Vector2[source.Count];
        }

        Mathematics.Rect r = Region?.UvRect ?? new Mathematics.Rect(0f, 0f, 1f, 1f);
        for (int i = 0; i < source.Count; i++)
        {
            // Region UVs grow downwards like the atlas; the drawing convention grows upwards.
            Uvs[i] = new Vector2(r.X + source[i].X * r.Width, r.Y + (1f - source[i].Y) * r.Height);
        }
    }

    /// <summary>A mesh that shares this mesh's geometry, for another region.</summary>
    public MeshAttachment NewLinkedMesh()
    {
        MeshAttachment root = ParentMesh ?? this;
        var linked = new MeshAttachment(Name, Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<int>())
        {
            Path = Path,
            Width = Width,
            Height = Height,
            Color = Color,
            ParentMesh = root,
        };
        linked.SetRegion(Region);
        return linked;
    }

    public override Attachment Copy()
    {
        if (ParentMesh is not null)
        {
            return NewLinkedMesh();
        }

        var copy = new MeshAttachment(Name, (Vector2[])vertices.Clone(), (Vector2[])regionUvs.Clone(), (int[])triangles.Clone())
        {
            Path = Path,
            Width = Width,
            Height = Height,
            Color = Color,
        };
        copy.SetRegion(Region);
        return copy;
    }
}
