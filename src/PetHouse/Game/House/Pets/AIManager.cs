using Engine.Core;
using Engine.Hosting;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.House.Shop;
using Quoxabee;

namespace PetHouse.Game.House.Pets;

/// <summary>Knows every pet's needs and schedules the toilet: after a timeout the fullest pet goes, retrying every 3 s.</summary>
public class AIManager : Behaviour
{
    public const float TOILET_UPDATE_FREQUENCY = 3f;

    public static AIManager? instance;

    /// <summary>Set when the child leaves the house for a mini-game in this run of the program.</summary>
    public static bool leftForMiniGameThisRun;

    public List<AnimalAI> AIList = [];
    public bool toiletIsActive;
    public AnimalAI? fullAnimal;
    public float toiletTimer = TOILET_UPDATE_FREQUENCY;
    public float toiletTimeout = 300f;

    static AIManager() => StaticState.Register(static () =>
    {
        instance = null;
        leftForMiniGameThisRun = false;
    });

    protected override void Awake()
    {
        toiletTimer = TOILET_UPDATE_FREQUENCY;
        instance = this;
        AIList = [];
        ClearStaleMiniGameFlag();
    }

    /// <summary>
    /// A quit from inside a mini-game leaves "MiniGameTimePending" set without clearing the pets' load flags.
    /// The launch after it is a time away like any other: clear the flags so every pet applies that decay.
    /// </summary>
    private static void ClearStaleMiniGameFlag()
    {
        if (leftForMiniGameThisRun || SavedData.GetInt(SaveKeys.MiniGameTimePending, 0) != 1)
        {
            return;
        }

        foreach (string kind in Enum.GetNames<AnimalTypes>())
        {
            if (SavedData.HasKey(SaveKeys.PetOfflineLoadHappened(kind)))
            {
                SavedData.SetInt(SaveKeys.PetOfflineLoadHappened(kind), 0);
            }
        }

        SavedData.SetInt(SaveKeys.MiniGameTimePending, 0);
    }

    public void AddAIToList(AnimalAI ai) => AIList.Add(ai);

    /// <summary>Starts the scheduling once the toilet is shown; without a saved timeout the first visit comes early.</summary>
    public void LoadToiletTimeout()
    {
        SceneObject? toilet = ItemsDisplay.instance?.toiletObject;
        if (toilet is null || toilet == null || !toilet.ActiveInHierarchy)
        {
            return;
        }

        float t = (float)SavedData.GetDouble(SaveKeys.ToiletTimeout, 0);
        toiletTimeout = t != 0f ? t : CalculateToiletTimeout() * 0.1f;
        toiletIsActive = true;
    }

    /// <summary>Shorter the more eggs the house has made; never below the retry interval.</summary>
    public static float CalculateToiletTimeout()
    {
        float r = Rng.Range(0f, 1f);
        float a = SavedData.GetInt(SaveKeys.AnimalId, 1);
        int n = World.instance?.animalIds.Length ?? 0;
        float seconds = n > 2 ? (r + 0.5f) * (300f - 200f * a / (n - 2)) : (r + 0.5f) * 300f;
        return MathF.Max(seconds, TOILET_UPDATE_FREQUENCY);
    }

    public void ResetToiletTimeout()
    {
        toiletTimeout = CalculateToiletTimeout();
        fullAnimal = null;
    }

    public void SaveToiletTimeout()
    {
        SavedData.SetDouble(SaveKeys.ToiletTimeout, toiletTimeout);
        SavedData.Save();
    }

    public static void SaveMinigameStartTimes()
    {
        AIManager? manager = instance;
        if (IsAlive(manager))
        {
            manager.SaveToiletTimeout();
            foreach (AnimalAI ai in manager.AIList)
            {
                ai.SaveMiniGameStartTime();
            }
        }

        SavedData.SetInt(SaveKeys.MiniGameTimePending, 1);
        leftForMiniGameThisRun = true;
    }

    public static void ClearLoadFlags()
    {
        AIManager? manager = instance;
        if (manager is null || manager == null)
        {
            return;
        }

        foreach (AnimalAI ai in manager.AIList)
        {
            ai.ClearLoadFlag();
        }
    }

    public bool CheckIfLoadingIsComplete()
    {
        foreach (AnimalAI ai in AIList)
        {
            if (!ai.loadComplete)
            {
                return false;
            }
        }

        SavedData.SetInt(SaveKeys.MiniGameTimePending, 0);
        return true;
    }

    /// <summary>The pet with the fullest food meter; the earliest registered wins a tie.</summary>
    public void FindFullAnimal()
    {
        if (IsAlive(fullAnimal))
        {
            return;
        }

        fullAnimal = null;
        foreach (AnimalAI ai in AIList)
        {
            if (ai is null || ai == null)
            {
                continue;
            }

            if (fullAnimal is null || ai.foodMeter > fullAnimal.foodMeter)
            {
                fullAnimal = ai;
            }
        }
    }

    public void SendToToilet() => fullAnimal?.TryGoTowardsToilet();

    public void ResetFoodMeters()
    {
        foreach (AnimalAI ai in AIList)
        {
            ai.ResetFoodMeter();
        }
    }

    public void ResetSleepMeters()
    {
        foreach (AnimalAI ai in AIList)
        {
            ai.ResetSleepMeter();
        }
    }

    protected override void FixedUpdate()
    {
        if (!toiletIsActive)
        {
            return;
        }

        float s = Time.DeltaTime;
        // Never below the retry interval, so a long wait without a visit does not run away.
        toiletTimeout = MathF.Max(toiletTimeout - s, -TOILET_UPDATE_FREQUENCY);
        if (toiletTimeout > 0f)
        {
            return;
        }

        FindFullAnimal();
        if (fullAnimal is null)
        {
            return;
        }

        toiletTimer -= s;
        if (toiletTimer <= 0f)
        {
            toiletTimer += TOILET_UPDATE_FREQUENCY;
            SendToToilet();
        }
    }

    protected override void OnApplicationQuit() => SaveToiletTimeout();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
