using System.Numerics;
using Engine.Cameras;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted and optionally flipped.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public override Bounds Bounds =>
        Sprite is null ? new Bounds(Transform.Position, default) : RendererBounds.OfRect(Sprite.LocalRect, Transform.LocalToWorldMatrix);

    protected internal override void Collect(DrawList list, Camera camera)
    {
        Sprite? sprite = Sprite;
        if (sprite is null || sprite.IsDestroyed || sprite.Texture.IsDestroyed)
        {
            return;
        }

        Matrix4x4 world = Transform.LocalToWorldMatrix;
        Rect local = sprite.LocalRect;
        if (!list.Sees(world, local))
        {
            return;
        }

        DrawItem item = list.Add();
        StampOrder(item, camera);
        item.Kind = DrawItemKind.Quad;
        item.World = world;
        item.LocalRect = local;
        item.Texture = sprite.Texture;
        Rect uv = sprite.UvRect;
        if (FlipX)
        {
            uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        }

        if (FlipY)
        {
            uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        }

        item.Uv = uv;
        item.Color = Color;
        item.Material = SharedMaterial;
    }
}
