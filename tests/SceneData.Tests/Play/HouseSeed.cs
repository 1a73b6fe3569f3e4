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

    /// <summary>The house friend claimed, in her human form and the dress saved under <paramref name="dress"/>.</summary>
    public static void FriendInDress(string dress)
    {
        Quoxabee.SavedData.SetInt("Item_VorlixBox_claimed", 1);
        Engine.Storage.Preferences.SetString("NpcState_wumbi", "Human");
        Engine.Storage.Preferences.SetString("wirtedress_wumbi", "#dress_wumbi_p001_dress");
        Engine.Storage.Preferences.SetString("dress_wumbi_p001_dress", dress);
        Engine.Storage.Preferences.Save();
    }
}
