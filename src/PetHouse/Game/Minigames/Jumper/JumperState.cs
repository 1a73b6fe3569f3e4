/*
 * Gives each phase of the jumper a fixed number, from 0 to 5.
 */
namespace PetHouse.Game.Minigames.Jumper;

/// <summary>The jumper's phases.</summary>
public enum JumperState
{
    GAMEPLAY = 0,
    WIN = 1,
    FAILED = 2,
    WATCH_AD_TO_CONTINUE = 3,
    GAMEOVER = 4,
    EXIT = 5,
}
