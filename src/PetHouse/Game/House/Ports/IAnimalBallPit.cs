namespace PetHouse.Game.House.Ports;

/// <summary>Marks a ball pit for the cooldown rule. Filled by the ball pit (Game/Toys).</summary>
public interface IAnimalBallPit
{
}
