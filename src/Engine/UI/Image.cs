/*
 * Turns a sprite, or a white texture when there is none, into draw items each time Populate is
 * called. Populate first settles the rectangle, then picks one route: a linear fill trims the
 * rectangle and its texture area together, a partial radial fill builds a triangle fan, and a
 * bordered sprite becomes up to nine quads. What remains is drawn as one quad. Every route gets
 * its items from Graphic.AddItem, which stamps on colour, clip and sorting.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain colour) in a rectangle: simple, nine-sliced by the sprite's border, or
/// filled in part (horizontal, vertical or radial) by <see cref="FillAmount"/>.
/// </summary>
public class Image : Graphic
{
    /// <summary>
    /// Triangles in a full turn; a partial fill uses a proportional share, rounded up.
    /// </summary>
    private const int RadialSteps = 48;

    private float fillAmount = 1f;
    /// <summary>
    /// These three buffers grow together and are reused between calls. AddRadial assigns them to
    /// the draw item without making a copy, so they must not be rewritten while that item is still
    /// to be drawn.
    /// </summary>
    private Vector3[] radialVertices = Array.Empty<Vector3>();
    private Vector2[] radialUvs = Array.Empty<Vector2>();
    private int[] radialTriangles = Array.Empty<int>();

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        // Clamping here lets the fill code rely on a share between 0 and 1.
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    public bool FillCenter { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's pixels at the canvas's reference pixels per unit.</summary>
    public void SetNativeSize()
    {
        Sprite? s = ActiveSprite;
        if (s is null || RectTransform is not RectTransform rt)
        {
            return;
        }

        float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
        // Converts sprite pixels to canvas units: with a reference of 100 and 50 pixels per unit,
        // k is 2 and a 64-pixel sprite becomes 128 wide.
        float k = reference / s.PixelsPerUnit;
        // The anchors are joined first so that SizeDelta gives the whole size, not a difference
        // from a stretched anchor area.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width * k, s.Rect.Height * k);
    }

    internal override void Populate(DrawList list, in UiDrawContext context)
    {
        if (RectTransform is not RectTransform rt)
        {
            return;
        }

        Sprite? sprite = ActiveSprite;
        Rect rect = rt.Rect;
        // The height checks keep both aspect divisions away from zero.
        if (PreserveAspect && sprite is not null && sprite.Rect.Height > 0f && rect.Height > 0f)
        {
            rect = FitAspect(rect, sprite.Rect.Width / sprite.Rect.Height);
        }

        // An active mask with its graphic switched off makes the image add no items at all.
        if (SceneObject.KeptComponent<Mask>() is Mask mask && mask.IsActiveAndEnabled && !mask.ShowMaskGraphic)
        {
            return;
        }

        // White times the item's colour gives a plain coloured rectangle when no sprite is set.
        Texture texture = sprite?.Texture ?? (Texture)Texture2D.WhiteTexture;
        Rect uv = sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);

        if (Type == ImageType.Filled)
        {
            if (fillAmount <= 0f)
            {
                return;
            }

            // A full radial fill matches neither branch and goes on to the single quad below,
            // since no fan is needed to cover the whole rectangle.
            if (FillMethod == FillMethod.Horizontal || FillMethod == FillMethod.Vertical)
            {
                (rect, uv) = LinearFill(rect, uv);
            }
            else if (fillAmount < 1f)
            {
                AddRadial(list, context, rect, uv, texture);
                return;
            }
        }

        if (Type == ImageType.Sliced && sprite is not null && sprite.Border != Vector4.Zero)
        {
            AddSliced(list, context, rect, sprite);
            return;
        }

        DrawItem item = AddItem(list, context);
        item.Kind = DrawItemKind.Quad;
        item.LocalRect = rect;
        item.Texture = texture;
        item.Uv = uv;
    }

    /// <summary>
    /// Cuts the rectangle and the texture area by the same share, so the picture is cropped rather
    /// than squashed. With width 200, fill 0.25 and origin 1, the right-hand 50 units show the last
    /// quarter of the texture. Any origin other than 1 fills from the left or bottom.
    /// </summary>
    private (Rect, Rect) LinearFill(Rect rect, Rect uv)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            return FillOrigin == 1
                ? (new Rect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height), new Rect(uv.XMax - uv.Width * f, uv.Y, uv.Width * f, uv.Height))
                : (rect with { Width = rect.Width * f }, uv with { Width = uv.Width * f });
        }

        return FillOrigin == 1
            ? (new Rect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f), new Rect(uv.X, uv.YMax - uv.Height * f, uv.Width, uv.Height * f))
            : (rect with { Height = rect.Height * f }, uv with { Height = uv.Height * f });
    }

    private void AddSliced(DrawList list, in UiDrawContext context, Rect rect, Sprite sprite)
    {
        // Scales border pixels to rectangle units, so a 10-pixel border with k = 2 is drawn 20
        // units thick whatever the rectangle's size.
        float k = (Canvas?.ReferencePixelsPerUnit ?? 100f) / sprite.PixelsPerUnit;
        Vector4 b = sprite.Border;
        // Four cut lines per axis bound three columns and three rows. Border X, Y, Z and W are the
        // left, bottom, right and top insets.
        float[] xs = { rect.XMin, rect.XMin + b.X * k, rect.XMax - b.Z * k, rect.XMax };
        float[] ys = { rect.YMin, rect.YMin + b.Y * k, rect.YMax - b.W * k, rect.YMax };
        Rect suv = sprite.UvRect;
        float tw = sprite.Texture.Width;
        float th = sprite.Texture.Height;
        // Texture cuts use the unscaled border over the texture's size, because UVs are fractions
        // of the whole texture, not of the sprite.
        float[] us = { suv.XMin, suv.XMin + b.X / tw, suv.XMax - b.Z / tw, suv.XMax };
        float[] vs = { suv.YMin, suv.YMin + b.Y / th, suv.YMax - b.W / th, suv.YMax };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                // Leaves out the centre when FillCenter is off, and any cell without positive
                // size, such as the left column when the left border is 0.
                if ((i == 1 && j == 1 && !FillCenter) || xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }

                DrawItem item = AddItem(list, context);
                item.Kind = DrawItemKind.Quad;
                item.LocalRect = Rect.FromMinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                item.Texture = sprite.Texture;
                item.Uv = Rect.FromMinMax(us[i], vs[j], us[i + 1], vs[j + 1]);
            }
        }
    }

    private void AddRadial(DrawList list, in UiDrawContext context, Rect rect, Rect uv, Texture texture)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * fillAmount));
        // The fan needs the centre plus one more rim point than it has triangles: fill 0.25 gives
        // 12 steps, 14 vertices and 36 indices.
        int n = steps + 2;
        if (radialVertices.Length < n)
        {
            radialVertices = new Vector3[n];
            radialUvs = new Vector2[n];
            radialTriangles = new int[steps * 3];
        }

        // Angles grow anticlockwise with y up, so a clockwise fill sweeps through a negative
        // angle.
        float sweep = fillAmount * MathF.Tau * (FillClockwise ? -1f : 1f);
        float start = FillOrigin switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        Vector2 c = rect.Center;
        radialVertices[0] = new Vector3(c, 0f);
        radialUvs[0] = new Vector2(uv.X + uv.Width / 2f, uv.Y + uv.Height / 2f);
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            Vector2 p = OnRectEdge(rect, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            radialVertices[i + 1] = new Vector3(p, 0f);
            // The rim point's relative place in the rectangle is reused in the texture area, so
            // the sprite keeps its position while the fan opens.
            radialUvs[i + 1] = new Vector2(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height);
            if (i < steps)
            {
                radialTriangles[i * 3] = 0;
                radialTriangles[i * 3 + 1] = i + 1;
                radialTriangles[i * 3 + 2] = i + 2;
            }
        }

        DrawItem item = AddItem(list, context);
        item.Kind = DrawItemKind.Mesh;
        item.Texture = texture;
        item.Vertices = radialVertices;
        item.Uvs = radialUvs;
        // The buffers may be longer than this fan needs after a larger fill, so the counts mark
        // the part in use.
        item.VertexCount = n;
        item.Triangles = radialTriangles;
        item.IndexCount = steps * 3;
    }

    /// <summary>
    /// Follows dir from the centre to the first side it meets, which is the smaller of the two
    /// distances. In a 200 by 100 rectangle with dir (0.6, 0.8), tx is 166.7 and ty 62.5, giving
    /// centre + (37.5, 50). A direction almost parallel to an axis gets infinity for the sides it
    /// cannot reach.
    /// </summary>
    private static Vector2 OnRectEdge(Rect rect, Vector2 dir)
    {
        Vector2 half = rect.Size / 2f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return rect.Center + dir * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Shrinks one side and centres the result: a 300 by 100 rectangle with aspect 2 becomes 200 by
    /// 100, moved 50 to the right.
    /// </summary>
    private static Rect FitAspect(Rect rect, float aspect)
    {
        float w = rect.Width;
        float h = rect.Height;
        if (w / h > aspect)
        {
            float nw = h * aspect;
            return new Rect(rect.X + (w - nw) / 2f, rect.Y, nw, h);
        }

        float nh = w / aspect;
        return new Rect(rect.X, rect.Y + (h - nh) / 2f, w, nh);
    }
}
