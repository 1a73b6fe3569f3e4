using System.Globalization;
using PetHouse.Game.House.Pets;
using Quoxabee;

namespace SceneData.Tests.Play;

/// <summary>Store contents as an earlier session of the house would have left them.</summary>
internal static class HouseSeed
{
    /// <summary>Grown pets standing at (x, z), seen before, with serial numbers 0, 1, ... in the order given.</summary>
    public static void GrownPets(params (AnimalTypes Kind, float X, float Z)[] pets)
    {
        for (int id = 0; id < pets.Length; id++)
        {
            string key = pets[id].Kind.ToString();
            SavedData.SetInt(key, (int)AnimalLifeTypes.Adult);
            SavedData.SetInt(key + "Number", id);
            SavedData.SetInt("animalId " + id.ToString(CultureInfo.InvariantCulture) + "_first_time_appear", 1);
            SavedData.SetString(key + "x", pets[id].X.ToString("0.00", CultureInfo.InvariantCulture));
            SavedData.SetString(key + "z", pets[id].Z.ToString("0.00", CultureInfo.InvariantCulture));
        }

        SavedData.SetInt("AnimalId", pets.Length);
    }
}
