using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One thing to draw in a camera's picture. Items are pooled by their <see cref="DrawList"/>;
/// fields are public so producers fill them without allocating.
/// </summary>
public sealed class DrawItem
{
    public DrawItemKind Kind;

    /// <summary>The renderer or UI graphic that produced the item; tests read the picture through it.</summary>
    public EngineObject? Source;

    /// <summary>Maps the item's local space into world space (row-vector convention).</summary>
    public Matrix4x4 World = Matrix4x4.Identity;

    /// <summary>Quad and text: the rectangle in local space.</summary>
    public Rect LocalRect;

    public Texture? Texture;

    /// <summary>Quad: the texture rectangle in normalised coordinates.</summary>
    public Rect Uv = new(0f, 0f, 1f, 1f);

    public Color Color = Color.White;

    public Material? Material;

    // Mesh
    public Vector3[]? Vertices;
    public Vector2[]? Uvs;
    public Color[]? VertexColors;
    public int[]? Triangles;
    public int VertexCount;
    public int IndexCount;

    // Text
    public string? Text;
    public string? FontName;
    public float FontSize;
    public TextAnchor Alignment;
    public bool RichText;

    /// <summary>Text: break lines at the rectangle's width (else lines run on).</summary>
    public bool WrapText = true;

    // Order
    public int SortingLayerRank;
    public int SortingOrder;

    /// <summary>Distance from the camera along its forward axis; farther draws first within equal layer and order.</summary>
    public float Distance;

    /// <summary>Submission order, the last tie-breaker (UI graphics are submitted in hierarchy order).</summary>
    public int Sequence;

    /// <summary>Screen-space clip rectangle (masks, scroll views), if any.</summary>
    public Rect? Clip;

    /// <summary>Quad: corner radii in local units (x bottom-left, y bottom-right, z top-right, w top-left); zero for square corners.</summary>
    public Vector4 CornerRadii;

    internal void Reset()
    {
        Kind = DrawItemKind.Quad;
        Source = null;
        World = Matrix4x4.Identity;
        LocalRect = default;
        Texture = null;
        Uv = new Rect(0f, 0f, 1f, 1f);
        Color = Color.White;
        Material = null;
        Vertices = null;
        Uvs = null;
        VertexColors = null;
        Triangles = null;
        VertexCount = 0;
        IndexCount = 0;
        Text = null;
        FontName = null;
        FontSize = 0f;
        Alignment = TextAnchor.MiddleCenter;
        RichText = false;
        WrapText = true;
        SortingLayerRank = 0;
        SortingOrder = 0;
        Distance = 0f;
        Sequence = 0;
        Clip = null;
        CornerRadii = Vector4.Zero;
    }
}
