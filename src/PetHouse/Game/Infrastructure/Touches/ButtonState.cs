/*
 * Neutral is zero, the state Button returns to after a click is consumed.
 */
namespace PetHouse.Game.Infrastructure.Touches;

public enum ButtonState
{
    Neutral = 0,
    Clicked = 1,
    Canceled = 2,
}
