namespace PetHouse.Game.Minigames.Football;

/// <summary>How a gnome moves.</summary>
public enum FootballEnemyType
{
    /// <summary>Chases the ball once the view comes near.</summary>
    Follower = 0,

    /// <summary>Rises and falls on the spot.</summary>
    Vertical = 1,

    /// <summary>Runs across the pitch to the left.</summary>
    Horizontal = 2,

    /// <summary>Weaves leftwards along a wave.</summary>
    Sine = 3,

    /// <summary>Stands.</summary>
    None = 4,
}
