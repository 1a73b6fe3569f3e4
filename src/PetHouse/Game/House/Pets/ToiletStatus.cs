/*
 * Values for the toilet's readable and settable status; Ready is the default.
 */
namespace PetHouse.Game.House.Pets;

public enum ToiletStatus
{
    Ready = 0,
    HasActiveAnimal = 1,
    UseStart = 2,
    InUse = 3,
}
