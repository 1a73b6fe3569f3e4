/*
 * Checks a toilet's visits and its door. Pets reach it in two ways: a claim that sets status and
 * incoming pet, as when the house sends one, or a manual drag that goes through
 * CheckForManualEquip before the drop. Either way the toilet must end up Ready with no incoming
 * pet and a usable door, even if the visit is refused or the pet vanishes. The door tests also
 * follow the child's saved choice, stored as 1 for open and 0 for closed.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Room;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Stations;
using PetHouse.Tests.Game.House;
using PetHouse.Tests.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Stations;

public sealed class ToyToiletTests : IDisposable
{
    private static readonly Vector3 WaitAt = new(-2f, 0f, 0f);

    private readonly TestHouse house = TestHouse.PetsOnly();
    private ToyToilet toilet = null!;

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Meters are seeded before loading because the pet's needs start from the saved values. The
    /// cat stands on the waiting point already, so a visit needs no walk.
    /// </summary>
    private AnimalBehaviour LoadWithCat(float food = 0.8f)
    {
        TestStations.SeedMeters(AnimalTypes.cat, food, 1);
        house.Load(h =>
        {
            h.AddPet(AnimalTypes.cat, WaitAt);
            toilet = TestStations.AddToilet(new Vector3(-4f, 0f, 0f), WaitAt);
        });
        house.StepSeconds(0.2f);
        return house.Pets[0];
    }

    private void Claim(AnimalBehaviour pet)
    {
        toilet.status = ToiletStatus.HasActiveAnimal;
        toilet.incommingAnimal = pet;
    }

    [Fact]
    public void APetTheToyRefusesDoesNotLeaveTheToiletInUse()
    {
        AnimalBehaviour cat = LoadWithCat();
        // A running cooldown for this toilet is what makes the toy refuse the pet.
        cat.coolDownTimer!.StartTimer(toilet.SceneObject, 100f);
        // 1000 keeps the schedule from coming due during the test and serves as a marker: a
        // different value afterwards shows that a refused visit still sets a new timeout.
        float timeoutBefore = house.Manager.toiletTimeout = 1000f;
        Claim(cat);

        house.Step(3);

        Assert.Equal(ToiletStatus.Ready, toilet.status);
        Assert.Null(toilet.incommingAnimal);
        Assert.True(toilet.canInteractWithDoor);
        Assert.NotEqual(timeoutBefore, house.Manager.toiletTimeout);
        Assert.NotEqual(AnimalState.InToy, cat.state);
    }

    [Fact]
    public void APetThatDisappearsOnTheWayOrInsideFreesTheToilet()
    {
        AnimalBehaviour cat = LoadWithCat();
        Claim(cat);
        Assert.True(house.StepUntil(() => toilet.status == ToiletStatus.InUse, 10));
        // Removes the pet immediately, while the toilet is in use and still refers to it. The
        // following steps let the toilet notice and reset both its visit status and its toy state.
        EngineObject.DestroyImmediate(cat.SceneObject);

        house.Step(2);

        Assert.Equal(ToiletStatus.Ready, toilet.status);
        Assert.Null(toilet.incommingAnimal);
        Assert.Equal(ToyState.Empty, toilet.state);
        Assert.True(toilet.canInteractWithDoor);
    }

    [Fact]
    public void AManualVisitCostsFoodAndASavedOpenDoorStaysOpenAfterIt()
    {
        // Must be saved before loading, since the door takes its starting position from it.
        SavedData.SetInt(SaveKeys.ToiletDoor, 1);
        AnimalBehaviour cat = LoadWithCat(food: 0.3f);
        house.StepSeconds(0.5f);
        Assert.Equal(DoorStatus.Open, toilet.doorStatus);

        house.World.draggingObject = cat.SceneObject;
        // Claims the toilet for the dragged pet; this has to come before the drop, which then
        // starts the visit.
        toilet.CheckForManualEquip();
        Assert.Same(cat, toilet.incommingAnimal);
        cat.SetState(AnimalState.GetBackUp);
        Collideable drop = new SceneObject("drop").AddComponent<Collideable>();
        drop.toy = toilet;
        Assert.True(World.TryEquipItemNew(drop, cat));
        Assert.Equal(ToiletStatus.UseStart, toilet.status);

        Assert.True(house.StepUntil(() => toilet.status == ToiletStatus.Ready && cat.state == AnimalState.Walking, 12 * 64));
        // A manual visit uses up all of the 0.3 the cat started with.
        Assert.Equal(0f, cat.animalAI!.foodMeter);
        house.StepSeconds(1.5f);
        Assert.Equal(DoorStatus.Open, toilet.doorStatus);
        Assert.True(toilet.canInteractWithDoor);
        Assert.Equal(1, SavedData.GetInt(SaveKeys.ToiletDoor, 0));
    }

    [Fact]
    public void ADraggedPetWithAnEmptyFoodMeterDoesNotClaimTheToilet()
    {
        AnimalBehaviour cat = LoadWithCat(food: 0f);
        // Sets the live meter directly, so the test does not depend on what loading did with the
        // saved zero.
        cat.animalAI!.foodMeter = 0f;
        house.World.draggingObject = cat.SceneObject;
        toilet.CheckForManualEquip();
        Assert.Null(toilet.incommingAnimal);

        // Skipping the drag check and equipping directly must not start a visit either.
        toilet.EquipToy(cat, false);
        Assert.Equal(ToiletStatus.Ready, toilet.status);
    }

    [Fact]
    public void TheChildsTapsMoveTheDoorAndAreSavedButNotWhileItMoves()
    {
        LoadWithCat();
        var tap = new FakeTouch();
        toilet.OnTouch(tap);
        Assert.Equal(DoorStatus.Transition, toilet.doorStatus);
        // Arrives while the door is moving and must be dropped. Had it counted, the door would not
        // be found open, and saved as open, 0.4 s later.
        toilet.OnTouch(tap);
        house.StepSeconds(0.4f);
        Assert.Equal(DoorStatus.Open, toilet.doorStatus);
        Assert.Equal(1, SavedData.GetInt(SaveKeys.ToiletDoor, 0));

        toilet.OnTouch(tap);
        house.StepSeconds(0.4f);
        Assert.Equal(DoorStatus.Closed, toilet.doorStatus);
        Assert.Equal(0, SavedData.GetInt(SaveKeys.ToiletDoor, 1));
    }
}
