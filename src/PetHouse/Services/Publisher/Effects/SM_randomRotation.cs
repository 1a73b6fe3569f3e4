using System.Numerics;
using Engine.Core;
using Engine.Randomness;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Turns the object by a random angle up to the maxima, once, at creation.</summary>
public sealed class SM_randomRotation : Behaviour
{
    public Vector3 maxRotation = new(0f, 360f, 0f);

    protected override void Start() => Transform.Rotate(new Vector3(
        Rng.Range(0f, maxRotation.X), Rng.Range(0f, maxRotation.Y), Rng.Range(0f, maxRotation.Z)));
}
