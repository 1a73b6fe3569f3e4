/*
 * Checks when the AIManager sends a pet to the toilet and which one it picks. LoadWithToilet saves
 * a food meter for each pet, then builds a scene with those pets and a FakeToilet. The tests set
 * or compute the manager's timeout, let it run out, and read the result from the toilet's status
 * and incommingAnimal.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House.Pets;

public sealed class ToiletTests : IDisposable
{
    private readonly TestHouse house = TestHouse.PetsOnly();
    private FakeToilet toilet = null!;

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Adds one pet for each value, in the order cat, cow, deer, so it takes three values at most.
    /// The meters are saved before the pets are added, and the offline flag keeps time away from
    /// changing them.
    /// </summary>
    private void LoadWithToilet(params float[] foodMeters)
    {
        SavedData.SetInt("AnimalId", 1);
        house.Load(h =>
        {
            h.World.animalIds = new int[20];
            var display = new SceneObject("Items").AddComponent<ItemsDisplay>();
            var t = new SceneObject("toilet");
            toilet = t.AddComponent<FakeToilet>();
            display.toiletObject = t;
            AnimalTypes[] kinds = [AnimalTypes.cat, AnimalTypes.cow, AnimalTypes.deer];
            for (int i = 0; i < foodMeters.Length; i++)
            {
                SavedData.SetDouble(kinds[i] + "HungerValue", foodMeters[i]);
                SavedData.SetInt(kinds[i] + "OfflineLoadHappened", 1);
                h.AddPet(kinds[i], new Vector3(i * 2f, 0f, 1f));
            }
        });
        house.StepSeconds(0.2f);
    }

    [Fact]
    public void TheFirstVisitComesAfterATenthOfTheTimeoutAndTakesTheFullestPet()
    {
        // The fullest pet is in the middle, so neither the first nor the last registered can win
        // by its place.
        LoadWithToilet(0.5f, 0.8f, 0.3f);
        house.Manager.LoadToiletTimeout();
        float timeout = house.Manager.toiletTimeout;

        // A tenth of (r + 0.5) × (300 − 200 × 1 ÷ 18) seconds, r in [0, 1].
        Assert.InRange(timeout, 0.05f * (300f - 200f / 18f), 0.15f * (300f - 200f / 18f));
        // With one animal the bracket is about 288.9, which puts the timeout between 14.4 and 43.3
        // s. The first wait stops 0.1 s short of it, and the next one goes 3.1 s past it.
        house.StepSeconds(timeout - 0.1f);
        Assert.Equal(ToiletStatus.Ready, toilet.status);

        house.StepSeconds(3.2f);
        Assert.Equal(ToiletStatus.HasActiveAnimal, toilet.status);
        Assert.Same(house.Pets[1], toilet.incommingAnimal);
        Assert.Equal(AnimalState.Walking, house.Pets[1].state);
        Assert.Equal(new Vector2(5f, 2f), house.Pets[1].destination);
    }

    [Fact]
    public void OfEquallyFullPetsTheFirstRegisteredGoes()
    {
        LoadWithToilet(0.7f, 0.7f);
        house.Manager.toiletIsActive = true;
        house.Manager.toiletTimeout = 0f;
        house.StepSeconds(3.1f);
        Assert.Same(house.Pets[0], toilet.incommingAnimal);
    }

    [Fact]
    public void WithoutAShownToiletNoPetIsSent()
    {
        LoadWithToilet(0.7f);
        toilet.SceneObject.SetActive(false);
        house.Manager.LoadToiletTimeout();
        Assert.False(house.Manager.toiletIsActive);
        // The longest first timeout is about 43 s, so 400 s would be ample for a visit if one
        // could happen.
        house.Harness.StepSeconds(400f, 0.1f);
        Assert.Equal(ToiletStatus.Ready, toilet.status);
    }

    [Fact]
    public void ASavedTimeoutIsKeptAndTheComputedOneNeverFallsBelowTheRetryInterval()
    {
        LoadWithToilet(0.7f);
        SavedData.SetDouble("ToiletTimeout", 42.5);
        house.Manager.LoadToiletTimeout();
        Assert.Equal(42.5f, house.Manager.toiletTimeout);

        // Put into the formula above, 60 gives 300 - 200 × 60 ÷ 18, about -367, so the result has
        // to be kept up by a limit. Twenty calls cover different random draws.
        SavedData.SetInt("AnimalId", 60);
        for (int i = 0; i < 20; i++)
        {
            Assert.True(AIManager.CalculateToiletTimeout() >= AIManager.TOILET_UPDATE_FREQUENCY);
        }
    }
}
