namespace PetHouse.Game.House.Panels;

/// <summary>Progress of a window's rewarded-video request.</summary>
public enum AdState
{
    None = 0,
    Show = 1,
    Complete = 2,
}
