/*
 * Checks that a pit full of balls settles within its walls without deep overlaps, and that a run
 * can be repeated exactly. Both tests get their balls from BallPit, step a world they own and
 * compare positions or speeds.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class StackingTests
{
    private static void AssertSettledInside(List<Rigidbody> balls)
    {
        foreach (Rigidbody b in balls)
        {
            Assert.True(BallPit.InsideWalls(b.Position), $"{b.Name} at {b.Position}");
            Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} still moving at {b.Velocity}");
        }

        // Starting j after i visits each pair once and never compares a ball with itself.
        for (int i = 0; i < balls.Count; i++)
        {
            for (int j = i + 1; j < balls.Count; j++)
            {
                // Centre distance less two radii is negative when the balls overlap; up to 0.03 is
                // accepted.
                float gap = Vector3.Distance(balls[i].Position, balls[j].Position) - 2f * BallPit.BallRadius;
                Assert.True(gap > -0.03f, $"{balls[i].Name} and {balls[j].Name} overlap by {-gap}");
            }
        }
    }

    [Fact]
    public void TheBallPitSettlesAndStaysWithinItsWalls()
    {
        using var world = new World3D();
        List<Rigidbody> balls = BallPit.Build(world);

        world.Seconds(5f);
        AssertSettledInside(balls);
        Vector3[] settled = balls.Select(b => b.Position).ToArray();
        world.Seconds(5f);
        for (int i = 0; i < balls.Count; i++)
        {
            Assert.True(Vector3.Distance(settled[i], balls[i].Position) < 0.02f, $"{balls[i].Name} crept from {settled[i]} to {balls[i].Position}");
        }

        // Kicked upward, as the game does, they come down and settle again.
        for (int i = 0; i < balls.Count; i += 3)
        {
            // The sideways part varies with the index, from -0.2 for ball 0 to 0.2 for ball 9, so
            // the balls do not all rise straight up.
            balls[i].AddForce(new Vector3(0.1f * (i % 5 - 2), 3f, 0f), ForceMode.Impulse);
        }

        world.Seconds(6f);
        AssertSettledInside(balls);
    }

    [Fact]
    public void TheSameSceneAndInputsGiveIdenticalResults()
    {
        Vector3[] Run()
        {
            // The world is disposed when Run returns, so the second run starts in a fresh one.
            using var world = new World3D();
            List<Rigidbody> balls = BallPit.Build(world);
            world.Seconds(1f);
            balls[3].AddForce(new Vector3(0.5f, 2f, 0.1f), ForceMode.Impulse);
            world.Seconds(1f);
            return balls.Select(b => b.Position).Concat(balls.Select(b => b.Velocity)).ToArray();
        }

        Vector3[] first = Run();
        Vector3[] second = Run();
        // Compares without tolerance: one differing bit of rounding that changes a value fails the
        // test.
        Assert.Equal(first, second);
    }
}
