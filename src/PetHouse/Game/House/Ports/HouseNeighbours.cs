using Engine.Hosting;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// The one place where rooms the house cannot name register what they fill: each scene
/// controller sets its slot while its scene runs and the house reads the slot. Slots start
/// empty on every run.
/// </summary>
public static class HouseNeighbours
{
    public static IHouseDressUpCoins? dressUp;
    public static IHouseSeasonalWindows? tree;
    public static IHouseSeasonalWindows? calendar;
    public static IHouseMinigame? minigame;
    public static IHousePostcardGame? postcard;

    static HouseNeighbours() => StaticState.Register(static () =>
    {
        dressUp = null;
        tree = null;
        calendar = null;
        minigame = null;
        postcard = null;
    });
}
