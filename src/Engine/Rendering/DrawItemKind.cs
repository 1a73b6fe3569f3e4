namespace Engine.Rendering;

public enum DrawItemKind
{
    /// <summary>A textured (or plain coloured, when the texture is null) rectangle.</summary>
    Quad,

    /// <summary>Triangles with positions, texture coordinates and optional vertex colours.</summary>
    Mesh,

    /// <summary>A text label laid out in a rectangle.</summary>
    Text,
}
