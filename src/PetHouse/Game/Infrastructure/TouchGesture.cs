/*
 * None is zero, so an unset value means no gesture.
 */
namespace PetHouse.Game.Infrastructure;

public enum TouchGesture
{
    None = 0,
    Swipe = 1,
}
