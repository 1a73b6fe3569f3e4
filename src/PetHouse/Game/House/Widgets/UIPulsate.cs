using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace PetHouse.Game.House.Widgets;

/// <summary>A steady sine pulse of the uniform scale.</summary>
public class UIPulsate : Behaviour
{
    public float frequency;
    public float amplitude;

    protected override void Update()
    {
        float s = 1f + amplitude * MathF.Sin(frequency * Time.Elapsed);
        Transform.LocalScale = new Vector3(s);
    }
}
