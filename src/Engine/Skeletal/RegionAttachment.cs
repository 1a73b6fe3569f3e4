using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>A rectangle of an atlas region placed in its bone's space.</summary>
public sealed class RegionAttachment : Attachment
{
    public RegionAttachment(string name)
        : base(name)
    {
        Path = name;
    }

    /// <summary>The atlas region name the attachment was made from.</summary>
    public string Path { get; set; }

    public AtlasRegion? Region { get; private set; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    public float Width { get; set; }

    public float Height { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The drawn rectangle in the attachment's own space (trim offsets applied); see <see cref="UpdateOffset"/>.</summary>
    public Rect LocalRect { get; private set; }

    /// <summary>Uses another region; with <paramref name="updateOffset"/> the rectangle is recomputed at once.</summary>
    public void SetRegion(AtlasRegion? region, bool updateOffset = true)
    {
        Region = region;
        if (updateOffset)
        {
            UpdateOffset();
        }
    }

    /// <summary>Recomputes the drawn rectangle from the size and the region's trim.</summary>
    public void UpdateOffset()
    {
        float left = -Width / 2f;
        float bottom = -Height / 2f;
        float width = Width;
        float height = Height;
        if (Region is { OriginalWidth: > 0, OriginalHeight: > 0 } r)
        {
            float sx = Width / r.OriginalWidth;
            float sy = Height / r.OriginalHeight;
            left += r.OffsetX * sx;
            bottom += r.OffsetY * sy;
            width = r.Width * sx;
            height = r.Height * sy;
        }

        LocalRect = new Rect(left, bottom, width, height);
    }

    public override Attachment Copy()
    {
        var copy = new RegionAttachment(Name)
        {
            Path = Path,
            X = X,
            Y = Y,
            Rotation = Rotation,
            ScaleX = ScaleX,
            ScaleY = ScaleY,
            Width = Width,
            Height = Height,
            Color = Color,
        };
        copy.SetRegion(Region);
        return copy;
    }
}
