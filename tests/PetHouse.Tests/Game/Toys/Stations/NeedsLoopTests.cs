using System.Numerics;
using Engine.Physics;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Stations;
using PetHouse.Tests.Game.House;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Stations;

public sealed class NeedsLoopTests : IDisposable
{
    private static readonly Vector3 BedAt = new(3f, 0.5f, 0f);
    private static readonly Vector3 ToiletAt = new(-4f, 0f, -1f);
    private static readonly Vector3 WaitAt = new(-2.5f, World.GetYFromZ(-1f), -1f);

    // At the device's rate: the pet leaves the bed downwards through a floor it feels but does not bump
    // into, and where it comes to rest depends on the step; at a 64th it rests too low to reach the toilet.
    private readonly TestHouse house = new(HouseOptions.PetsOnly with { Frame = TestFrame.Device });
    private BedBehaviour bed = null!;
    private ToyToilet toilet = null!;

    public void Dispose() => house.Dispose();

    private AnimalBehaviour Cat => house.Pets[0];

    private void LoadHouse()
    {
        house.Load(h =>
        {
            BoxCollider floor = TestStations.AddFloor();
            AnimalBehaviour cat = h.AddPet(AnimalTypes.cat, Vector3.Zero);
            TestStations.IgnoreFloor(floor, cat);
            bed = TestStations.AddBed(h, BedAt);
            toilet = TestStations.AddToilet(ToiletAt, WaitAt);
        });
    }

    [Fact]
    public void ASleepyPetSleepsInTheBedWakesThenVisitsTheToiletAndComesBack()
    {
        TestStations.SeedMeters(AnimalTypes.cat, food: 0.9, sleep: 0.0001);
        LoadHouse();

        // The first meter tick empties the sleep meter and the pet walks into the bed.
        Assert.True(house.StepUntil(() => Cat.state == AnimalState.InBed, 60 * 60));
        Assert.Same(Cat, bed.animals[0]);
        Assert.True(house.StepUntil(() => Cat.animalBedState == AnimalBedState.Equipped, 60));
        Assert.Equal(bed.animalPositions[0]!.Position, Cat.Transform.Position);
        Assert.Equal(1, SavedData.GetInt("BedSeat0Active1", 0));
        Assert.Equal(1, SavedData.GetInt("BedSeat0Self1", 0));
        Assert.Equal(Cat.animalData!.id, SavedData.GetInt("BedSeat0Animal1", 0));
        Assert.True(bed.timers[0]!.showing);

        // One adult pet sleeps 10 s, then jumps out and walks with a rested meter.
        house.StepSeconds(9.5f);
        Assert.Equal(AnimalState.InBed, Cat.state);
        Assert.True(house.StepUntil(() => Cat.state == AnimalState.Walking, 120));
        Assert.Null(bed.animals[0]);
        Assert.Equal(0, SavedData.GetInt("BedSeat0Active1", 1));
        Assert.False(bed.timers[0]!.showing);
        Assert.InRange(Cat.animalAI!.sleepMeter, 0.39f, 0.41f);
        Assert.False(Cat.coolDownTimer!.IsCoolDownCompleteForObject(bed.SceneObject));

        // The toilet schedule sends the (only, so fullest) pet; it waits, goes in behind a locked door and leaves.
        float food = Cat.animalAI.foodMeter;
        house.Manager.toiletIsActive = true;
        house.Manager.toiletTimeout = 0f;
        Assert.True(house.StepUntil(() => toilet.status == ToiletStatus.HasActiveAnimal, 4 * 60));
        Assert.Same(Cat, toilet.incommingAnimal);
        Assert.True(house.StepUntil(() => toilet.status == ToiletStatus.InUse, 120 * 60));
        Assert.False(toilet.canInteractWithDoor);
        Assert.True(house.StepUntil(() => toilet.state == ToyState.Equipped, 3 * 60));
        Assert.Equal(AnimalState.InToy, Cat.state);
        Assert.True(house.StepUntil(() => toilet.doorStatus == DoorStatus.Closed, 60));

        Assert.True(house.StepUntil(() => toilet.status == ToiletStatus.Ready, 8 * 60));
        Assert.Equal(AnimalState.Walking, Cat.state);
        Assert.Null(toilet.incommingAnimal);
        // A visit the needs AI sent costs no food; only the meter ticks of the walk do.
        Assert.InRange(Cat.animalAI.foodMeter, food - 0.05f, food);
        Assert.True(house.Manager.toiletTimeout > 0f);

        // The child's door choice (closed) comes back once the pet has left.
        house.StepSeconds(1.5f);
        Assert.Equal(DoorStatus.Closed, toilet.doorStatus);
        Assert.True(toilet.canInteractWithDoor);
    }

    [Fact]
    public void AfterARestartWhileAsleepThePetIsBackInItsSeatAndWakesOnTime()
    {
        TestStations.SeedMeters(AnimalTypes.cat, food: 0.9, sleep: 0.0001);
        LoadHouse();
        Assert.True(house.StepUntil(() => Cat.animalBedState == AnimalBedState.Equipped, 60 * 60));
        DateTime wake = bed.timers[0]!.targetTime;
        SavedData.Save();

        house.Harness.Restart();
        SavedData.Init();
        house.Harness.AdvanceClock(TimeSpan.FromSeconds(4));
        LoadHouse();
        house.Step();
        house.World.RestoreBeds();

        Assert.Equal(AnimalState.InBed, Cat.state);
        Assert.Equal(AnimalBedState.Equipped, Cat.animalBedState);
        Assert.Same(Cat, bed.animals[0]);
        Assert.Equal(bed.animalPositions[0]!.Position, Cat.Transform.Position);
        Assert.True(bed.timers[0]!.showing);
        Assert.Equal(wake, bed.timers[0]!.targetTime, TimeSpan.FromSeconds(1));

        Assert.True(house.StepUntil(() => Cat.state == AnimalState.Walking, 20 * 60));
        // The saved wake time keeps whole seconds.
        Assert.True(Engine.Timing.Clock.Now >= wake.AddSeconds(-1));
        Assert.Equal(0, SavedData.GetInt("BedSeat0Active1", 1));
    }
}
