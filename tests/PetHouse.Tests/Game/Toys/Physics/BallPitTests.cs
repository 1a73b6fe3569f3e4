/*
 * Checks a toy ball pit inside a bare scene that a harness steps by hand. The helper only wires
 * the pit and a ball template together; the balls are read after the first step, so the tests step
 * one frame before touching them. From there one test compares the grid of made balls, one calls
 * the landing handler and reads velocities, and one moves a ball away and steps the clock to see
 * when it returns. xUnit builds a new instance per test case, so the harness is started and
 * disposed around each case.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Testing;
using PetHouse.Game.Toys.Physics;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Physics;

/// <summary>The pit's balls: where they are made, how a landing kicks them and how a lost one comes back.</summary>
public sealed class BallPitTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public BallPitTests() => game.BuildScene("Pit", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The pit's fields are filled in after the component is added, so they must be set before the
    /// caller's first step. The template itself is inactive, while the balls made from it are
    /// expected to be active.
    /// </summary>
    private static ToyBallPit Pit(Vector3 at, int balls, bool physical)
    {
        var go = new SceneObject("Pit");
        go.Transform.Position = at;
        ToyBallPit pit = go.AddComponent<ToyBallPit>();
        var template = new SceneObject("Ball", go);
        template.SetActive(false);
        BallPitBall ball = template.AddComponent<BallPitBall>();
        if (physical)
        {
            template.AddComponent<CircleCollider2D>().Radius = 0.14f;
            ball.rb = template.AddComponent<Rigidbody2D>();
            // The kick test divides by this same 0.2 to get its expected speed, so change both
            // together. Gravity is off so that falling adds nothing to the measured velocity.
            ball.rb.Mass = 0.2f;
            ball.rb.GravityScale = 0f;
        }

        pit.ball = template;
        pit.ballCount = balls;
        pit.ballParent = new SceneObject("Balls", go).Transform;
        return pit;
    }

    [Fact]
    public void TwentyBallsAreMadeInTwoFullRowsOfEightAndAThirdOfFourInFrontOfThePit()
    {
        ToyBallPit pit = Pit(new Vector3(5f, 1f, 2f), 20, physical: false);
        game.Step(1, TestFrame.Time);

        Assert.Equal(20, pit.balls.Length);
        for (int i = 0; i < 20; i++)
        {
            // Column is i % 8 and row is the integer i / 8. Ball 11 is column 3 of row 1: x = 5 +
            // 0.9 - 1 = 4.9 and y = 1 + 0.6 = 1.6.
            Vector3 expected = new(5f + i % 8 * 0.3f - 1f, 1f + i / 8 * 0.6f, 2.6f);
            Assert.True(Vector3.Distance(expected, pit.balls[i].Transform.Position) < 1e-4f, $"ball {i} at {pit.balls[i].Transform.Position}, not {expected}");
            Assert.Same(pit.ballParent, pit.balls[i].Transform.Parent);
            Assert.Same(pit.Transform, pit.balls[i].pit);
            Assert.True(pit.balls[i].SceneObject.ActiveSelf);
        }

        // Rounding merges heights that differ only by float error. GroupBy keeps the order in
        // which keys first appear, so the counts follow the array from the bottom row up.
        Assert.Equal(new[] { 8, 8, 4 }, pit.balls.GroupBy(b => MathF.Round(b.Transform.Position.Y, 2)).Select(g => g.Count()));
    }

    [Theory]
    [InlineData("a touch hop", false, 1f)]
    [InlineData("a hop by itself", true, 0.5f)]
    public void ALandingKicksOnlyTheBallsNearThePitUpwardsAtItsStrength(string why, bool low, float share)
    {
        ToyBallPit pit = Pit(Vector3.Zero, 20, physical: true);
        pit.ballForce = 0.4f;
        game.Step(1, TestFrame.Time);
        foreach (BallPitBall b in pit.balls)
        {
            // Clears any motion left from the first frame, so a velocity seen later can only come
            // from the landing.
            b.rb!.Velocity = Vector2.Zero;
        }

        pit.isLowJump = low;
        pit.JumpEnded();

        // Speed is impulse over mass: 0.4 * 1 / 0.2 = 2 for a touch hop, and half of that, 1, for
        // a low one.
        float speed = pit.ballForce * share / 0.2f;
        // The loop below skips balls at rest, so without this check it would pass even if nothing
        // had been kicked.
        Assert.Contains(pit.balls, b => b.rb!.Velocity != Vector2.Zero);
        foreach (BallPitBall b in pit.balls)
        {
            Vector2 v = b.rb!.Velocity;
            if (v == Vector2.Zero)
            {
                continue;
            }

            // The pit stands at the origin and no frame has run since the kick, so this length is
            // the ball's distance from the pit when it was kicked.
            Assert.True(b.Transform.Position.Length() < 1f, $"{why}: a ball {b.Transform.Position.Length()} away was kicked");
            Assert.Equal(speed, v.Length(), 3);
            Assert.True(v.Y >= MathF.Abs(v.X) * 0.5f - 1e-4f, $"{why}: kicked at {v}, not upwards");
        }
    }

    [Fact]
    public void ABallLeftFarFromThePitForItsReturnTimeIsPutBackAboveItAndTheClockIsNotRefilledByItself()
    {
        ToyBallPit pit = Pit(new Vector3(2f, 0f, 1f), 1, physical: false);
        game.Step(1, TestFrame.Time);
        BallPitBall ball = pit.balls[0];
        Vector3 home = pit.Transform.Position + new Vector3(0f, 1f, 0.75f);

        // Two seconds away, then back by itself for a while: its clock keeps the time it spent away.
        ball.Transform.Position = new Vector3(6f, 0f, 1f);
        game.StepSeconds(2f, TestFrame.Time);
        ball.Transform.Position = pit.Transform.Position;
        game.StepSeconds(1f, TestFrame.Time);
        // Three units from the pit, on the other side. With 2 s already counted, 0.8 s more makes
        // 2.8 and the ball stays; another 0.3 makes 3.1 and it goes home. A clock refilled while
        // the ball was near would still have time left here.
        ball.Transform.Position = new Vector3(-1f, 0f, 1f);
        game.StepSeconds(0.8f, TestFrame.Time);
        Assert.Equal(new Vector3(-1f, 0f, 1f), ball.Transform.Position);
        game.StepSeconds(0.3f, TestFrame.Time);
        Assert.Equal(home, ball.Transform.Position);

        // Put back, it starts a full three seconds again; just under 2 units away does not count.
        ball.Transform.Position = pit.Transform.Position + new Vector3(1.99f, 0f, 0f);
        game.StepSeconds(5f, TestFrame.Time);
        Assert.Equal(pit.Transform.Position + new Vector3(1.99f, 0f, 0f), ball.Transform.Position);
        ball.Transform.Position = new Vector3(10f, 0f, 1f);
        game.StepSeconds(2.9f, TestFrame.Time);
        Assert.Equal(new Vector3(10f, 0f, 1f), ball.Transform.Position);
        game.StepSeconds(0.2f, TestFrame.Time);
        Assert.Equal(home, ball.Transform.Position);
    }
}
