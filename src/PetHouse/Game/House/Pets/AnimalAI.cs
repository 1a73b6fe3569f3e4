/*
 * Keeps a food and a sleep meter per pet and turns an empty one into a bubble or a walk to bed.
 * Start finds the AnimalBehaviour beside it, and 0.1 seconds later LoadTimes restores the meters
 * from SavedData. Update then counts down to UpdateMeters, which reads the pet's state through
 * LoadState, lowers the meters that state allows and saves them. IncreaseMeter and DecreaseMeter
 * move a meter from outside the tick, with the result reaching SavedData at the next one.
 */
using System.Collections;
using Engine.Core;
using Engine.Randomness;
using Engine.Routines;
using Engine.Timing;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Shop;
using Quoxabee;

namespace PetHouse.Game.House.Pets;

/// <summary>
/// The food and sleep meters of one grown pet: they fall every 5 seconds while the house runs, for the time
/// away and for mini-game time; empty meters show need bubbles and send a sleepy pet to bed.
/// </summary>
public class AnimalAI : Behaviour
{
    public const float METER_UPDATE_INTERVAL = 5f;
    /// <summary>
    /// Step used by both IncreaseMeter and DecreaseMeter, as a share of a full meter.
    /// </summary>
    public const float METER_INCREASE_AMMOUNT = 0.4f;
    /// <summary>
    /// In minutes: 3000 minutes away, or 50 hours, empty a full meter.
    /// </summary>
    public const float OFFLINE_DECREASE_TIME = 3000f;
    /// <summary>
    /// In minutes. DECREASE_PER_TICK multiplies it by 60 to match the interval in seconds, while
    /// LoadTimes uses it directly on minutes.
    /// </summary>
    public const float LIVE_DECREASE_TIME = 60f;

    /// <summary>A full meter empties in 720 ticks: one hour of play.</summary>
    public const float DECREASE_PER_TICK = METER_UPDATE_INTERVAL / (LIVE_DECREASE_TIME * 60f);

    public AnimalBehaviour? behaviour;
    public bool loadComplete;
    /// <summary>
    /// A coarse copy of behaviour.state, only as fresh as the last LoadState; IncreaseMeter and
    /// DecreaseMeter overwrite it with Active until then.
    /// </summary>
    public AIState state = AIState.Active;
    public float foodMeter = 1f;
    public float sleepMeter = 1f;
    public float meterUpdateTimer;

    // The meter keys, made again only when the pet's kind changes: the meters are saved every tick.
    private AnimalTypes? meterKeysKind;
    private string hungerKey = "";
    private string sleepKey = "";

    /// <summary>
    /// Without a behaviour the kind is None, so the save keys are still valid strings but belong to
    /// no real pet.
    /// </summary>
    private AnimalTypes KindValue => behaviour is not null ? behaviour.initAs : AnimalTypes.None;

    private string Kind => KindValue.ToString();

    protected override void Start()
    {
        AIManager.instance?.AddAIToList(this);
        meterUpdateTimer = METER_UPDATE_INTERVAL;
        behaviour = GetComponent<AnimalBehaviour>();
        StartRoutine(LoadAfterStart());
    }

    private IEnumerator LoadAfterStart()
    {
        yield return new WaitForSeconds(0.1f);
        // LoadTimes comes first, so its ShowPopup calls normally still see the initial Active
        // state and rely on the check of pet.state.
        LoadTimes();
        LoadState();
    }

    protected override void Update()
    {
        meterUpdateTimer -= Time.DeltaTime;
        if (meterUpdateTimer <= 0f)
        {
            // Adding the interval instead of setting it keeps the overshoot: a timer at -0.02
            // restarts at 4.98, so ticks do not drift. One frame runs at most one tick.
            meterUpdateTimer += METER_UPDATE_INTERVAL;
            UpdateMeters();
        }
    }

    /// <summary>
    /// States not listed, InToy among them, count as Active, and so does a missing behaviour; both
    /// meters then keep falling.
    /// </summary>
    public void LoadState()
    {
        state = behaviour?.state switch
        {
            AnimalState.Dragging => AIState.Paused,
            AnimalState.Eating => AIState.Eating,
            AnimalState.InBed => AIState.Sleeping,
            _ => AIState.Active,
        };
    }

    public void UpdateMeters()
    {
        LoadState();
        // Paused has no case, so a dragged pet loses nothing, yet its meters are still checked and
        // saved below.
        switch (state)
        {
            case AIState.Active:
                foodMeter -= DECREASE_PER_TICK;
                sleepMeter -= DECREASE_PER_TICK;
                break;
            case AIState.Sleeping:
                foodMeter -= DECREASE_PER_TICK;
                break;
            case AIState.Eating:
                sleepMeter -= DECREASE_PER_TICK;
                break;
        }

        if (foodMeter <= 0f)
        {
            // The upper bound is exclusive, so an empty food meter asks on about half the ticks.
            // The sleep request below uses the same bubble and is made on every tick.
            if (Rng.Range(0, 2) == 0)
            {
                ShowPopup(AIInteractionType.Food);
            }

            foodMeter = 0f;
        }

        if (sleepMeter <= 0f)
        {
            ShowPopup(AIInteractionType.Sleep);
            // The meter stays at 0 until something raises it, so the bubble and the walk to bed
            // are tried again at each tick.
            sleepMeter = 0f;
            TryGoTowardsBed();
        }

        AnimalTypes kind = KindValue;
        if (meterKeysKind != kind)
        {
            meterKeysKind = kind;
            hungerKey = SaveKeys.PetHunger(kind.ToString());
            sleepKey = SaveKeys.PetSleep(kind.ToString());
        }

        SavedData.SetDouble(hungerKey, foodMeter);
        SavedData.SetDouble(sleepKey, sleepMeter);
    }

    /// <summary>Restores the meters and takes off what the pet lost while away or in a mini-game.</summary>
    public void LoadTimes()
    {
        string kind = Kind;
        // A pet with no saved meter starts full.
        foodMeter = (float)SavedData.GetDouble(SaveKeys.PetHunger(kind), 1);
        sleepMeter = (float)SavedData.GetDouble(SaveKeys.PetSleep(kind), 1);
        DateTime now = Clock.Now;
        // The first load since ClearLoadFlag charges the time away at the slow rate: 300 minutes
        // take 0.1. A missing LastTime falls back to now and costs nothing. Setting the flag keeps
        // later loads from charging it again, and clearing the pending flag stops the mini-game
        // branch from charging the same time.
        if (SavedData.GetInt(SaveKeys.PetOfflineLoadHappened(kind), 0) == 0)
        {
            DateTime last = SavedData.GetDateTime(SaveKeys.LastTime, now);
            float minutes = (float)(now - last).TotalMinutes;
            foodMeter -= minutes / OFFLINE_DECREASE_TIME;
            sleepMeter -= minutes / OFFLINE_DECREASE_TIME;
            SavedData.SetInt(SaveKeys.PetOfflineLoadHappened(kind), 1);
            SavedData.SetInt(SaveKeys.MiniGameTimePending, 0);
        }
        else if (SavedData.GetInt(SaveKeys.MiniGameTimePending, 0) == 1)
        {
            // Mini-game time costs the live rate: 15 minutes take 0.25. Without a saved start the
            // span from DateTime.MinValue is so long that both meters end at 0. The pending flag
            // is left set, so another pet loading later can still take this branch.
            DateTime start = SavedData.GetDateTime(SaveKeys.PetMiniGameStart(kind), DateTime.MinValue);
            float minutes = (float)(now - start).TotalMinutes;
            foodMeter -= minutes / LIVE_DECREASE_TIME;
            sleepMeter -= minutes / LIVE_DECREASE_TIME;
            loadComplete = true;
            AIManager.instance?.CheckIfLoadingIsComplete();
        }

        if (foodMeter <= 0f)
        {
            ShowPopup(AIInteractionType.Food);
            foodMeter = 0f;
        }

        if (sleepMeter <= 0f)
        {
            ShowPopup(AIInteractionType.Sleep);
            sleepMeter = 0f;
        }
    }

    public void ShowPopup(AIInteractionType type)
    {
        AnimalBehaviour? pet = behaviour;
        if (state != AIState.Active || pet is null || pet == null
            || pet.state is AnimalState.InToy or AnimalState.PhysicsTakeOver or AnimalState.InBed)
        {
            return;
        }

        pet.mindBubble?.Show(type == AIInteractionType.Food ? MindBubbleState.AdultEat : MindBubbleState.Sleepy, -1f);
    }

    public void HidePopup() => behaviour?.mindBubble?.Hide();

    public void IncreaseMeter(AIInteractionType type)
    {
        // Capped at 1: 0.3 becomes 0.7, but 0.8 becomes 1. Any type other than Food moves the
        // sleep meter.
        if (type == AIInteractionType.Food)
        {
            foodMeter = MathF.Min(foodMeter + METER_INCREASE_AMMOUNT, 1f);
        }
        else
        {
            sleepMeter = MathF.Min(sleepMeter + METER_INCREASE_AMMOUNT, 1f);
        }

        state = AIState.Active;
        HidePopup();
    }

    public void DecreaseMeter(AIInteractionType type)
    {
        if (type == AIInteractionType.Food)
        {
            foodMeter = MathF.Max(foodMeter - METER_INCREASE_AMMOUNT, 0f);
        }
        else
        {
            sleepMeter = MathF.Max(sleepMeter - METER_INCREASE_AMMOUNT, 0f);
        }

        state = AIState.Active;
    }

    public void TryGoTowardsBed()
    {
        AnimalBehaviour? pet = behaviour;
        // The state read at the last meter tick may be stale: a pet picked up since is in the child's hand.
        LoadState();
        if (state != AIState.Active || pet is null || pet == null)
        {
            return;
        }

        // The bed is not claimed here, only walked to; with no world or no empty bed the pet keeps
        // its course.
        ISleepSpot? bed = World.instance?.ClosestEmptyBed(pet);
        if (bed is not null)
        {
            var p = bed.SceneObject.Transform.LocalPosition;
            pet.SetDestination(p.X, p.Y, p.Z);
        }
    }

    public void TryGoTowardsToilet()
    {
        AnimalBehaviour? pet = behaviour;
        // The state read at the last meter tick may be stale: a pet picked up since is in the child's hand.
        LoadState();
        if (state != AIState.Active || pet is null || pet == null)
        {
            return;
        }

        SceneObject? shown = ItemsDisplay.instance?.toiletObject;
        if (shown is null || shown == null || !shown.ActiveInHierarchy || shown.GetComponent<IAnimalToilet>() is not { } toilet)
        {
            return;
        }

        // Unlike a bed, the toilet is claimed at once through status and incommingAnimal. The pet
        // that holds the claim may call again to renew its destination, while another pet gets
        // nothing.
        if (toilet.status == ToiletStatus.Ready)
        {
            pet.SetDestination(toilet.startPoint.X, toilet.startPoint.Y, toilet.startPoint.Z);
            toilet.status = ToiletStatus.HasActiveAnimal;
            toilet.incommingAnimal = pet;
        }
        else if (toilet.status == ToiletStatus.HasActiveAnimal && toilet.incommingAnimal == pet)
        {
            pet.SetDestination(toilet.startPoint.X, toilet.startPoint.Y, toilet.startPoint.Z);
        }
    }

    public float GetHungerMeter() => foodMeter;

    public float GetSleepMeter() => sleepMeter;

    public AnimalBehaviour? GetAnimal() => behaviour;

    public void SaveMiniGameStartTime() => SavedData.SetDateTime(SaveKeys.PetMiniGameStart(Kind), Clock.Now);

    /// <summary>
    /// Makes the next LoadTimes charge the time since LastTime.
    /// </summary>
    public void ClearLoadFlag() => SavedData.SetInt(SaveKeys.PetOfflineLoadHappened(Kind), 0);

    /// <summary>
    /// Empties the meter rather than filling it; the request for food follows at the next tick.
    /// </summary>
    public void ResetFoodMeter() => foodMeter = 0f;

    public void ResetSleepMeter() => sleepMeter = 0f;
}
