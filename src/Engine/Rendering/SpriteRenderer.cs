using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted and optionally flipped.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    // Where this sprite was last left out of a picture (see Collect).
    private DrawList? besideList;
    private Sprite? besideSprite;
    private long besideStamp;
    private int besideView;

    // A copy stands where it is put, not where this one was left out.
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        besideList = null;
    }

    public override Bounds Bounds =>
        Sprite is null ? new Bounds(Transform.Position, default) : RendererBounds.OfRect(Sprite.LocalRect, Transform.LocalToWorldMatrix);

    protected internal override void Collect(DrawList list, Camera camera)
    {
        Sprite? sprite = Sprite;
        if (sprite is null || sprite.IsDestroyed || sprite.Texture.IsDestroyed)
        {
            return;
        }

        // Most of a scrolling room's sprites stand still beside the view: one left out of the same
        // list's same view, where it stood then and as the same sprite, is left out again at once.
        Matrix4x4 world = Transform.LocalToWorld(out long stamp);
        if (ReferenceEquals(besideList, list) && ReferenceEquals(besideSprite, sprite) && besideStamp == stamp && besideView == list.ViewVersion)
        {
            list.LeftOutAgain();
            return;
        }

        Rect local = sprite.LocalRect;
        if (!list.Sees(world, local))
        {
            besideList = list;
            besideSprite = sprite;
            besideStamp = stamp;
            besideView = list.ViewVersion;
            return;
        }

        besideList = null;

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
