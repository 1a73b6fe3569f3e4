namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>Which music the music controller plays or is switching to.</summary>
public enum Track
{
    Track1 = 0,
    Basketball = 1,
    None = 2,
    Jumper = 3,
    Football = 4,
    BasketballOther01 = 5,
    BasketballOther02 = 6,
}
