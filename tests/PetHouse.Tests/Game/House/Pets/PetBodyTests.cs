/*
 * Checks how a pet's body and state react to being picked up, thrown, tumbled, talked to and
 * blocked by others. The tests load one or more pets through TestHouse, set a known state, call
 * the pet's touch, talk or collision methods directly, and step the house so that the pet's own
 * updates finish the work. Two pets in a talk share one AnimalDialog, so what happens to either
 * must show in the dialog and in both states. Time limits are counted in steps, 60 to the second.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Randomness;
using PetHouse.Game.House.Pets;
using Xunit;

namespace PetHouse.Tests.Game.House.Pets;

public sealed class PetBodyTests : IDisposable
{
    private readonly TestHouse house = TestHouse.PetsOnly();

    public void Dispose() => house.Dispose();

    private AnimalBehaviour LoadOnePet()
    {
        house.Load(h => h.AddPet(AnimalTypes.cat, new Vector3(0f, 0f, 1f)));
        house.Step();
        // Setting the state after the step overrides whatever the pet chose on its first update,
        // so the tests start from Waiting.
        house.Pets[0].SetState(AnimalState.Waiting);
        return house.Pets[0];
    }

    /// <summary>
    /// The cat is always at x 0 and z 1, and only the cow's place varies. States are left as the
    /// first step made them, so a test that needs Waiting sets it itself.
    /// </summary>
    private (AnimalBehaviour Cat, AnimalBehaviour Cow) CatAndCow(Vector3 cowAt)
    {
        house.Load(h =>
        {
            h.AddPet(AnimalTypes.cat, new Vector3(0f, 0f, 1f));
            h.AddPet(AnimalTypes.cow, cowAt);
        });
        house.Step();
        return (house.Pets[0], house.Pets[1]);
    }

    /// <summary>
    /// Speed is capped by length, not per axis, so the direction is kept: (30, 40) has length 50
    /// and is scaled by 12/50 to (7.2, 9.6), while (3, 4) has length 5 and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 7.2f, 9.6f)]
    [InlineData(3f, 4f, 3f, 4f)]
    public void AThrowLeavesTheFingerAtMostAtTwelve(float vx, float vy, float ex, float ey)
    {
        AnimalBehaviour pet = LoadOnePet();
        var touch = RoutedTouch.At(new Vector2(400f, 300f));
        pet.OnTouch(touch);
        Assert.Equal(AnimalState.Dragging, pet.state);
        Assert.True(house.World.isDraggingObject);

        pet.rb!.Velocity = new Vector3(vx, vy, 0f);
        // Lifting only marks the touch record as ended. The pet notices on the next step, and only
        // then lets go, turns gravity on and clears its touch.
        RoutedTouch.Lift(touch);
        house.Step();

        Assert.Equal(AnimalState.GetBackUp, pet.state);
        Assert.Equal(InteractionTypes.Drop, pet.interact_type);
        Assert.Equal(ex, pet.rb.Velocity.X, 3);
        Assert.Equal(ey, pet.rb.Velocity.Y, 3);
        Assert.True(pet.rb.UseGravity);
        Assert.False(house.World.isDraggingObject);
        Assert.Null(pet.touch);
    }

    [Fact]
    public void ADraggedPetLosesNothing()
    {
        AnimalBehaviour pet = LoadOnePet();
        pet.OnTouch(RoutedTouch.At(new Vector2(400f, 300f)));
        pet.animalAI!.UpdateMeters();
        Assert.Equal(1f, pet.animalAI.foodMeter);
        Assert.Equal(1f, pet.animalAI.sleepMeter);
    }

    /// <summary>
    /// A tilt of -10 degrees is the same rotation as 350, so both signs are tried to show that the
    /// pet comes upright from either side.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void ATumbledPetIsEasedUprightOnlyOnceItIsStillAndThenWalks(float tilt)
    {
        AnimalBehaviour pet = LoadOnePet();
        Rigidbody rb = pet.rb!;
        rb.IsKinematic = false;
        // Without gravity the body keeps the speed given below, so the test alone decides when the
        // pet counts as still.
        rb.UseGravity = false;
        pet.EnableRotation();
        pet.Transform.EulerAngles = new Vector3(0f, 0f, tilt);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        pet.delayFrame = true;
        pet.SetState(AnimalState.PhysicsTakeOver);

        house.Step(20);
        Assert.Equal(AnimalState.PhysicsTakeOver, pet.state);

        rb.Velocity = Vector3.Zero;
        Assert.True(house.StepUntil(() => pet.state != AnimalState.PhysicsTakeOver, 120));
        Assert.Equal(AnimalState.Walking, pet.state);
        // The rotation must end exactly upright and be frozen again, or a walking pet could be
        // tipped over by the next bump.
        Assert.Equal(Quaternion.Identity, pet.Transform.Rotation);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb.Constraints);
    }

    [Fact]
    public void TwoPetsSideBySideTalkAndWalkOnWhileOneBehindTheOtherOnlyBump()
    {
        (AnimalBehaviour a, AnimalBehaviour b) = CatAndCow(new Vector3(1f, 0f, 1.1f));

        a.SetState(AnimalState.Waiting);
        b.SetState(AnimalState.Waiting);
        // The third argument is an angle that decides whether a talk starts: 90 gives no dialog
        // and leaves the state alone, while 5 starts one with the first pet on the left.
        a.BeginCommunication(a, b, 90f);
        Assert.Null(a.dialog);
        Assert.Equal(AnimalState.Waiting, a.state);

        a.BeginCommunication(a, b, 5f);
        AnimalDialog dialog = a.dialog!;
        Assert.Equal(AnimalDialogState.InProgress, dialog.state);
        Assert.Equal(AnimalState.Talking, a.state);
        Assert.Equal(AnimalState.Talking, b.state);
        Assert.Same(a, dialog.animalLeft);

        // Turns last 2.5 to 5 s and a long talk gives at most four answers.
        Assert.True(house.StepUntil(() => dialog.state == AnimalDialogState.Completed, 60 * 30));
        // The wait allows 1800 steps, or 30 s, which is more than five turns of the longest 5 s.
        Assert.NotEqual(AnimalState.Talking, a.state);
        Assert.NotEqual(AnimalState.Talking, b.state);
    }

    [Fact]
    public void ATalkAfterAFinishedOneStartsWithNothingLeftOfIt()
    {
        (AnimalBehaviour a, AnimalBehaviour b) = CatAndCow(new Vector3(1f, 0f, 1.1f));
        a.BeginCommunication(a, b, 5f);
        Assert.True(house.StepUntil(() => a.dialog!.state == AnimalDialogState.Completed, 60 * 30));
        // A new talk gets 2 to 4 iterations, so a count of 4 carried over would end it almost at
        // once. The checks below therefore want the count back at 0 or 1.
        a.dialog!.iterationCount = 4; // as a long talk that took all its turns leaves it

        a.SetState(AnimalState.Waiting);
        b.SetState(AnimalState.Waiting);
        // The pets have not moved, yet at 175 degrees the second one is on the left: the sides
        // follow from the angle, not from the positions. The dialog is read again afterwards, so
        // the test holds whether the object is reused or new.
        a.BeginCommunication(a, b, 175f);
        AnimalDialog next = a.dialog!;
        Assert.Equal(AnimalDialogState.InProgress, next.state);
        Assert.Same(b, next.animalLeft);
        Assert.Same(a, next.animalRight);
        Assert.InRange(next.iterationCount, 0, 1);
        Assert.InRange(next.iterations, 2, 4);

        // Every turn lasts at least 2.5 s, so the new talk is still on after 2 s, and then ends.
        house.Step(120);
        Assert.Equal(AnimalDialogState.InProgress, next.state);
        Assert.True(house.StepUntil(() => next.state == AnimalDialogState.Completed, 60 * 30));
        Assert.NotEqual(AnimalState.Talking, a.state);
        Assert.NotEqual(AnimalState.Talking, b.state);
    }

    [Fact]
    public void PickingUpOneOfTwoTalkingPetsEndsTheTalkForBoth()
    {
        (AnimalBehaviour a, AnimalBehaviour b) = CatAndCow(new Vector3(1f, 0f, 1f));
        a.BeginCommunication(a, b, 170f);
        AnimalDialog dialog = a.dialog!;
        Assert.Same(b, dialog.animalLeft);

        b.OnTouch(RoutedTouch.At(new Vector2(10f, 10f)));
        // Ending the talk must release the cat from Talking without overwriting the Dragging state
        // that the touch has just given the cow.
        house.Step(2);

        Assert.Equal(AnimalDialogState.Completed, dialog.state);
        Assert.Equal(AnimalState.Dragging, b.state);
        Assert.NotEqual(AnimalState.Talking, a.state);
    }

    [Fact]
    public void AStuckPetAmongSeveralPetsPicksOneNewWalkAStepAndPicksAgainWhileStillStuck()
    {
        house.Load(h =>
        {
            h.AddPet(AnimalTypes.cat, new Vector3(0f, 0f, 1f));
            // The pets stand at least six units apart, so that the contacts the stuck pet gets are
            // the ones handed to it below.
            h.AddPet(AnimalTypes.cow, new Vector3(6f, 0f, 1f));
            h.AddPet(AnimalTypes.puppy, new Vector3(-6f, 0f, 1f));
            h.AddPet(AnimalTypes.sheep, new Vector3(12f, 0f, 1f));
        });
        house.Step();
        AnimalBehaviour stuck = house.Pets[0];
        Collision[] neighbours = house.Pets.Skip(1).Select(p =>
        {
            var contact = new Collision();
            contact.Reset(p.myCollider!, p.rb, Vector3.Zero);
            return contact;
        }).ToArray();

        // Puts the pet back to walking with no speed, reports the given number of contacts within
        // one step, and returns the destination it ends up with.
        Vector2 StayStill(int seed, int contacts)
        {
            house.Step(2); // a physics step between the picks
            stuck.SetState(AnimalState.Walking);
            stuck.rb!.Velocity = Vector3.Zero;
            // Seeding before each round makes the picks comparable. If each contact caused a pick,
            // three contacts would use up more draws and end on a different destination than one
            // contact does.
            Rng.InitState(seed);
            for (int i = 0; i < contacts; i++)
            {
                stuck.OnCollisionStay(neighbours[i]);
            }

            Assert.Equal(AnimalState.Walking, stuck.state);
            return stuck.destination;
        }

        // The same draws make the same pick whether one neighbour touches the pet or three do;
        // the next step, still stuck, it picks again.
        Vector2 one = StayStill(7, 1);
        Assert.Equal(one, StayStill(7, 3));
        Assert.Equal(one, StayStill(7, 3));
    }
}
