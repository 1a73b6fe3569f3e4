namespace PetHouse.Game.Minigames.Jumper;

/// <summary>A balloon bobs; a meteor spins.</summary>
public enum JumperObstacleType
{
    Balloon = 0,
    Meteor = 1,
}
