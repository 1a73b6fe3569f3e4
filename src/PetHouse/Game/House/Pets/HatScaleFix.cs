using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.House.Pets;

/// <summary>Sizes the pet's hat by its picture once: 350 pixels each way is scale 1.</summary>
public sealed class HatScaleFix : Behaviour
{
    public const float PixelsAtScaleOne = 350f;

    public Renderer? mRend;

    protected override void Start()
    {
        if (mRend?.SharedMaterial?.MainTexture is { } texture)
        {
            Transform.LocalScale = new Vector3(texture.Width / PixelsAtScaleOne, texture.Height / PixelsAtScaleOne, 0f);
        }
    }
}
