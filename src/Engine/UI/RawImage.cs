/*
 * Draws a texture as one quad over the object's rectangle: Populate copies the current properties
 * into a draw item, while SetNativeSize changes only the rectangle.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A texture (any, render targets included) in a rectangle, with its own texture coordinates.</summary>
public class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public void SetNativeSize()
    {
        if (Texture is not null && RectTransform is RectTransform rt)
        {
            // With equal anchors the parent adds nothing to the size: a 256 wide texture with a
            // UvRect width of 0.5 gives 128.
            rt.AnchorMax = rt.AnchorMin;
            rt.SizeDelta = new System.Numerics.Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
        }
    }

    internal override void Populate(DrawList list, in UiDrawContext context)
    {
        if (RectTransform is not RectTransform rt)
        {
            return;
        }

        DrawItem item = AddItem(list, context);
        item.Kind = DrawItemKind.Quad;
        item.LocalRect = rt.Rect;
        // Without a usable texture the quad is still drawn, in plain white.
        item.Texture = Texture is null || Texture.IsDestroyed ? Texture2D.WhiteTexture : Texture;
        item.Uv = UvRect;
    }
}
