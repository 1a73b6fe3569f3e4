/*
 * Plays the toilet, bath and bed through simulated fingers in a running house that holds one grown
 * cat, and checks the stations by component state, sounds, drawn objects and the save file. A test
 * starts a house, finds the cat and the station, then alternates input with stepping the game,
 * because nothing moves on between steps. Visits follow a fixed order: the pet is dragged over,
 * the test waits until the station reports it as seated, and only then goes on to the behaviour
 * under test. Waits carry a time limit, so a state that is not reached fails the test instead of
 * hanging it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Stations;
using Quoxabee;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The toilet, the bath with its sponge and the bed as a child uses them in the shipped house, with a grown cat.</summary>
public sealed class StationPlayTests
{
    private static Play HouseWithACat() => Play.House(Play.GrownPet(AnimalTypes.cat, -2f));

    // The bath stands at the room's far end: the cat waits near it and the child swipes over to it.
    private static Play BathWithACat()
    {
        Play play = Play.House(Play.GrownPet(AnimalTypes.cat, 8f));
        play.SwipeToShow(Bath.SceneObject);
        return play;
    }

    /// <summary>
    /// The three station properties search the scene on every read. A test that restarts the house
    /// must therefore read them again, since a local kept from before still points at the old
    /// house's component.
    /// </summary>
    private static ToyToilet Toilet => Play.Object(HouseStations.ToiletName).GetComponent<ToyToilet>()!;

    private static ToyBath Bath => Play.Object(HouseStations.BathName).GetComponent<ToyBath>()!;

    private static BedBehaviour Bed => Play.Object(HouseStations.BedName).GetComponent<BedBehaviour>()!;

    /// <summary>
    /// The two taps aim at the door object, not at a fixed point, so the second lands where the
    /// door has moved to. The save is checked after each one: "1" for open, "0" for shut.
    /// </summary>
    [Fact]
    public void TheToiletDoorOpensAndShutsUnderAFingerAndTheChoiceIsSaved()
    {
        using Play play = HouseWithACat();
        ToyToilet toilet = Toilet;
        SceneObject door = Play.Object(HouseStations.ToiletDoorArtName);
        // Measured before the first tap, as the reference for both positions. Open means the
        // door's right edge lies left of this rectangle's left edge; shut again means its centre
        // is back within 1 unit of this one.
        Rect shut = Play.ScreenRectOf(door);

        Assert.Contains(nameof(Sounds.ToiletDoorOpen), play.SoundsOf(() => play.Tap(door), 0.5f));
        Assert.Equal(DoorStatus.Open, toilet.doorStatus);
        Assert.True(Play.ScreenRectOf(door).XMax < shut.X, "the open door should stand beside the toilet");
        Assert.True(play.SavesWithin(SaveKeys.ToiletDoor, "1"));

        // Tapped where it now stands, it shuts again.
        Assert.Contains(nameof(Sounds.ToiletDoorClose), play.SoundsOf(() => play.Tap(door), 0.5f));
        Assert.Equal(DoorStatus.Closed, toilet.doorStatus);
        Assert.Equal(shut.Center.X, Play.ScreenRectOf(door).Center.X, 1f);
        Assert.True(play.SavesWithin(SaveKeys.ToiletDoor, "0"));
    }

    [Fact]
    public void APetDraggedOntoTheToiletUsesItBehindTheLockedDoorAndItCostsFood()
    {
        using Play play = HouseWithACat();
        AnimalBehaviour cat = Play.OnlyPet();
        ToyToilet toilet = Toilet;
        // Read before the visit, so the cost is checked as a difference and does not depend on the
        // meter a grown pet starts with. From 0.8, for example, the meter must end between 0.35
        // and 0.45.
        float food = cat.animalAI!.foodMeter;

        VisitBehindTheLockedDoor(play, cat, toilet);
        Assert.Equal(food - 0.4f, cat.animalAI.foodMeter, 0.05f);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void ASecondVisitRightAfterTheFirstGoesLikeTheFirst()
    {
        using Play play = HouseWithACat();
        AnimalBehaviour cat = Play.OnlyPet();
        ToyToilet toilet = Toilet;
        // A full meter makes room for two visits: 1 - 0.4 - 0.4 leaves the 0.2 expected below.
        // Starting lower could run into the bottom of the meter and hide what the second visit
        // cost.
        cat.animalAI!.foodMeter = 1f;

        VisitBehindTheLockedDoor(play, cat, toilet);

        // Again as soon as the pet may use the toy again.
        Assert.True(play.Game.StepUntil(() => cat.coolDownTimer!.IsCoolDownCompleteForObject(toilet.SceneObject), 4f));
        VisitBehindTheLockedDoor(play, cat, toilet);
        Assert.Equal(0.2f, cat.animalAI.foodMeter, 0.05f);
        // The helper returns once the toilet is ready and the cat walks, which says nothing about
        // the door. The extra time lets the door come to rest before its final state is checked.
        play.Game.StepSeconds(1.5f);
        Assert.Equal(DoorStatus.Closed, toilet.doorStatus);
        Assert.True(toilet.canInteractWithDoor);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    /// <summary>
    /// Takes the cat through one whole visit and returns with the toilet ready and the cat walking,
    /// so a caller can start another. The pet must be free to use the toilet when it is called,
    /// which is why the second visit waits for the cooldown first.
    /// </summary>
    private static void VisitBehindTheLockedDoor(Play play, AnimalBehaviour cat, ToyToilet toilet)
    {
        // Marked before the drag, so the lock sound is found even if it plays while one of the
        // waits below is still running.
        int mark = Play.SoundMark();
        play.DragPet(cat, toilet.SceneObject);
        Assert.True(play.Game.StepUntil(() => toilet.state == ToyState.Equipped, 3f), "the cat never sat on the toilet");
        Assert.Same(cat, toilet.animal);
        Assert.Equal(AnimalState.InToy, cat.state);
        // The order matters: the cat is seated first, then the door shuts, and the lock sound gets
        // a further 0.6 seconds to follow.
        Assert.True(play.Game.StepUntil(() => toilet.doorStatus == DoorStatus.Closed, 2f));
        play.Game.StepSeconds(0.6f);
        Assert.Contains(nameof(Sounds.ToiletDoorLock), Play.SoundsSince(mark));

        // While it is inside, a finger on the door only finds it locked.
        Assert.Contains(nameof(Sounds.ToiletDoorLocked), play.SoundsOf(() => play.Tap(HouseStations.ToiletDoorArtName)));
        Assert.Same(cat, toilet.animal);

        // Both halves are needed. A ready toilet with the cat still climbing out, or a walking cat
        // with the toilet still busy, would let the caller go on too early.
        Assert.True(play.Game.StepUntil(() => toilet.status == ToiletStatus.Ready && cat.state == AnimalState.Walking, 10f), "the visit never ended");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADoorMovedAgainBeforeItSettlesEndsWhereTheLastMoveSentIt(bool startOpen)
    {
        using Play play = HouseWithACat();
        ToyToilet toilet = Toilet;
        SceneObject door = Play.Object(HouseStations.ToiletDoorArtName);
        // Taken before the optional opening below, while the door is still shut, so both cases
        // measure against the same closed place.
        Rect shut = Play.ScreenRectOf(door);
        if (startOpen)
        {
            toilet.OpenDoor(true);
            Assert.True(play.Game.StepUntil(() => toilet.doorStatus == DoorStatus.Open, 2f));
            // The status can change before the door has stopped moving, so half a second more lets
            // it rest. Otherwise the first move under test would itself interrupt an earlier one.
            play.Game.StepSeconds(0.5f);
        }

        // The two moves oppose each other and the last restores the starting side. With startOpen
        // true the door is told to close, then 0.1 seconds later to open, and must end open; with
        // false it opens, then closes, and must end shut.
        Action first = startOpen ? () => toilet.CloseDoor(true) : () => toilet.OpenDoor(true);
        Action last = startOpen ? () => toilet.OpenDoor(true) : () => toilet.CloseDoor(true);
        first();
        play.Game.StepSeconds(0.1f);
        last();
        // Long enough for a late step of the interrupted first move to show itself by changing the
        // status or position again.
        play.Game.StepSeconds(2f);

        Assert.Equal(startOpen ? DoorStatus.Open : DoorStatus.Closed, toilet.doorStatus);
        if (startOpen)
        {
            Assert.True(Play.ScreenRectOf(door).XMax < shut.X, "the door should stand open beside the toilet");
        }
        else
        {
            Assert.Equal(shut.Center.X, Play.ScreenRectOf(door).Center.X, 1f);
        }
    }

    [Fact]
    public void TheFlushButtonFlushesWithASplashAndFlushesAgainOnlyOnceTheSplashIsOver()
    {
        using Play play = HouseWithACat();
        // Checked before the first press, so that the splash seen afterwards must come from the
        // button.
        Assert.False(Play.IsDrawn(HouseStations.FlushSplashName));

        Assert.Contains(nameof(Sounds.ToiletFlush), play.SoundsOf(() => play.Tap(HouseStations.FlushButtonName), 0.3f));
        Assert.True(Play.IsDrawn(HouseStations.FlushSplashName), "no splash");

        // A press while the water still runs does not flush again.
        Assert.DoesNotContain(nameof(Sounds.ToiletFlush), play.SoundsOf(() => play.Tap(HouseStations.FlushButtonName), 0.1f));
        Assert.True(play.Game.StepUntil(() => !Play.IsDrawn(HouseStations.FlushSplashName), 5f), "the splash never ended");
        // Only two steps pass between the splash vanishing and the next press, so the button has
        // to answer again almost at once.
        play.Game.Step(2);
        Assert.Contains(nameof(Sounds.ToiletFlush), play.SoundsOf(() => play.Tap(HouseStations.FlushButtonName), 0.3f));
        Assert.True(Play.IsDrawn(HouseStations.FlushSplashName));
    }

    [Fact]
    public void APetDroppedInTheBathBathesAndTheSpongeCarriedOverItSoapsItAndKeepsItIn()
    {
        using Play play = BathWithACat();
        AnimalBehaviour cat = Play.OnlyPet();
        ToyBath bath = Bath;
        // The sponge is hidden while the bath is empty and is expected only after the cat has sat
        // down.
        Assert.False(Play.IsDrawn(HouseStations.SpongeName));

        play.DragPet(cat, bath.SceneObject);
        Assert.True(play.Game.StepUntil(() => bath.state == ToyState.Equipped, 3f), "the cat never sat in the bath");
        Assert.Same(cat, bath.animal);
        play.Game.StepSeconds(0.5f);
        Assert.True(Play.IsDrawn(HouseStations.SpongeName), "no sponge beside the bath");

        // Scrubbed for longer than a pet stays unattended: it foams, the soap grows on the pet, and the pet stays.
        SceneObject sponge = Play.Object(HouseStations.SpongeName);
        // Read once the sponge has appeared and before the finger takes it, as the place it must
        // return to within 0.01 units.
        Vector3 home = sponge.Transform.Position;
        int mark = Play.SoundMark();
        Finger finger = play.Press(sponge);
        finger.MoveTo(Play.PointOnBody(cat)).Hold(bath.timeInToy + 1f);
        Assert.Contains(nameof(Sounds.BathWashing), Play.SoundsSince(mark));
        Assert.Equal(ToyState.Equipped, bath.state);
        Assert.True(Play.Object(HouseStations.BubblesName).Transform.IsChildOf(cat.Transform), "the soap is not on the pet");
        Assert.True(Play.IsDrawn(HouseStations.BubblesName), "no soap to be seen");
        // The lower bound shows that soap has built up during the scrub, the upper one that the
        // timer does not run past full.
        Assert.InRange(bath.bubbleTimer, 1f, ToyBath.FullBubbles);

        // Let go, the sponge flies home; untouched, the pet leaves the bath.
        finger.Lift();
        Assert.True(play.Game.StepUntil(() => Vector3.Distance(sponge.Transform.Position, home) < 0.01f, 2f), "the sponge did not go home");
        // The wait covers a whole unattended stay counted from letting go, plus 4 seconds for the
        // cat to climb out.
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, bath.timeInToy + 4f), "the cat never left the bath");
        Assert.Null(bath.animal);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void ASwipeFromThePetsLowerHalfInTheBathTakesThePetOut()
    {
        using Play play = BathWithACat();
        AnimalBehaviour cat = Play.OnlyPet();
        ToyBath bath = Bath;
        play.DragPet(cat, bath.SceneObject);
        Assert.True(play.Game.StepUntil(() => bath.state == ToyState.Equipped, 3f), "the cat never sat in the bath");
        play.Game.StepSeconds(0.5f);

        // The bath's touch area reaches over the pet's lower half.
        Vector2 lower = Play.PointOnBody(cat, 0.25f);
        // Proves the precondition of the swipe: the start point, turned from screen into world
        // coordinates, really hits the bath's collider. Without it the test could pass on a point
        // where only the pet is touched.
        Vector3 world = World.instance!.gameCamera!.ScreenToWorldPoint(new Vector3(lower, 0f));
        Assert.Contains(Physics2D.OverlapPointAll(new Vector2(world.X, world.Y)), c => c.SceneObject == bath.SceneObject);

        play.Swipe(lower, lower + new Vector2(0f, 160f));
        Assert.True(play.Game.StepUntil(() => bath.animal == null, 1.5f), "the swipe did not take the cat out");
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 2f));
    }

    [Fact]
    public void APetPutToBedIsStillAsleepInItAfterARestart()
    {
        using Play play = HouseWithACat();
        AnimalBehaviour cat = Play.OnlyPet();
        BedBehaviour bed = Bed;
        play.DragPet(cat, bed.SceneObject);
        Assert.True(play.Game.StepUntil(() => cat.animalBedState == AnimalBedState.Equipped, 3f), "the cat never lay down in the bed");
        Assert.Same(cat, bed.animals[0]);
        // Kept from before the restart as the yardstick for everything after it: the seat must
        // come back with this wake time, not with a fresh sleep.
        DateTime wake = bed.timers[0]!.targetTime;
        string id = cat.animalData!.id.ToString(CultureInfo.InvariantCulture);
        // Waiting for the seat to reach the file must come before the restart, because the new
        // house can only restore what was saved.
        Assert.True(play.SavesWithin(SaveKeys.BedSeatActive(0, bed.bedType), "1"));
        Assert.Equal(id, play.SaveFile()[SaveKeys.BedSeatAnimal(0, bed.bedType)]);

        // The restart builds new objects, so the cat and the bed are both looked up again below.
        play.RestartHouse();
        AnimalBehaviour again = Play.OnlyPet();
        bed = Bed;
        // Guards the checks that follow: past the wake time a cat that is up would be correct, and
        // they would prove nothing.
        Assert.True(Clock.Now < wake, "the restart took longer than the sleep");
        Assert.Equal(AnimalState.InBed, again.state);
        Assert.Same(again, bed.animals[0]);
        Assert.True(Vector3.Distance(bed.animalPositions[0]!.Position, again.Transform.Position) < 0.01f, "the cat is not on its seat");
        Assert.True(bed.timers[0]!.showing);
        play.Game.StepSeconds(1.1f);
        Assert.Equal("1", play.SaveFile()[SaveKeys.BedSeatActive(0, bed.bedType)]);

        // It sleeps on to the wake time it had before the restart.
        Assert.True(play.Game.StepUntil(() => again.state != AnimalState.InBed, 15f), "the cat never woke");
        // Allows one second of rounding: with a wake time of 12:00:10, waking at 12:00:09 still
        // passes.
        Assert.True(Clock.Now >= wake.AddSeconds(-1));
        Assert.True(play.SavesWithin(SaveKeys.BedSeatActive(0, bed.bedType), "0"));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Theory]
    [InlineData(HouseStations.BedName)]
    [InlineData(HouseStations.ToiletName)]
    [InlineData(HouseStations.BathName)]
    public void AStationSwellsWhileADraggedPetIsOverItAndShrinksBackAfter(string station)
    {
        using Play play = station == HouseStations.BathName ? BathWithACat() : HouseWithACat();
        AnimalBehaviour cat = Play.OnlyPet();
        SceneObject target = Play.Object(station);
        play.Game.Step();
        // The resting size, measured before the pet is picked up. A station 200 wide must grow to
        // between 214 and 226 while the pet hovers.
        Rect before = Play.ScreenRectOf(target);

        Finger finger = play.PickUp(cat);
        finger.MoveTo(Play.PointOn(target)).Hold(0.5f);
        Assert.InRange(Play.ScreenRectOf(target).Width / before.Width, 1.07f, 1.13f);

        // Moves off the station with the finger still down, so the shrinking comes from leaving it
        // and not from dropping the pet.
        finger.MoveTo(before.Center + new Vector2(0f, 260f)).Hold(0.5f);
        Assert.Equal(before.Width, Play.ScreenRectOf(target).Width, 1f);
        finger.Lift();
    }
}
