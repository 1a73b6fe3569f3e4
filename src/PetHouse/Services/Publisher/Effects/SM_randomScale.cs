using System.Numerics;
using Engine.Core;
using Engine.Randomness;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Gives the object a random uniform scale between the bounds, once, at creation.</summary>
public sealed class SM_randomScale : Behaviour
{
    public float minScale = 1f;
    public float maxScale = 2f;

    protected override void Start() => Transform.LocalScale = new Vector3(Rng.Range(minScale, maxScale));
}
