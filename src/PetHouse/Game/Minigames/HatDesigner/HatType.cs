namespace PetHouse.Game.Minigames.HatDesigner;

/// <summary>The nine hats of the designer.</summary>
public enum HatType
{
    Hat1 = 0,
    Hat2 = 1,
    Hat3 = 2,
    Hat4 = 3,
    Hat5 = 4,
    Hat6 = 5,
    Hat7 = 6,
    Hat8 = 7,
    Hat9 = 8,
}
