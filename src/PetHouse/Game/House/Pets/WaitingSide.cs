/*
 * Tells left from right; a field left unset reads Left.
 */
namespace PetHouse.Game.House.Pets;

public enum WaitingSide
{
    Left = 0,
    Right = 1,
}
