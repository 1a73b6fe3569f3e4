/*
 * Drives a cannon that SeatedPet wires up by hand on a TestCourt, with barrel, seat and loaded pet
 * already in the states a shot needs. One test steps frames and samples the barrel's angle,
 * another fires through EndRemove and reads the pet's velocity. The angle and arc helpers are
 * static and are called without a scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using PetHouse.Game.Minigames.Basketball;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Basketball;

/// <summary>The cannon's sweep in the tap scheme, the upright shot, and its angle and arc helpers.</summary>
public sealed class BasketballCannonTests
{
    /// <summary>
    /// The seat is a child of the barrel, so it swings with it. AddFlyingPet returns a pet in the
    /// air, so its state is set back to Ready and its body made kinematic to keep physics from
    /// moving it before the shot.
    /// </summary>
    private static (BasketballCannon Cannon, BasketballAnimal Pet) SeatedPet(TestCourt court, ControllType scheme)
    {
        var cannonObject = new SceneObject("Cannon");
        BasketballCannon cannon = cannonObject.AddComponent<BasketballCannon>();
        var barrel = new SceneObject("Barrel", cannonObject);
        cannon.pivotRotTransform = barrel.Transform;
        var seat = new SceneObject("Seat", barrel);
        seat.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        cannon.toySnapPosition = seat.Transform;
        cannon.controlType = scheme;
        BasketballAnimal pet = court.AddFlyingPet(Vector3.Zero);
        pet.state = BasketballAnimalState.Ready;
        pet.rb!.IsKinematic = true;
        cannon.animal = pet;
        cannon.state = CannonSeatState.Equipped;
        court.Game.state = BasketballGameState.Gameplay;
        return (cannon, pet);
    }

    /// <summary>
    /// Euler angles are read as 0 to 360, so a barrel at -50 reads 310 and is turned back here: 310
    /// - 360 = -50.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void TheTapSchemeSweepsBetweenMinusFiftyAndMinusTenOnceEveryEightSeconds()
    {
        using var court = new TestCourt([9]);
        (BasketballCannon cannon, _) = SeatedPet(court, ControllType.UserButtonClick);
        // Both start values lie beyond the opposite end of the sweep, so the first sample replaces
        // them. The 480 frames at 60 a second cover one full period.
        float low = 0f, high = -90f;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            court.Harness.Step();
            float angle = Signed(cannon.pivotRotTransform!.EulerAngles.Z);
            low = MathF.Min(low, angle);
            high = MathF.Max(high, angle);
        }

        Assert.Equal(-50f, low, 0.5f);
        Assert.Equal(-10f, high, 0.5f);

        // The clock starts again at 0 where the barrel is back at -50, without a jump.
        court.Harness.StepSeconds(0.05f);
        Assert.Equal(-50f, Signed(cannon.pivotRotTransform!.EulerAngles.Z), 1f);
    }

    [Fact]
    public void AShotWithTheBarrelExactlyUprightLeavesAtHalfADegree()
    {
        using var court = new TestCourt([9]);
        (BasketballCannon cannon, BasketballAnimal pet) = SeatedPet(court, ControllType.UserRotateCannon);
        cannon.EndRemove();
        Assert.Equal(BasketballAnimalState.InAir, pet.state);
        Assert.Equal(CannonSeatState.Empty, cannon.state);
        Vector3 v = pet.rb!.Velocity;
        Assert.Equal(10f, v.Length(), 0.01f);
        // X comes first, so the angle is measured from straight up and a negative value leans
        // left: at speed 10, v.X is about -0.087.
        Assert.Equal(-0.5f, MathF.Atan2(v.X, v.Y) * 180f / MathF.PI, 0.01f);
    }

    /// <summary>
    /// Results are in 0 to 360. For example, 200 counts as -160, is limited to -60 and comes back
    /// as 300.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(75f, 60f)]
    [InlineData(-30f, 330f)]
    [InlineData(-75f, 300f)]
    [InlineData(300f, 300f)]
    [InlineData(200f, 300f)]
    public void ClampAngleKeepsTheBarrelWithinSixtyDegreesOfUpright(float angle, float expected) =>
        Assert.Equal(expected, BasketballCannon.ClampAngle(angle, -60f, 60f));

    [Fact]
    public void TheLoadingHopRisesByItsHeightHalfwayAndEndsOnTheSeat()
    {
        var start = new Vector3(-5f, -4f, 0f);
        var end = new Vector3(-4f, -2.4f, 0f);
        Assert.Equal(start, BasketballCannon.Parabola(start, end, 2f, 0f));
        Assert.Equal(end, BasketballCannon.Parabola(start, end, 2f, 1f));
        Vector3 half = BasketballCannon.Parabola(start, end, 2f, 0.5f);
        // Halfway between -4 and -2.4 is -3.2, and the hop's height of 2 lifts that to -1.2.
        Assert.Equal(MathX.Lerp(start.Y, end.Y, 0.5f) + 2f, half.Y, 0.001f);
    }
}
