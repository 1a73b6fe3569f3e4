/*
 * Names two waiting sides; an unset field reads as Left.
 */
namespace PetHouse.Game.House;

public enum WaitingSide
{
    Left = 0,
    Right = 1,
}
