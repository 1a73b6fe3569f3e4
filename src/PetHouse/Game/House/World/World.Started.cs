using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Storage;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House;

public partial class World
{
    public static readonly Vector3 FreeEggPosition = new(0f, 0.9099181f, 2.5f);

    public SceneObject? prefabAnimal;
    public SceneObject? prefabAnimalBaby;
    public SceneObject? prefabMatchingMachine;
    public SceneObject? prefabGiftCoins;
    public SceneObject?[] prefabsTrash = [];

    // Set when a game was restored behind the full fade and the rest of its start waits for the next frame.
    private bool startToFinish;
    private float startCameraX;

    /// <summary>Restores a started game, in the fixed order the other parts of the house rely on.</summary>
    public void GameStarted()
    {
        RestoreStartedGame();
        FinishGameStart();
    }

    /// <summary>
    /// The start of a game the fade to black has covered: the saved game is restored whole (the pets
    /// at once, so a quit never saves half of them) in this frame, and the rest of the start, the
    /// character's first, in the next one, still behind the fade: neither frame stalls the picture.
    /// </summary>
    private void GameStartedBehindFade()
    {
        RestoreStartedGame();
        startToFinish = true;
    }

    // The rest of a start restored in the frame before, if it waits.
    private void FinishWaitingStart()
    {
        if (startToFinish)
        {
            startToFinish = false;
            FinishGameStart();
        }
    }

    private void RestoreStartedGame()
    {
        if (moreGameButton is not null && uiGame is not null)
        {
            // Both parents fill the screen: the button keeps its anchored place, which holds even
            // when the title menu was never laid out (the house opened on a return from a game).
            RectTransform? rect = moreGameButton.GetComponent<RectTransform>();
            Vector2 anchored = rect?.AnchoredPosition ?? Vector2.Zero;
            moreGameButton.Transform.SetParent(uiGame.Transform, false);
            if (rect is not null)
            {
                rect.AnchoredPosition = anchored;
            }
        }

        if (Preferences.GetInt("gameLaunched", 0) != 1)
        {
            Preferences.SetInt("gameLaunched", 1);
        }

        // Where the camera stood before a trophy's reward moved it: the free egg is placed there.
        startCameraX = CameraX;
        uiMenu?.SetActive(false);
        uiGame?.SetActive(true);

        footballTrophies?.Init();
        trophies?.InitTrophies();

        foreach (MinigameEntry game in MinigameCatalogue.All)
        {
            StartTrophyReward(game);
        }

        foreach (IHousePainting painting in paintings.ToList())
        {
            painting.InitPainting();
        }

        LoadData();
    }

    private void FinishGameStart()
    {
        float x0 = startCameraX;

        // The painting's reward waits for the saved paintings to be on the wall.
        if (newPainting >= 0 && newPainting < paintings.Count)
        {
            IHousePainting painting = paintings[newPainting];
            SetCameraXClamped(painting.Transform.Position.X);
            StartRoutine(PaintingReward(painting));
            newPainting = -1;
            SoundController.Play(Sounds.BoxOpen);
        }
        else
        {
            newPainting = -1;
        }

        if (babyAnimals.Count == 0 && animals.Count == 0)
        {
            PlaceFreeEgg(x0);
        }

        ActivateNoDecorateGroup();
        SetUpNpc();
        fiveStarRate?.SetActive(true);
        HouseAds.ShowTopBanner();
        bool anyPet = animals.Count > 0;
        tree?.SetActive(anyPet);
        calendar?.SetActive(anyPet);
    }

    // A trophy a game left to show: the camera goes to it and the reward routine runs.
    private void StartTrophyReward(MinigameEntry game)
    {
        switch (game.Reward)
        {
            case MinigameReward.Trophy when Left(game, out string key) && trophies is not null:
                CameraX = trophies.Transform.Position.X;
                StartRoutine(BasketballReward(key));
                break;
            case MinigameReward.Trophy:
                trophies?.DisplayNewTrophy();
                break;
            case MinigameReward.FootballTrophy when Left(game, out string key) && footballTrophies is not null:
                float fx = footballTrophies.Transform.Position.X;
                ExtendRoomWidth(fx + HalfViewWidth());
                CameraX = fx;
                StartRoutine(FootballReward(key));
                break;
        }

        static bool Left(MinigameEntry game, out string key)
        {
            key = game.RewardKey ?? string.Empty;
            return key.Length > 0 && SavedData.GetInt(key, 0) == 1;
        }
    }

    private void PlaceFreeEgg(float x)
    {
        if (prefabAnimalBaby is null)
        {
            Engine.Logging.Log.Warning("World: no egg template; the free egg was not placed");
            return;
        }

        SceneObject egg = SceneObject.Instantiate(prefabAnimalBaby, gameParent?.Transform);
        egg.Transform.Position = FreeEggPosition with { X = x };
        var data = new AnimalData();
        data.Init(AnimalTypes.cat, AnimalLifeTypes.Egg);
        SavedData.SetInt(SaveKeys.PetNumber(nameof(AnimalTypes.cat)), animalId);
        data.id = animalId;
        animalId += 1;
        SavedData.SetInt(SaveKeys.AnimalId, animalId);
        if (egg.GetComponent<AnimalBabyBehaviour>() is { } baby)
        {
            baby.animalData = data;
        }
    }

    private IEnumerator BasketballReward(string key)
    {
        yield return new WaitForSeconds(0.5f);
        trophies?.DisplayNewTrophy();
        float x = trophies?.TrophyX(SavedData.GetInt(SaveKeys.TrophyLevel, 0) - 1) ?? 0f;
        SpawnStars(new Vector3(x, 3.4f, 6f));
        SoundController.Play(Sounds.BoxOpen);
        SavedData.SetInt(key, 0);
        ExtendRoomWidth((trophies?.Transform.Position.X ?? 0f) + 2.5f);
    }

    private IEnumerator FootballReward(string key)
    {
        yield return new WaitForSeconds(0.5f);
        Vector3 p = footballTrophies?.Transform.Position ?? Vector3.Zero;
        SpawnStars(new Vector3(p.X, 3.4f, 6f));
        SavedData.SetInt(key, 0);
        SoundController.Play(Sounds.BoxOpen);
        CoinSpawner.instance?.SpawnCoins(p with { Z = p.Z - 3f }, 0.4f, footballWinReward);
    }

    private IEnumerator PaintingReward(IHousePainting painting)
    {
        yield return new WaitForSeconds(0.25f);
        Vector3 p = painting.Transform.Position;
        SpawnStars(new Vector3(p.X, 3.4f, 6f));
        yield return new WaitForSeconds(0.5f);
        CoinSpawner.instance?.SpawnCoins(p with { Z = p.Z - 4.5f }, 0.4f, SavedData.GetInt(SaveKeys.CoinsFromPainting, 0) + 1);
        SavedData.SetInt(SaveKeys.CoinsFromPainting, 0);
    }

    private void SpawnStars(Vector3 at)
    {
        if (prefabFXStars is not null)
        {
            SceneObject.Instantiate(prefabFXStars, at, Quaternion.Identity);
        }
    }
}
