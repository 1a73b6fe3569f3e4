/*
 * Checks how a two-seat bed takes sleepers, both from saved data and from a pet dropped on it. The
 * restore tests write the seat's save keys first, then load the house and call RestoreBeds, which
 * puts the saved pets into their seats. The drop test starts without saved sleepers and goes
 * through the same equip call the world offers for any collideable. Assertions compare three
 * things that must agree: the bed's seat arrays, the pet's state and the saved values.
 */
using System.Numerics;
using Engine.Timing;
using PetHouse.Game.House.Room;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys.Stations;
using PetHouse.Tests.Game.House;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Stations;

public sealed class BedTests : IDisposable
{
    private readonly TestHouse house = TestHouse.PetsOnly();
    private BedBehaviour bed = null!;

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Save data must be written before this call, because RestoreBeds at its end acts on it. Pets
    /// are placed one unit apart from x = -3, away from the bed at x = 3, so a pet found at a seat
    /// was moved there.
    /// </summary>
    private void LoadTwoSeatBed(params AnimalTypes[] pets)
    {
        house.Load(h =>
        {
            for (int i = 0; i < pets.Length; i++)
            {
                h.AddPet(pets[i], new Vector3(-3f + i, 0f, 0f));
            }

            bed = TestStations.AddBed(h, new Vector3(3f, 0.5f, 0f), seats: 2);
        });
        house.Step();
        house.World.RestoreBeds();
    }

    /// <summary>
    /// The seat number sits inside the key and the closing 1 matches the bed type AddBed uses by
    /// default. For seat 0 the wake time is therefore stored under "BedSeat01", next to
    /// "BedSeat0Active1".
    /// </summary>
    private static void SaveSleep(int seat, int petId, string wakeText, bool self = false)
    {
        SavedData.SetInt("BedSeat" + seat + "Active1", 1);
        SavedData.SetInt("BedSeat" + seat + "Animal1", petId);
        SavedData.SetInt("BedSeat" + seat + "Self1", self ? 1 : 0);
        SavedData.SetString("BedSeat" + seat + "1", wakeText);
    }

    private bool Drop(AnimalBehaviour pet) => World.TryEquipItemNew(bed.SceneObject.GetComponent<Collideable>(), pet);

    /// <summary>
    /// Counts from the engine's clock, which the harness can move, and writes culture-free text. A
    /// negative argument gives a wake time already past.
    /// </summary>
    private static string In(double seconds) => Clock.Now.AddSeconds(seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The growth is not linear: 1 and 3 pets both give 10 s, from 5 to 10 pets adds 80 s, and from
    /// 10 to 19 adds 260 s.
    /// </summary>
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(3, 10f)]
    [InlineData(4, 20f)]
    [InlineData(5, 30f)]
    [InlineData(10, 110f)]
    [InlineData(19, 370f)]
    public void SleepGrowsWithTheNumberOfPets(int adults, float seconds) => Assert.Equal(seconds, BedBehaviour.SleepSeconds(adults));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASeatWhoseSavedPetIsGoneIsClearedAndTheNextSeatIsStillRestored(bool goneSeatStillAsleep)
    {
        // No pet with id 99 is loaded. The seat must be freed whether its wake time is still ahead
        // or already past, and the cow in seat 1 must not be lost along with it.
        SaveSleep(0, 99, goneSeatStillAsleep ? In(300) : In(-300));
        SaveSleep(1, (int)AnimalTypes.cow, In(300));
        LoadTwoSeatBed(AnimalTypes.cow);

        // The fallback is the opposite of the expected value, so a missing key fails the check as
        // well; the flag has to be stored as 0.
        Assert.Equal(0, SavedData.GetInt("BedSeat0Active1", 1));
        Assert.False(bed.timers[0]!.showing);
        Assert.True(bed.IsSeatEmpty(0));
        Assert.True(house.Harness.LogContains("not in the house"));

        AnimalBehaviour cow = house.Pets[0];
        Assert.Same(cow, bed.animals[1]);
        Assert.Equal(AnimalState.InBed, cow.state);
        Assert.Equal(bed.animalPositions[1]!.Position, cow.Transform.Position);
        Assert.True(bed.timers[1]!.showing);
    }

    [Fact]
    public void ASleeperWhosePetTheHouseHasNotMadeYetKeepsItsSeatUntilTheHouseRestoresIt()
    {
        SaveSleep(0, (int)AnimalTypes.cat, In(300));
        // Loads without pets and leaves RestoreBeds uncalled, so the saved sleeper is merely
        // waiting. Clearing the seat at this stage would lose a pet that is added later.
        house.Load(h => bed = TestStations.AddBed(h, new Vector3(3f, 0.5f, 0f), seats: 2));
        house.Harness.Step(2);

        // The pets are made later, when the child starts the game: the seat keeps its sleeper.
        Assert.Equal(1, SavedData.GetInt("BedSeat0Active1", 0));
        Assert.True(bed.IsSeatEmpty(0));
        Assert.False(bed.timers[0]!.showing);
        Assert.False(house.Harness.LogContains("not in the house"));

        AnimalBehaviour cat = house.AddPet(AnimalTypes.cat, new Vector3(-3f, 0f, 0f));
        house.World.RestoreBeds();
        Assert.Same(cat, bed.animals[0]);
        Assert.Equal(AnimalState.InBed, cat.state);
        Assert.Equal(bed.animalPositions[0]!.Position, cat.Transform.Position);
        Assert.True(bed.timers[0]!.showing);
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("")]
    public void AWakeTimeThatDoesNotParseCountsAsWoken(string text)
    {
        // Unreadable text ends the sleep instead of blocking the seat. The pet still gets what
        // follows waking: its saved self flag is carried over and its cooldown for this bed is
        // running, so it cannot count as ready for the bed at once.
        SaveSleep(0, (int)AnimalTypes.cat, text, self: true);
        LoadTwoSeatBed(AnimalTypes.cat);

        AnimalBehaviour cat = house.Pets[0];
        Assert.True(bed.IsSeatEmpty(0));
        Assert.False(bed.timers[0]!.showing);
        Assert.Equal(0, SavedData.GetInt("BedSeat0Active1", 1));
        Assert.NotEqual(AnimalState.InBed, cat.state);
        Assert.True(cat.selfSleep);
        Assert.False(cat.coolDownTimer!.IsCoolDownCompleteForObject(bed.SceneObject));
    }

    [Fact]
    public void ADroppedPetTakesTheFirstFreeSeatJumpsAtOnceAndSavesNotSelf()
    {
        LoadTwoSeatBed(AnimalTypes.cat, AnimalTypes.cow);
        AnimalBehaviour cat = house.Pets[0];
        AnimalBehaviour cow = house.Pets[1];

        Assert.True(Drop(cat));
        Assert.True(Drop(cow));
        Assert.Same(cow, bed.animals[1]);
        Assert.Equal(AnimalJumpState.InAir, cat.jumpState);
        Assert.False(bed.HasEmptySeat());

        // Cat and cow hold seats 0 and 1, so the equip call must report failure.
        Assert.False(Drop(cat), "no seat is left");

        // The jump lasts 2/3 s.
        house.StepSeconds(0.6f);
        // 0.6 s is just short of the 0.667 s jump and the next check, at 0.7 s, is just past it.
        Assert.Equal(AnimalBedState.Equipping, cat.animalBedState);
        house.StepSeconds(0.1f);
        Assert.Equal(AnimalBedState.Equipped, cat.animalBedState);
        Assert.Equal(0, SavedData.GetInt("BedSeat0Self1", 1));
        Assert.Equal(1, SavedData.GetInt("BedSeat1Active1", 0));
    }
}
