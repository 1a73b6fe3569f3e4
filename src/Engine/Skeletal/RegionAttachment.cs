using System.Numerics;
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

    // The placement is read for every drawn slot of every frame; it changes only when these do.
    private float x;
    private float y;
    private float rotation;
    private float scaleX = 1f;
    private float scaleY = 1f;
    private Matrix4x4 placement;
    private bool placementStale = true;

    public float X
    {
        get => x;
        set => Place(ref x, value);
    }

    public float Y
    {
        get => y;
        set => Place(ref y, value);
    }

    public float Rotation
    {
        get => rotation;
        set => Place(ref rotation, value);
    }

    public float ScaleX
    {
        get => scaleX;
        set => Place(ref scaleX, value);
    }

    public float ScaleY
    {
        get => scaleY;
        set => Place(ref scaleY, value);
    }

    /// <summary>The attachment's own placement in its bone's space: scaled, rotated, then moved.</summary>
    public Matrix4x4 Placement => PlacementInBone;

    /// <summary><see cref="Placement"/> where it is kept, for the box of a pose, which reads six of its terms.</summary>
    internal ref readonly Matrix4x4 PlacementInBone
    {
        get
        {
            if (placementStale)
            {
                placement = Matrix4x4.CreateScale(scaleX, scaleY, 1f)
                    * Matrix4x4.CreateRotationZ(rotation * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(x, y, 0f);
                placementStale = false;
            }

            return ref placement;
        }
    }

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
        Interlocked.Increment(ref edits);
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

    private void Place(ref float field, float value)
    {
        field = value;
        placementStale = true;
        Interlocked.Increment(ref edits);
    }

    // Any region's placement or rectangle changed: a skeleton's kept box is found again. They
    // change as the art is loaded or swapped, not from frame to frame.
    private static int edits;

    internal static int Edits => Volatile.Read(ref edits);
}
