/*
 * Chooses a pet's act in a short talk; only Emoji adds the conversation sound.
 */
namespace PetHouse.Game.House.Pets;

public enum DialogAction
{
    Animation = 0,
    Emoji = 1,
}
