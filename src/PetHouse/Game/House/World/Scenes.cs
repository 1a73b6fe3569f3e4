namespace PetHouse.Game.House;

/// <summary>Scene numbers in the build.</summary>
public enum Scenes
{
    QuoxabeeIntro = 0,
    Game = 1,
    Jumper = 2,
    Drawing = 3,
    Basketball = 4,
    PostCard = 5,
    Football = 6,
    Vorlix = 7,
}
