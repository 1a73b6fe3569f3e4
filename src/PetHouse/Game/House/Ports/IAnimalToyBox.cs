namespace PetHouse.Game.House.Ports;

/// <summary>Marks the free toy box for the cooldown rule.</summary>
public interface IAnimalToyBox
{
}
