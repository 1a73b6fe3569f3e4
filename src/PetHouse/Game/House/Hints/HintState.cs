/*
 * Hint.Update runs its timers only in Enable; DestroyHint sets Destroy before removing the
 * component.
 */
namespace PetHouse.Game.House.Hints;

public enum HintState
{
    Disable = 0,
    Enable = 1,
    Destroy = 2,
}
