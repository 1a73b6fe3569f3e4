/*
 * Checks how a pet's food and sleep meters fall during play, over time away and over a mini-game,
 * and how the pet acts on them. Each test loads a scene through one TestHouse, lets time pass or
 * calls the AI by hand, then reads the meters from AnimalAI or their copies from SavedData. Saved
 * values outlive a scene load, so LoadCat followed by LoadAgain plays leaving the house and coming
 * back. Flags and times must be in SavedData before the load that is to read them.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House.Pets;

public sealed class NeedsTests : IDisposable
{
    private readonly TestHouse house = TestHouse.PetsOnly();

    public void Dispose() => house.Dispose();

    /// <summary>
    /// NaN as the default makes a key that was not written fail the comparison instead of passing
    /// as some plausible meter value.
    /// </summary>
    private static double Saved(string key) => SavedData.GetDouble(key, double.NaN);

    // A cat alone, given half a second to take its saved meters and the time away.
    private void LoadCat()
    {
        house.Load(h => h.AddPet(AnimalTypes.cat, Vector3.UnitZ));
        house.StepSeconds(0.5f);
    }

    private void LoadAgain()
    {
        house.Load();
        house.StepSeconds(0.5f);
    }

    /// <summary>
    /// One tick comes every 5 s and takes 1/720 of a meter, so 720 ticks, or 3600 s, empty a full
    /// one. The two waits add up to 3600.05 s, just past the last tick.
    /// </summary>
    [Fact]
    public void AnHourOfPlayEmptiesBothMetersSavesEachTickAndSendsThePetToTheNearestFreeBed()
    {
        FakeBed? near = null;
        house.Load(h =>
        {
            h.AddPet(AnimalTypes.cat, new Vector3(0f, 0f, 1f));
            var far = new SceneObject("farBed");
            far.Transform.Position = new Vector3(-9f, 0f, 2f);
            var close = new SceneObject("nearBed");
            close.Transform.Position = new Vector3(3f, 0f, 2.5f);
            // The far bed is registered first, so a search that took the first free bed would
            // fail. From (0, 1) the near bed is about 3.4 away and the far one about 9.1.
            h.World.beds.Add(far.AddComponent<FakeBed>());
            near = close.AddComponent<FakeBed>();
            h.World.beds.Add(near);
        });
        AnimalAI ai = house.Pets[0].animalAI!;

        house.Harness.StepSeconds(5.05f, 0.05f);
        Assert.Equal(1 - 1 / 720.0, Saved("catHungerValue"), 5);
        Assert.Equal(1 - 1 / 720.0, Saved("catSleepValue"), 5);

        house.Harness.StepSeconds(3595f, 0.25f);
        Assert.Equal(0f, ai.foodMeter);
        Assert.Equal(0f, ai.sleepMeter);
        Assert.Equal(0.0, Saved("catHungerValue"));
        Assert.True(house.Pets[0].mindBubble!.IsShowing());
        Assert.Equal(AnimalState.Walking, house.Pets[0].state);
        // The destination is a point on the floor: its Y holds the world's Z, so the bed at (3, 0,
        // 2.5) becomes (3, 2.5).
        Assert.Equal(new Vector2(3f, 2.5f), house.Pets[0].destination);
    }

    [Fact]
    public void APetPickedUpSinceTheLastTickStaysInTheHandUntilItWalksAgain()
    {
        house.Load(h =>
        {
            h.AddPet(AnimalTypes.cat, new Vector3(0f, 0f, 1f));
            var bed = new SceneObject("bed");
            bed.Transform.Position = new Vector3(3f, 0f, 2.5f);
            h.World.beds.Add(bed.AddComponent<FakeBed>());
        });
        AnimalBehaviour pet = house.Pets[0];
        house.StepSeconds(0.2f);
        pet.animalAI!.UpdateMeters();

        // The state changes after UpdateMeters has run, so TryGoTowardsBed has to go by the state
        // at the moment of its own call.
        pet.state = AnimalState.Dragging;
        pet.animalAI.TryGoTowardsBed();
        Assert.Equal(AnimalState.Dragging, pet.state);

        pet.state = AnimalState.Walking;
        pet.animalAI.TryGoTowardsBed();
        Assert.Equal(new Vector2(3f, 2.5f), pet.destination);
    }

    [Theory]
    [InlineData(AnimalState.None, 1 / 720.0, 1 / 720.0)]
    [InlineData(AnimalState.InBed, 1 / 720.0, 0.0)]
    [InlineData(AnimalState.Dragging, 0.0, 0.0)]
    [InlineData(AnimalState.Eating, 0.0, 1 / 720.0)]
    public void WhatATickTakesDependsOnWhatThePetIsDoing(AnimalState state, double foodLoss, double sleepLoss)
    {
        house.Load(h => h.AddPet(AnimalTypes.puppy, Vector3.UnitZ));
        AnimalBehaviour pet = house.Pets[0];
        // This stays well below the 5 s tick, so the only loss measured is that of the
        // UpdateMeters call below.
        house.StepSeconds(0.2f);
        pet.state = state;

        pet.animalAI!.UpdateMeters();

        Assert.Equal(1 - foodLoss, pet.animalAI.foodMeter, 5);
        Assert.Equal(1 - sleepLoss, pet.animalAI.sleepMeter, 5);
    }

    /// <summary>
    /// Mini-game time drains at the rate of play, 60 minutes for a full meter, so 30 minutes leave
    /// 0.5. The defaults passed to GetInt are the opposite of the expected values, so a missing key
    /// fails.
    /// </summary>
    [Fact]
    public void ThirtyMinutesInAMiniGameTakeHalfOfEachMeter()
    {
        LoadCat();
        AIManager.SaveMinigameStartTimes();
        Assert.Equal(1, SavedData.GetInt("MiniGameTimePending", 0));

        house.Harness.AdvanceClock(TimeSpan.FromMinutes(30));
        LoadAgain();

        Assert.Equal(0.5f, house.Pets[0].animalAI!.foodMeter, 3);
        Assert.Equal(0.5f, house.Pets[0].animalAI!.sleepMeter, 3);
        Assert.True(house.Pets[0].animalAI!.loadComplete);
        Assert.Equal(0, SavedData.GetInt("MiniGameTimePending", 1));
    }

    /// <summary>
    /// Time away drains far slower than play: 1500 minutes take half a meter. The tick then takes
    /// 1/720, about 0.0014, which four decimals can tell from 0.5, and the second load must return
    /// that value without taking the 1500 minutes again.
    /// </summary>
    [Fact]
    public void TimeAwayIsAppliedOnceUntilTheNextProperQuit()
    {
        SavedData.SetDateTime("LastTime", house.Now.AddMinutes(-1500));
        LoadCat();
        Assert.Equal(0.5f, house.Pets[0].animalAI!.foodMeter, 3);
        Assert.Equal(1, SavedData.GetInt("catOfflineLoadHappened", 0));

        house.StepSeconds(5f);
        float afterTick = house.Pets[0].animalAI!.foodMeter;
        LoadAgain();
        Assert.Equal(afterTick, house.Pets[0].animalAI!.foodMeter, 4);

        AIManager.ClearLoadFlags();
        Assert.Equal(0, SavedData.GetInt("catOfflineLoadHappened", 1));
    }

    [Fact]
    public void ALaunchAfterAQuitFromAMiniGameCountsTheAbsenceAsTimeAway()
    {
        // The last run left for a mini-game and was closed there: no start time, flags still set.
        SavedData.SetInt("catOfflineLoadHappened", 1);
        SavedData.SetInt("MiniGameTimePending", 1);
        SavedData.SetDateTime("LastTime", house.Now.AddMinutes(-1500));
        // The offline flag alone would keep the absence from being counted, as in the test above.
        // With a mini-game pending but no start time saved, the load counts it all the same and
        // clears the pending flag.
        LoadCat();

        Assert.Equal(0.5f, house.Pets[0].animalAI!.foodMeter, 3);
        Assert.Equal(0, SavedData.GetInt("MiniGameTimePending", 1));
    }

    [Fact]
    public void AnEmptyMeterAtLoadAlwaysShowsItsBubble()
    {
        SavedData.SetDouble("catHungerValue", 0.01);
        // With this flag set the load takes the saved meter as it is, with no time away
        // subtracted.
        SavedData.SetInt("catOfflineLoadHappened", 1);
        LoadCat();
        Assert.Equal(0.01f, house.Pets[0].animalAI!.foodMeter, 4);

        // A saved value below zero must load as exactly 0, not as a negative meter.
        SavedData.SetDouble("catHungerValue", -0.2);
        LoadAgain();
        Assert.Equal(0f, house.Pets[0].animalAI!.foodMeter);
        Assert.True(house.Pets[0].mindBubble!.IsShowing());
        Assert.Equal(MindBubbleType.AdultFeed, house.Pets[0].mindBubble!.bubleType);
    }
}
