namespace PetHouse.Game.House.Pets;

/// <summary>The game sounds a pet plays; the names are those of the game's sound enumeration.</summary>
public enum PetSound
{
    AnimalOuch,
    AnimalPickup,
    AnimalDrop,
    AnimalChewing,
    AnimalConversation,
}
