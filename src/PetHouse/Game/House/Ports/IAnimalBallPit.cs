namespace PetHouse.Game.House.Ports;

/// <summary>Marks a ball pit for the cooldown rule.</summary>
public interface IAnimalBallPit
{
}
