/*
 * Tells BasketballProgress.Update whether the pet marker is still sliding.
 */
namespace PetHouse.Game.Minigames.Basketball;

public enum ProgresState
{
    InPlace = 0,
    Moving = 1,
}
