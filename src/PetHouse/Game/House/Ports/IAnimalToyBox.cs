namespace PetHouse.Game.House.Ports;

/// <summary>Marks the free toy box for the cooldown rule. Filled by the free toy box (Game/Toys).</summary>
public interface IAnimalToyBox
{
}
