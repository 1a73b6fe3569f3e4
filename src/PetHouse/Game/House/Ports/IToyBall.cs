using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the house needs of the ball toy, which registers itself in <see cref="World.ball"/>.
/// Filled by the free ball (Game/Toys).
/// </summary>
public interface IToyBall
{
    float interestTimer { get; }

    Transform Transform { get; }
}
