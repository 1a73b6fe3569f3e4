/*
 * Numbers a sub-game's install state; GameStateInfo stores these numbers as ints, so existing
 * values must keep their meaning.
 */
namespace PetHouse.Content.Remote;

public enum GameState
{
    NotInstall = 0,
    CanUpdate = 1,
    Latest = 2,
}
