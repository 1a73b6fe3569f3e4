using System.Globalization;
using PetHouse.Game.House.Pets;
using Quoxabee;

namespace SceneData.Tests.Play;

/// <summary>
/// Store entries as an earlier session of the game leaves them, for <see cref="Play.House"/>'s seed:
/// the house then restores these on Play exactly as it restores its own saves.
/// </summary>
internal static class Seed
{
    /// <summary>An egg of <paramref name="kind"/> with serial number <paramref name="id"/> at floor x.</summary>
    public static void Egg(AnimalTypes kind, int id, float x) => Kind(kind, AnimalLifeTypes.Egg, id, x, 0.25f);

    /// <summary>A grown pet of <paramref name="kind"/> at (x, z).</summary>
    public static void Pet(AnimalTypes kind, int id, float x, float z = 1f)
    {
        Kind(kind, AnimalLifeTypes.Adult, id, x, z);

        // The first pet to grow up opened the games list.
        SavedData.SetInt("GamesUnlocked", 1);
    }

    /// <summary>The free eggs of the shop's claim buttons, taken already.</summary>
    public static void ClaimedEverything()
    {
        foreach (string slot in new[] { "Deer", "Zebra", "Sheep", "Unicorn", "Dragon", "Unicat" })
        {
            SavedData.SetInt("Shop" + slot, 1);
        }
    }

    public static void Coins(int coins) => SavedData.SetInt("Coins", coins);

    /// <summary>Gift boxes lying in the house: (x, z, type) each, as "GiftList" holds them.</summary>
    public static void Gifts(params (float X, float Z, int Type)[] gifts)
    {
        IEnumerable<string> entries = gifts.Select(g => string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"x\":{g.X},\"z\":{g.Z},\"type\":{g.Type},\"coinAmount\":{(g.Type == 0 ? 10 : 0)},\"giftName\":\"\"}}"));
        SavedData.SetJSON("GiftList", "{\"list\":[" + string.Join(",", entries) + "]}");
    }

    private static void Kind(AnimalTypes kind, AnimalLifeTypes stage, int id, float x, float z)
    {
        string key = kind.ToString();
        SavedData.SetInt(key, (int)stage);
        SavedData.SetInt(key + "Number", id);
        SavedData.SetString(key + "x", x.ToString("0.00", CultureInfo.InvariantCulture));
        SavedData.SetString(key + "z", z.ToString("0.00", CultureInfo.InvariantCulture));
        SavedData.SetInt("AnimalId", Math.Max(SavedData.GetInt("AnimalId", 0), id + 1));
    }
}
