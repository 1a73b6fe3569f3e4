namespace PetHouse.Game.House;

/// <summary>Marks a ball pit for the cooldown rule.</summary>
public interface IAnimalBallPit
{
}
