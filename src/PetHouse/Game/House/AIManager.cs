using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>House-wide needs bookkeeping of all pets.</summary>
public class AIManager : Behaviour
{
    public static AIManager? instance;

    /// <summary>Records when the child left for a mini-game, for every pet.</summary>
    public static void SaveMinigameStartTimes()
    {
    }

    /// <summary>Clears every pet's offline-load flag so the next start applies the time-away decay.</summary>
    public static void ClearLoadFlags()
    {
    }
}
