namespace PetHouse.Game.House.Eggs;

/// <summary>The meal cycle of a newborn; not saved, it starts afresh on every load.</summary>
public enum AnimalBabyEatState
{
    Hungry = 0,
    Eating = 1,
    EatingEnd = 2,
    Sleep = 3,
    None = 4,
}
