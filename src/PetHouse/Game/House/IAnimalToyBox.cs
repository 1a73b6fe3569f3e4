namespace PetHouse.Game.House;

/// <summary>Marks the free toy box for the cooldown rule.</summary>
public interface IAnimalToyBox
{
}
