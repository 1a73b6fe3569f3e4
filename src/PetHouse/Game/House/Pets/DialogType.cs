/*
 * Selects how AnimalDialog.Update runs a talk; Init draws either kind with even odds.
 */
namespace PetHouse.Game.House.Pets;

public enum DialogType
{
    Short = 0,
    Long = 1,
}
