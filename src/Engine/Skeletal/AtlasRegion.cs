namespace Engine.Skeletal;

/// <summary>
/// A picture inside an atlas page. Texture coordinates are normalised; V grows downwards from
/// the page's top edge, so (U, V) is the top-left corner and (U2, V2) the bottom-right.
/// Width and height are the packed (trimmed) size, the original size the size before trimming.
/// </summary>
public sealed class AtlasRegion
{
    public AtlasRegion(string name, AtlasPage page) => (Name, Page) = (name, page);

    public string Name { get; set; }

    public AtlasPage Page { get; set; }

    public int Index { get; set; } = -1;

    public float U { get; set; }

    public float V { get; set; }

    public float U2 { get; set; } = 1f;

    public float V2 { get; set; } = 1f;

    /// <summary>Packed turned by 90 degrees.</summary>
    public bool Rotate { get; set; }

    public float OffsetX { get; set; }

    public float OffsetY { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public int OriginalWidth { get; set; }

    public int OriginalHeight { get; set; }

    /// <summary>A region of a page from pixel coordinates (x, y from the page's top-left).</summary>
    public static AtlasRegion FromPixels(string name, AtlasPage page, int x, int y, int width, int height)
    {
        return new AtlasRegion(name, page)
        {
            U = x / (float)page.Width,
            V = y / (float)page.Height,
            U2 = (x + width) / (float)page.Width,
            V2 = (y + height) / (float)page.Height,
            Width = width,
            Height = height,
            OriginalWidth = width,
            OriginalHeight = height,
        };
    }

    /// <summary>The whole of a page as one region.</summary>
    public static AtlasRegion Whole(string name, AtlasPage page) => FromPixels(name, page, 0, 0, page.Width, page.Height);

    /// <summary>The rectangle in the drawing convention of textures (normalised, origin at the bottom-left).</summary>
    public Mathematics.Rect UvRect
    {
        get
        {
            float top = Math.Min(V, V2);
            float bottom = Math.Max(V, V2);
            return new Mathematics.Rect(Math.Min(U, U2), 1f - bottom, Math.Abs(U2 - U), bottom - top);
        }
    }

    public override string ToString() => Name;
}
