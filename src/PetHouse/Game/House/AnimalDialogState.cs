/*
 * Tracks a dialog as running or completed, with dismissed as default.
 */
namespace PetHouse.Game.House;

public enum AnimalDialogState
{
    Dismissed = 0,
    InProgress = 1,
    Completed = 2,
}
