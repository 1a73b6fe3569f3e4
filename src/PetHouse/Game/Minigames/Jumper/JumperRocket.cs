using Engine.Core;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>Flies steadily along its own up direction.</summary>
public sealed class JumperRocket : Behaviour
{
    public float speed = 1f;

    protected override void Update() => Transform.LocalPosition += Transform.Up * speed * Time.DeltaTime;
}
