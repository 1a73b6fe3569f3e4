namespace PetHouse.Game.House.Eggs;

/// <summary>What a newborn is doing; saved under "babyStatus" + id.</summary>
public enum AnimalBabyStatus
{
    Sleep = 0,
    Idle = 1,
    Hungry = 2,
    Eat = 3,
}
