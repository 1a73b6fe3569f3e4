using System.Globalization;
using Engine.Device;
using Engine.Testing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData;
using SceneData.House;

namespace PetHouse.Bench;

/// <summary>
/// The house as a returning player finds it: one adult pet of every kind (19), restored by the
/// house from the save store through the pet template, in play with the UI, on a 1280x720 screen
/// unless told otherwise.
/// </summary>
internal static class HouseRun
{
    public const float Frame = 1f / 60f;
    public const int Pets = 19;

    public static EngineHarness Start(int width = 1280, int height = 720)
    {
        EngineHarness game = EngineHarness.Start(new HarnessOptions
        {
            Culture = CultureInfo.InvariantCulture,
            Screen = () => new ScreenInfo { Width = width, Height = height },
            Setup = GameScenes.Register,
        });
        SavedData.Init();
        int slot = 0;
        foreach (AnimalTypes kind in Enum.GetValues<AnimalTypes>())
        {
            if (kind == AnimalTypes.None)
            {
                continue;
            }

            string key = kind.ToString();
            SavedData.SetInt(key, (int)AnimalLifeTypes.Adult);
            SavedData.SetString(key + "x", (-9f + slot++).ToString("0.00", CultureInfo.InvariantCulture));
            SavedData.SetString(key + "z", "0.50");
        }

        SavedData.SetInt("GamesUnlocked", 1);
        SavedData.SetInt("Coins", 500);
        SavedData.Save();
        World.inGame = true;
        game.LoadScene(HouseScene.Name);

        // Past the fade-in, the first saves and the pets' first choices.
        game.StepSeconds(10f, Frame);
        int pets = World.instance?.animals.Count ?? 0;
        if (pets != Pets)
        {
            throw new InvalidOperationException($"the house holds {pets} pets, not {Pets}");
        }

        return game;
    }
}
