/*
 * Tracks a conversation's progress; AnimalDialog.Update advances it only while InProgress.
 */
namespace PetHouse.Game.House.Pets;

public enum AnimalDialogState
{
    Dismissed = 0,
    InProgress = 1,
    Completed = 2,
}
