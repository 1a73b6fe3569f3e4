using Engine.Core;

namespace PetHouse.Game.Minigames.Football;

/// <summary>A barrier that stands; its collider is tagged as an obstacle.</summary>
public sealed class StaticBarier : Behaviour
{
    protected override void Start() => SetZPosition();

    public void SetZPosition() => Transform.Position = Transform.Position with { Z = Player.PitchDepth };
}
