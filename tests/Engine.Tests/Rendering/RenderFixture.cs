/*
 * Builds the sprites, sprite renderers and cameras that rendering tests place in their scenes. The
 * two Add helpers create a scene object and hand back its component, so a test can go on to tint,
 * move or reconfigure it.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

internal static class RenderFixture
{
    /// <summary>An opaque square sprite of one colour, <paramref name="pixels"/> wide at 100 pixels per unit.</summary>
    public static Sprite Square(Color32 color, int pixels = 100, string name = "square")
    {
        var t = new Texture2D(pixels, pixels, name);
        t.Fill(color);
        return Sprite.Create(t, new Rect(0, 0, pixels, pixels), new Vector2(0.5f, 0.5f), 100f, name: name);
    }

    public static SpriteRenderer AddSprite(string name, Vector3 position, Sprite sprite, int order = 0, string layer = "Default")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.SortingLayerName = layer;
        return r;
    }

    /// <summary>An orthographic camera at z = -10 showing 2 x 2 world units.</summary>
    public static Camera AddCamera(string name = "Camera", Texture? target = null, float depth = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, -10);
        Camera c = o.AddComponent<Camera>();
        c.Orthographic = true;
        // This is half the visible height. The width follows the target's shape, so the 2 x 2 view
        // holds for square targets, while a 3 x 2 target sees 3 x 2 units.
        c.OrthographicSize = 1f;
        c.TargetTexture = target;
        c.Depth = depth;
        return c;
    }
}
