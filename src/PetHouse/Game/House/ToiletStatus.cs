/*
 * Names four toilet states; an unset field reads as Ready.
 */
namespace PetHouse.Game.House;

public enum ToiletStatus
{
    Ready = 0,
    HasActiveAnimal = 1,
    UseStart = 2,
    InUse = 3,
}
