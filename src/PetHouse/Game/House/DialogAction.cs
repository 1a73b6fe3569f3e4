namespace PetHouse.Game.House;

public enum DialogAction
{
    Animation = 0,
    Emoji = 1,
}
