namespace PetHouse.Game.Infrastructure;

/// <summary>Which scene an input manager serves.</summary>
public enum GameType
{
    MainMap = 0,
    Basketball = 1,
    HatDecoration = 2,
}
