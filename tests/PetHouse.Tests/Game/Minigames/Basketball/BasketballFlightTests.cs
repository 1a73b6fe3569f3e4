/*
 * Steps real physics until a pet's state changes, then reads the state, the coins paid, the queue
 * and the level. Court gives a floor and a running game, Hoop adds the triggers of a basket, and
 * each test places further boxes and pets itself. StepUntil takes a limit in frames, at 60 to the
 * second, so a flight that goes wrong fails instead of running on. Boxes differ only in name,
 * place and size, so their names matter to the outcome.
 */
using System.Numerics;
using PetHouse.Game.Minigames.Basketball;
using Xunit;
using static PetHouse.Tests.Game.Minigames.Basketball.TestCourt;

namespace PetHouse.Tests.Game.Minigames.Basketball;

/// <summary>
/// The pet ball's outcomes on engineered drops under the engine's physics: through the hoop and the
/// reward zone, onto the ground, onto the board, and out at a side.
/// </summary>
public sealed class BasketballFlightTests
{
    private static TestCourt Court()
    {
        var court = new TestCourt([9]);
        // The box is 1 high and centred at -0.5, so its top is at y 0, the height at which a
        // resting pet's origin lies.
        Solid("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 6f));
        court.Game.state = BasketballGameState.Gameplay;
        return court;
    }

    /// <summary>
    /// Stacks three separate triggers that a falling pet meets in turn. For y 4 they span 3.9 to
    /// 4.1, 3.3 to 3.8 and 2.7 to 3.0.
    /// </summary>
    private static void Hoop(float x, float y)
    {
        Trigger("basketLarge", new Vector3(x, y, 0f), new Vector3(2.2f, 0.2f, 4f));
        Trigger("bone2", new Vector3(x, y - 0.45f, 0f), new Vector3(1.9f, 0.5f, 4f));
        Trigger("reward", new Vector3(x, y - 1.15f, 0f), new Vector3(2.4f, 0.3f, 4f));
    }

    [Fact]
    public void AStraightDropThroughTheHoopPaysSettlesHalfASecondAfterLandingAndMovesOnALevel()
    {
        using TestCourt court = Court();
        Hoop(0f, 4f);
        court.Reward.SetUp(2);
        // Added before the flying pet and so ahead of it in the queue, which keeps the game
        // supplied with a next pet once this flight is over.
        court.AddWaitingPet();
        BasketballAnimal pet = court.AddFlyingPet(new Vector3(0f, 5.5f, 0f));

        Assert.True(court.Harness.StepUntil(() => pet.state == BasketballAnimalState.AddToRow, 120), $"the pet is {pet.state}");
        // The reward of 2 is paid as two single coins, already by the time the pet enters
        // AddToRow. The level does not move until the pet has come to rest.
        Assert.Equal([1, 1], court.Coins.Paid);
        Assert.False(pet.clearShot);
        Assert.Equal(0, court.Game.currentLevel);

        // It lands, bounces and rests: the level moves on once the last contact has lasted 0.5 s.
        Assert.True(court.Harness.StepUntil(() => court.Game.currentLevel == 1, 300), "the scored pet never came to rest");
        // A scored pet is kept and goes to the back of the queue to be used again.
        Assert.Equal(pet, court.Game.gamePlayAnimals[^1]);
        Assert.Equal(BasketballAnimalState.MoveToTarget, pet.state);
    }

    [Fact]
    public void StandingOnTheGroundBeforeTheShotDoesNotCountAsRestingAfterIt()
    {
        using TestCourt court = Court();
        Hoop(0f, 4f);
        court.Reward.SetUp(1);
        court.AddWaitingPet();
        BasketballAnimal pet = court.AddFlyingPet(new Vector3(0f, 0f, 0f));
        // The pet stands on the ground for a full second before the shot, twice the rest that
        // would settle a scored pet.
        pet.state = BasketballAnimalState.Ready;
        court.Harness.StepSeconds(1f);

        // Shot from above the hoop: it pays, lands, and must still rest half a second on the ground.
        pet.Transform.Position = new Vector3(0f, 5.5f, 0f);
        pet.ShootFromCannon();
        Assert.True(court.Harness.StepUntil(() => pet.state == BasketballAnimalState.AddToRow, 120), $"the pet is {pet.state}");
        Assert.True(court.Harness.StepUntil(() => pet.Transform.Position.Y < 0.05f, 120), "the pet never landed");
        // 0.3 s is short of the 0.5 s needed, so the level can have moved by now only if the
        // second before the shot had been counted.
        court.Harness.StepSeconds(0.3f);
        Assert.Equal(0, court.Game.currentLevel);
        Assert.True(court.Harness.StepUntil(() => court.Game.currentLevel == 1, 120), "the scored pet never came to rest");
    }

    [Fact]
    public void PassingTheRewardZoneWithoutTheHoopPaysNothingAndTheGroundLosesThePet()
    {
        using TestCourt court = Court();
        // Only the lowest trigger of a hoop is placed, so the pet reaches the reward zone without
        // having passed a basket. Three coins are set up, which makes the empty Paid list
        // meaningful.
        Trigger("reward", new Vector3(0f, 3f, 0f), new Vector3(2.4f, 0.3f, 4f));
        court.Reward.SetUp(3);
        court.AddWaitingPet();
        BasketballAnimal pet = court.AddFlyingPet(new Vector3(0f, 5.5f, 0f));

        Assert.True(court.Harness.StepUntil(() => pet.state != BasketballAnimalState.InAir, 200), "the pet never landed");
        Assert.Equal(BasketballAnimalState.RemoveFromScreen, pet.state);
        Assert.Empty(court.Coins.Paid);
        Assert.DoesNotContain(pet, court.Game.gamePlayAnimals);

        // At rest on the ground it walks off to the right, and is removed there.
        Assert.True(court.Harness.StepUntil(() => pet.state == BasketballAnimalState.MoveOffScreen, 200), $"the lost pet is {pet.state}");
        Assert.True(court.Harness.StepUntil(() => pet.state == BasketballAnimalState.Removed, 600), $"the lost pet is {pet.state}");
        // Removal puts the pet back where it began, and losing it leaves the level alone.
        Assert.Equal(pet.beginPos, pet.Transform.Position);
        Assert.Equal(0, court.Game.currentLevel);
    }

    [Fact]
    public void AScoredPetRestingOnTheBoardSettlesAfterASecondAndAHalf()
    {
        using TestCourt court = Court();
        Hoop(0f, 6f);
        court.Reward.SetUp(1);
        // The board's top is at 3.2, so a pet 1.2 tall rests with its head at 4.4, below the
        // reward zone that starts at 4.7. It has therefore been paid before it lands.
        Solid("board", new Vector3(0f, 3f, 0f), new Vector3(3f, 0.4f, 4f));
        court.AddWaitingPet();
        BasketballAnimal pet = court.AddFlyingPet(new Vector3(0f, 7.5f, 0f));

        Assert.True(court.Harness.StepUntil(() => pet.state == BasketballAnimalState.AddToRow, 120), $"the pet is {pet.state}");
        // Waits until the pet is nearly still and its timer is running, so that the time measured
        // next is rest and not bouncing.
        Assert.True(court.Harness.StepUntil(() => pet.rb!.Velocity.Length() < 0.05f && pet.stuckStayTimer > 0f, 200), "the pet never came to rest on the board");
        // 1.2 s is still under the 1.5 s a board needs. The 60 frames allowed afterwards bring the
        // total to 2.2 s, which is enough.
        court.Harness.StepSeconds(1.2f);
        Assert.Equal(0, court.Game.currentLevel);
        Assert.True(court.Harness.StepUntil(() => court.Game.currentLevel == 1, 60), "resting on the board never settled");
    }

    [Fact]
    public void APetLeavingThroughASideWallIsRemovedAtOnceWithoutWalking()
    {
        using TestCourt court = Court();
        Trigger("RightWallTrigger", new Vector3(5f, 3f, 0f), new Vector3(1f, 40f, 4f));
        court.AddWaitingPet();
        BasketballAnimal pet = court.AddFlyingPet(new Vector3(3f, 3f, 0f));
        // A start point far from the flight, so that being put back there cannot be confused with
        // staying in place.
        pet.beginPos = new Vector3(-12f, 0f, 0f);
        // The ball's right edge is at 3.6 and the trigger begins at 4.5, so at speed 12 it is
        // reached in about 0.075 s.
        pet.rb!.Velocity = new Vector3(12f, 2f, 0f);

        Assert.True(court.Harness.StepUntil(() => pet.state != BasketballAnimalState.InAir, 60), "the pet never left");
        // The first state seen after InAir is already Removed, which shows that neither
        // RemoveFromScreen nor MoveOffScreen lasted a frame.
        Assert.Equal(BasketballAnimalState.Removed, pet.state);
        Assert.Equal(pet.beginPos, pet.Transform.Position);
        Assert.DoesNotContain(pet, court.Game.gamePlayAnimals);
    }
}
