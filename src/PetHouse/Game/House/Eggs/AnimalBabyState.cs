namespace PetHouse.Game.House.Eggs;

/// <summary>Newborn and egg progress; saved under "babyState" + id.</summary>
public enum AnimalBabyState
{
    CantInteract = 0,
    CanInteract = 1,
    CanGrow = 2,
    ShowAffection = 3,
}
