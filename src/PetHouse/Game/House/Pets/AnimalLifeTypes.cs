namespace PetHouse.Game.House.Pets;

/// <summary>Life stages as stored under the bare kind name; <see cref="Null"/> is never stored.</summary>
public enum AnimalLifeTypes
{
    Egg = 0,
    Newborn = 1,
    Baby = 2,
    Adult = 3,
    Null = 4,
}
