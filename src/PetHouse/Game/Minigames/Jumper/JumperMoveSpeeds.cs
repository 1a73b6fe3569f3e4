namespace PetHouse.Game.Minigames.Jumper;

/// <summary>How fast an obstacle crosses the screen.</summary>
public enum JumperMoveSpeeds
{
    Slow = 0,
    Normal = 1,
    Fast = 2,
}
