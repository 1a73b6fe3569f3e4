namespace PetHouse.Game.House;

public enum DialogType
{
    Short = 0,
    Long = 1,
}
