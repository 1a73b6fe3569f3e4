/*
 * Drags grown pets onto the house's ride toys and follows the ride: the pet is dropped, the toy
 * becomes Equipped and the pet InToy, and at the end the pet is back on the floor under the
 * house's own parent object. One test takes the toys in turn through ride, release and second
 * ride; the others cover what is special to the treadmill, seesaw, trampoline and car. Many waits
 * end as soon as their state is reached, so their seconds are upper limits.
 */
using System.Numerics;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Rides;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The ride toys as a child finds them in the shipped house: swiped into view, a grown cat dragged onto each.</summary>
public sealed class RidePlayTests
{
    // The cat waits on the room's inner side of the toy, so both are in view together.
    private static Play HouseWithACatBy(string toy, params Action[] seeds)
    {
        // A toy left of the middle gets its cat 2.5 to the right, any other 2.5 to the left: a toy
        // at -6 puts the cat at -3.5, one at 6 at 3.5.
        float x = ToyX(toy) + (ToyX(toy) < 0f ? 2.5f : -2.5f);
        Play play = Play.House(() =>
        {
            // GrownPet returns the seeding action, so the second pair of brackets is what runs it.
            // The extra seeds follow in the order given.
            Play.GrownPet(AnimalTypes.cat, x)();
            foreach (Action seed in seeds)
            {
                seed();
            }
        });
        play.SwipeToMiddle(Play.Object(toy));
        return play;
    }

    /// <summary>
    /// Gives the X a toy stands at, before any house exists to ask. The seesaw's seat goes by the
    /// position of the whole seesaw, and a name not listed falls through to the car's, so a new
    /// ride needs its own line here.
    /// </summary>
    private static float ToyX(string toy) => toy switch
    {
        HouseRides.PlaneName => HouseRides.PlanePosition.X,
        HouseRides.RockingHorseName => HouseRides.RockingHorsePosition.X,
        HouseRides.TrampolineName => HouseRides.TrampolinePosition.X,
        HouseRides.SeesawSeatName + "0" => HouseRides.SeesawPosition.X,
        HouseRides.SkateName => HouseRides.SkatePosition.X,
        HouseRides.TreadmillName => HouseRides.TreadmillPosition.X,
        _ => HouseRides.CarPosition.X,
    };

    public static TheoryData<string, float> Rides => new()
    {
        // Each toy and the longest its untouched ride may take once the pet is dropped on.
        { HouseRides.PlaneName, 12f },
        { HouseRides.RockingHorseName, 7f },
        { HouseRides.TrampolineName, 7f },
        { HouseRides.SeesawSeatName + "0", HouseRides.SeesawRideSeconds + 2f },
        { HouseRides.SkateName, 10f },
        { HouseRides.TreadmillName, 9f },
        { HouseRides.CarName, 16f },
    };

    /// <summary>
    /// One run per toy. The car's seed is given to all of them, as the house is built the same way
    /// whichever toy is tested.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rides))]
    public void APetDroppedOnARideTakesItIsSetDownOnTheFloorAndRidesAgainAfterTheCooldown(string name, float rideSeconds)
    {
        using Play play = HouseWithACatBy(name, HouseSeedChristmas.CarClaimed);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyBase toy = Play.Object(name).GetComponent<ToyBase>()!;
        // Marks the place in the sound record, so that the jump sound found below belongs to this
        // drop.
        int mark = Play.SoundMark();

        play.DragPet(cat, toy.SceneObject);
        Assert.True(play.Game.StepUntil(() => toy.state == ToyState.Equipped, 3f), $"the cat never sat on the {name}");
        Assert.Same(cat, toy.animal);
        Assert.Equal(AnimalState.InToy, cat.state);
        Assert.Contains(nameof(Sounds.AnimalJump), Play.SoundsSince(mark));

        // Walking again is the sign that the toy has let go. The toy must then have forgotten the
        // pet, or it could not take another.
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, rideSeconds), $"the {name} never let the cat go");
        Assert.Null(toy.animal);
        // On the floor a pet's height follows from its depth, so Y is compared with the value for
        // its Z, with 0.3 to spare.
        Assert.Equal(World.GetYFromZ(cat.Transform.Position.Z), cat.Transform.Position.Y, 0.3f);
        Assert.Same(World.instance!.gameParent!.Transform, cat.Transform.Parent);

        // Held up out of reach of the other toys until the cooldown is over and dropped on, it rides again.
        // A pet the seesaw launched walks as it lands: it is picked up once it stands on the floor.
        Assert.True(play.Game.StepUntil(() => cat.isGrounded, 3f), $"the cat never landed after the {name}");
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 15f), "the cat never walked again");
        Finger finger = play.PickUp(cat);
        // The pet is moved 200 towards the other half of the screen, which keeps the finger on it:
        // from the upper part at 500 of 720 it goes to 300. Holding there for 2.6 seconds lets the
        // cooldown pass.
        finger.MoveBy(new Vector2(0f, finger.At.Y > Engine.Device.Screen.Height / 2f ? -200f : 200f)).Hold(2.6f);
        // The carried pet trails the finger, so the finger rests on the toy until the pet has
        // caught up; lifted sooner, it would drop the pet short of the toy.
        finger.MoveTo(Play.PointOn(toy.SceneObject)).Hold(Play.CatchUpSeconds);
        finger.Lift();
        Assert.True(play.Game.StepUntil(() => toy.state == ToyState.Equipped, 3f), $"the cat did not get on the {name} again");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    /// <summary>
    /// Takes the treadmill through its speeds to the breakdown, then checks that the thrown cat can
    /// ride again and that the count of touches starts afresh.
    /// </summary>
    [Fact]
    public void ATouchedTreadmillSpeedsUpBreaksDownThrowsThePetAndTakesItAgainOnceItWalks()
    {
        using Play play = HouseWithACatBy(HouseRides.TreadmillName);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyTreadmill treadmill = Play.Object(HouseRides.TreadmillName).GetComponent<ToyTreadmill>()!;
        play.DragPet(cat, treadmill.SceneObject);
        Assert.True(play.Game.StepUntil(() => treadmill.state == ToyState.Equipped, 3f), "the cat never got on the treadmill");
        Assert.Equal(1, treadmill.clickCounter);

        // Dropped on, it runs at speed 1; three touches take it to top speed with smoke, the next breaks it.
        for (int speed = 2; speed <= 4; speed++)
        {
            Assert.Contains(nameof(Sounds.TreadmillTurnOn), play.SoundsOf(() => play.Tap(Play.PointOnBody(cat)), 0.2f));
            Assert.Equal(speed, treadmill.clickCounter);
        }

        Assert.True(treadmill.isMaxSpeed);
        Assert.NotNull(treadmill.smokeObj);
        // Kept before the breaking touch, since that touch already moves the cat.
        Vector3 before = cat.Transform.Position;
        Assert.Contains(nameof(Sounds.TreadmillBreakdown), play.SoundsOf(() => play.Tap(Play.PointOnBody(cat)), 0.3f));
        Assert.Null(treadmill.animal);
        Assert.Equal(ToyState.Empty, treadmill.state);
        Assert.NotEqual(AnimalState.InToy, cat.state);
        Assert.True(cat.Transform.Position.X < before.X, "the cat was not thrown off backwards");
        Assert.Same(World.instance!.gameParent!.Transform, cat.Transform.Parent);
        // While the cat lies thrown, its contact with the treadmill is ignored, so it cannot be
        // caught by the belt it has just left.
        Assert.True(Engine.Physics.Physics.GetIgnoreCollision(cat.myCollider!, treadmill.myCollider!));

        // It gets up by itself, and from then on its contact with the belt counts again.
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 15f), "the thrown cat never got up");
        // One more frame lets the treadmill notice that the cat walks; it then forgets the thrown
        // pet and turns the contact back on.
        play.Game.Step();
        Assert.Null(treadmill.thrownAnimal);
        Assert.False(Engine.Physics.Physics.GetIgnoreCollision(cat.myCollider!, treadmill.myCollider!));

        play.SwipeToMiddle(treadmill.SceneObject);
        play.DragPet(cat, treadmill.SceneObject);
        Assert.True(play.Game.StepUntil(() => treadmill.state == ToyState.Equipped, 3f), "the treadmill did not take the cat again");
        Assert.Equal(1, treadmill.clickCounter);
    }

    /// <summary>
    /// Seats two pets on one beam. With one pet the beam stays still, with two it tilts, and at the
    /// end of its travel the pet on seat 1 is thrown up while the cat keeps its seat.
    /// </summary>
    [Fact]
    public void TwoPetsOnTheSeesawTiltItAndTheEndSeatLaunchesItsPet()
    {
        using Play play = Play.House(() => HouseSeed.GrownPets(
            (AnimalTypes.cat, HouseRides.SeesawPosition.X + 2f, 1.5f), (AnimalTypes.puppy, HouseRides.SeesawPosition.X + 3f, 1f)));
        ToySeesaw seesaw = Play.Object(HouseRides.SeesawName).GetComponent<ToySeesaw>()!;
        play.SwipeToMiddle(seesaw.SceneObject);
        ToySeesawBase seat0 = seesaw.seats[0]!, seat1 = seesaw.seats[1]!;
        AnimalBehaviour cat = World.instance!.animals.Single(a => a.initAs == AnimalTypes.cat);
        AnimalBehaviour puppy = World.instance.animals.Single(a => a.initAs == AnimalTypes.puppy);

        play.DragPet(cat, seat0.SceneObject);
        Assert.True(play.Game.StepUntil(() => seat0.state == ToyState.Equipped, 3f), "the cat never sat on seat 0");
        // The angle with one pet aboard is the measure for both checks: unchanged after a second
        // alone, changed after a second with the puppy.
        float still = seesaw.pivotTransform!.LocalEulerAngles.Z;
        play.Game.StepSeconds(1f);
        Assert.Equal(still, seesaw.pivotTransform.LocalEulerAngles.Z, 0.01f);

        // The puppy may have walked into another toy meanwhile: it is carried once it walks again.
        Assert.True(play.Game.StepUntil(() => puppy.state == AnimalState.Walking, 15f), "the puppy never walked again");
        play.DragPet(puppy, seat1.SceneObject);
        Assert.True(play.Game.StepUntil(() => seat1.state == ToyState.Equipped, 3f), "the puppy never sat on seat 1");
        play.Game.StepSeconds(1f);
        Assert.NotEqual(still, seesaw.pivotTransform.LocalEulerAngles.Z, 0.01f);

        // At the +1 end seat 1 launches its pet up and it lands; the beam turns back.
        Assert.True(play.Game.StepUntil(() => seesaw.midair, 20f), "the beam never reached its end");
        // Read at the moment of the launch, so the puppy's height is compared with the seat's
        // place at the beam's end.
        float seatY = seat1.SeatPosition.Y;
        Assert.True(play.Game.StepUntil(() => puppy.Transform.Position.Y > seatY + 1.5f, 1f), "the puppy was not launched");
        Assert.True(play.Game.StepUntil(() => !seesaw.midair, 2f));
        // With the flight over, the side has gone from +1 to -1, which is the beam heading back.
        Assert.Equal(-1, seesaw.side);
        Assert.Equal(ToyState.Equipped, seat0.state);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    /// <summary>
    /// Without a touch the bounces are plain. A touch adds the bonus height to the usual jump and
    /// gives the next bounce a turn, picked from four possible angles.
    /// </summary>
    [Fact]
    public void ATouchOnABouncingPetsTrampolineMakesTheNextBounceAHigherTrickWithACheer()
    {
        using Play play = HouseWithACatBy(HouseRides.TrampolineName);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyTrampoline trampoline = Play.Object(HouseRides.TrampolineName).GetComponent<ToyTrampoline>()!;
        play.DragPet(cat, trampoline.SceneObject);
        Assert.True(play.Game.StepUntil(() => trampoline.state == ToyState.Equipped, 3f), "the cat never got on the trampoline");
        Assert.False(trampoline.rotate);

        Assert.Contains(nameof(Sounds.AnimalYaaYY), play.SoundsOf(() => play.Tap(trampoline.SceneObject), 1f));
        Assert.True(trampoline.rotate, "the bounce after the touch is no trick");
        Assert.Equal(trampoline.trampolineJumpHeight + trampoline.bonusJumpHeight, trampoline.finalJumpHeight);
        Assert.Contains(trampoline.bonusRotation, new[] { 180f, 360f, -360f, 720f });
    }

    /// <summary>
    /// Handles the car in both its states: empty it is dragged along the floor, with a pet aboard
    /// the same touch makes it honk.
    /// </summary>
    [Fact]
    public void AnEmptyCarFollowsTheFingerAndARiddenCarHonksAndFlashesAtATouch()
    {
        using Play play = HouseWithACatBy(HouseRides.CarName, HouseSeedChristmas.CarClaimed);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyCar car = Play.Object(HouseRides.CarName).GetComponent<ToyCar>()!;
        float x = car.Transform.Position.X;
        float y = car.Transform.Position.Y;
        Finger finger = play.Press(car.SceneObject);
        finger.MoveBy(new Vector2(-90f, -40f)).Hold(0.3f);
        finger.Lift();
        Assert.True(car.Transform.Position.X < x - 0.5f, "the empty car did not follow the finger");
        // The finger also moved 40 vertically, yet the car's height stays the same: an empty car
        // follows sideways alone.
        Assert.Equal(y, car.Transform.Position.Y, 0.001f);

        play.SwipeToMiddle(car.SceneObject);
        play.DragPet(cat, car.SceneObject);
        Assert.True(play.Game.StepUntil(() => car.state == ToyState.Equipped, 3f), "the cat never got in the car");
        Assert.Contains(HouseRides.CarHonkSound, play.SoundsOf(() => play.Tap(car.SceneObject), 0.1f));
        Assert.True(car.lights!.SceneObject.ActiveSelf, "no lights at the honk");
        // The touch sets this timer back to zero, so just after the honk it has counted no more
        // than the short time listened.
        Assert.Equal(0f, car.lastInteractionTimer, 0.2f);
    }
}
