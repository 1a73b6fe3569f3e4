using System.Numerics;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;

namespace PetHouse.DevTools;

/// <summary>The house's debug buttons: empty every pet's food or sleep meter, or pay 50 coins.</summary>
public static class DebugReset
{
    public const int Coins = 50;

    public static void ResetAnimalFoodMeters()
    {
        foreach (AnimalAI pet in AIManager.instance?.AIList ?? [])
        {
            pet.ResetFoodMeter();
        }
    }

    public static void ResetAnimalSleepMeters()
    {
        foreach (AnimalAI pet in AIManager.instance?.AIList ?? [])
        {
            pet.ResetSleepMeter();
        }
    }

    /// <summary>The coins fly from the world origin into the counter.</summary>
    public static void AddCoins() => World.coinsBar?.AddCoins(Coins, Vector3.Zero);
}
