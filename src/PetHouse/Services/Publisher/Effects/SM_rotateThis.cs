using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Turns the object at a constant angular speed, in degrees per second.</summary>
public sealed class SM_rotateThis : Behaviour
{
    public Vector3 rotationSpeed = new(90f, 0f, 0f);
    public bool local = true;

    protected override void Update() => Transform.Rotate(rotationSpeed * Time.DeltaTime, inWorldSpace: !local);
}
