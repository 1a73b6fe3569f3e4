using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>
/// One region of a picture: its line art drawn over its own colour layer, an off-screen image of
/// the line art's size that the brush, the bucket and the eraser paint.
/// </summary>
public sealed class ColoringPart : Behaviour
{
    public const string ColorLayerProperty = "_ColorTex";

    /// <summary>The region's line art (scene data).</summary>
    public Texture2D? texture;

    public SpriteRenderer? rend;

    /// <summary>The colour layer, made on the first frame.</summary>
    public RenderTexture? rt;

    protected override void Start() => EnsureLayer();

    /// <summary>Makes the colour layer (white) and puts it under the line art; later regions lie in front.</summary>
    public void EnsureLayer()
    {
        if (rt is not null || texture is null)
        {
            return;
        }

        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Z = -0.1f * Transform.GetSiblingIndex() };
        rt = new RenderTexture(texture.Width, texture.Height, 0, SceneObject.Name + "Colour") { FilterMode = FilterMode.Point };
        if (IsAlive(rend))
        {
            Material material = rend.Material ?? new Material("Coloring/Region");
            material.SetTexture(ColorLayerProperty, rt);
            material.MainTexture = texture;
            rend.SharedMaterial = material;
        }

        rt.Clear(Color.White);
    }
}
