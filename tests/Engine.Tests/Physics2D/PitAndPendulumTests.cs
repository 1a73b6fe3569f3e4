/*
 * Runs small 2D physics scenes in a live engine and checks that piled balls come to rest, wake
 * when disturbed, and are stepped without allocating, and that a hinged body keeps a pendulum's
 * period. The tests build their bodies straight into an empty scene, advance time through the
 * harness, then read positions, speeds and sleep states back from the bodies. The allocation tests
 * first settle the scene through the harness, then call the current physics world directly, so
 * that the rest of a frame is not measured. That world is reached through a static property, so
 * the harness must be running before a test touches it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Physics2D;

/// <summary>Many balls stacked in a pit, and a hinged swing with its mass below the pivot.</summary>
public sealed class PitAndPendulumTests : IDisposable
{
    // The engine's fixed step: one physics step a frame.
    private const float Dt = 0.02f;
    private const float BallRadius = 0.14f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts its own
    /// engine here and ends it in Dispose; no bodies carry over from one case to the next.
    /// </summary>
    private readonly EngineHarness game = EngineHarness.Start();

    public PitAndPendulumTests() => game.BuildScene("Pit", _ => { });

    public void Dispose() => game.Dispose();

    // A U of three segments, 2.6 wide and 1 deep, and twenty balls above it in rows of eight.
    private static List<Rigidbody2D> FilledPit()
    {
        var pit = new SceneObject("Pit");
        pit.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-1.3f, 1f), new Vector2(-1.3f, 0f), new Vector2(1.3f, 0f), new Vector2(1.3f, 1f) };
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Ball" + i);
            // The integer division i / 8 picks the row and i % 8 the column: ball 19 is in row 2,
            // column 3, at (-0.1, 1.4). Columns 0.3 apart leave a gap of 0.02 between balls 0.28
            // across, so none start overlapping, and the outermost edge, 1.1 + 0.14 = 1.24, clears
            // the wall at 1.3.
            o.Transform.Position = new Vector3(i % 8 * 0.3f - 1f, 0.2f + i / 8 * 0.6f, 0f);
            o.AddComponent<CircleCollider2D>().Radius = BallRadius;
            Rigidbody2D rb = o.AddComponent<Rigidbody2D>();
            rb.Mass = 0.2f;
            balls.Add(rb);
        }

        return balls;
    }

    /// <summary>
    /// Checks rest by speed and place, not by sleep. Centres may lie 0.02 past where a ball would
    /// just touch a wall (x within 1.18 of the middle) and 0.03 below floor contact, which leaves
    /// room for slight overlap in the contacts. The default top is the height of the walls in
    /// FilledPit; a pit with higher walls must pass its own.
    /// </summary>
    private static void AssertAtRestInside(List<Rigidbody2D> balls, string when, float top = 1f)
    {
        foreach (Rigidbody2D b in balls)
        {
            Assert.True(b.Velocity.Length() < 0.05f, $"{when}: {b.Name} moves at {b.Velocity}");
            Assert.InRange(b.Position.X, -1.3f + BallRadius - 0.02f, 1.3f - BallRadius + 0.02f);
            Assert.InRange(b.Position.Y, BallRadius - 0.03f, top);
        }
    }

    [Fact]
    public void TwentyBallsSettleInThePitAndStayAtRestForAMinute()
    {
        List<Rigidbody2D> balls = FilledPit();
        game.Step((int)(4f / Dt), Dt);
        AssertAtRestInside(balls, "after 4 s");
        // The speed limit alone would miss a slow creep: 0.04 a second passes it, yet adds up to
        // 2.4 over the minute. These places are kept so that the total drift can be checked as
        // well.
        Vector2[] settled = balls.Select(b => b.Position).ToArray();

        for (int second = 0; second < 60; second++)
        {
            game.Step((int)(1f / Dt), Dt);
            AssertAtRestInside(balls, $"after {second + 5} s");
        }

        for (int i = 0; i < balls.Count; i++)
        {
            Assert.True(Vector2.Distance(settled[i], balls[i].Position) < 0.03f, $"{balls[i].Name} crept from {settled[i]} to {balls[i].Position}");
        }
    }

    [Fact]
    public void AKickedBallWakesFliesAndSettlesAgain()
    {
        List<Rigidbody2D> balls = FilledPit();
        game.Step((int)(4f / Dt), Dt);
        // The highest ball has none resting above it, so the kick sends it up freely.
        Rigidbody2D kicked = balls.MaxBy(b => b.Position.Y)!;
        Assert.True(kicked.IsSleeping(), "the settled pit rests");
        // An impulse of 0.6 on a mass of 0.2 gives a speed of 3. In 8 steps, 0.16 s, that lifts
        // the ball about 0.34 after gravity's share, above the 0.25 asked for below.
        kicked.AddForce(new Vector2(0f, 0.6f), ForceMode2D.Impulse);
        float from = kicked.Position.Y;
        game.Step(8, Dt);
        Assert.True(kicked.Position.Y > from + 0.25f, $"kicked from {from} up to {kicked.Position.Y}");
        game.Step((int)(5f / Dt), Dt);
        AssertAtRestInside(balls, "5 s after the kick");
    }

    [Fact]
    public void AFullPitStepsWithoutAllocatingOnceWarm()
    {
        FilledPit();
        game.Step((int)(2f / Dt), Dt);
        PhysicsWorld2D world = PhysicsWorld2D.Current;
        // One direct step before the count starts, so that anything allocated on the first call
        // made this way is not charged to the fifty measured ones.
        world.OnPhysicsStep(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            world.OnPhysicsStep(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void PiecesPutDownUnderTheBallsCostTheStepNothing()
    {
        // Forty small still pieces on the pit's floor, made switched off as the house stocks its
        // trash; put down under the settled balls, they make more touching pairs than the balls
        // alone had room for.
        List<Rigidbody2D> balls = FilledPit();
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var piece = new SceneObject("Piece" + i);
            // The pieces run from x -1.2 to 1.14, 0.05 wide with gaps of 0.01, and their bases lie
            // on the floor at y 0. Having no Rigidbody2D, they stay where they are put.
            piece.Transform.Position = new Vector3(-1.2f + (i * 0.06f), 0.03f, 0f);
            piece.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, 0.06f);
            piece.SetActive(false);
            pieces.Add(piece);
        }

        game.Step((int)(2f / Dt), Dt);
        PhysicsWorld2D world = PhysicsWorld2D.Current;
        world.OnPhysicsStep(Dt);
        foreach (SceneObject piece in pieces)
        {
            piece.SetActive(true);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            world.OnPhysicsStep(Dt);
        }

        // Taken before the asserts, since the query over the balls below allocates on this same
        // thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A ball on the bare floor has its centre at 0.14, one on a piece 0.06 high at 0.20. The
        // lower limit of 0.18 tells them apart, which proves that the measured steps really
        // handled the new contacts.
        Assert.True(balls.Count(b => b.Position.Y > BallRadius + 0.04f && b.Position.Y < 0.4f) >= 6, "the bottom row rests on the pieces");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("a light push", 0.3f)]
    [InlineData("a firmer push", 0.8f)]
    public void ASwingWithItsMassBelowThePivotSwingsWithAPendulumsPeriod(string why, float push)
    {
        // The seat hangs 2.5 below its pivot; its centre of mass is set there, so it swings like a point mass.
        var seat = new SceneObject("Seat");
        seat.Transform.Position = new Vector3(0f, 3f, 0f);
        seat.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.1f);
        Rigidbody2D body = seat.AddComponent<Rigidbody2D>();
        // Without angular drag the swing is not damped by it, so the later crossings are as good
        // to time as the first.
        body.AngularDrag = 0f;
        body.CenterOfMass = new Vector2(0f, -2.5f);
        seat.AddComponent<HingeJoint2D>().Anchor = Vector2.Zero;
        game.Step(1, Dt);
        body.AddForceAtPosition(new Vector2(push, 0f), body.WorldCenterOfMass, ForceMode2D.Impulse);

        // Times of the zero crossings of the angle from one side to the other.
        var crossings = new List<float>();
        // The angle is sampled after the push but before a step has acted on it, so the clock
        // starts with the swing.
        float last = body.Rotation, time = 0f;
        while (time < 12f)
        {
            game.Step(1, Dt);
            time += Dt;
            float now = body.Rotation;
            if (last < 0f && now >= 0f)
            {
                // The crossing lies between two samples, so it is placed by linear interpolation:
                // with last -1 and now 3, three quarters of the step came after zero, giving time
                // - 0.75 * Dt.
                crossings.Add(time - Dt * now / (now - last));
            }

            last = now;
        }

        // Periods are about 3.17 s, so three crossings fit in 12 s even if the first comes a whole
        // period after the push. The check also guards the next line, which needs at least two
        // crossings to divide by.
        Assert.True(crossings.Count >= 3, $"{why}: swung through the middle {crossings.Count} times");
        float period = (crossings[^1] - crossings[0]) / (crossings.Count - 1);
        float pendulum = 2f * MathF.PI * MathF.Sqrt(2.5f / 9.81f);
        // The formula is for a point mass in small swings. A wider swing and the seat's own
        // inertia both lengthen the period, and the band reaches further above the formula than
        // below it.
        Assert.InRange(period, pendulum * 0.95f, pendulum * 1.08f);
        // Position is the seat's origin, where the hinge is anchored, so this checks that the
        // pivot held while the mass swung.
        Assert.InRange(Vector2.Distance(new Vector2(0f, 3f), body.Position), 0f, 0.02f);
    }

    [Theory]
    [InlineData("its floor is switched off")]
    [InlineData("its gravity is turned up")]
    [InlineData("it is moved by its transform")]
    public void ARestingBallWakesWhenItsWorldChanges(string change)
    {
        var floor = new SceneObject("Floor");
        // The floor is centred on the origin, so its top is at y 0.5 and the ball starts just
        // touching it.
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 1f);
        var o = new SceneObject("Ball");
        o.Transform.Position = new Vector3(0f, 0.5f + BallRadius, 0f);
        o.AddComponent<CircleCollider2D>().Radius = BallRadius;
        Rigidbody2D ball = o.AddComponent<Rigidbody2D>();
        game.Step(60, Dt);
        Assert.True(ball.IsSleeping(), "resting on the floor");

        switch (change)
        {
            case "its floor is switched off":
                floor.SetActive(false);
                break;
            case "its gravity is turned up":
                ball.GravityScale = -1f;
                break;
            default:
                // The floor ends at x 2, so at x 3 nothing holds the ball up and it must fall.
                o.Transform.Position = new Vector3(3f, 2f, 0f);
                break;
        }

        float from = ball.Position.Y;
        // Ten steps are 0.2 s, in which a free ball covers about 0.2, twice the distance asked
        // for.
        game.Step(10, Dt);
        Assert.True(MathF.Abs(ball.Position.Y - from) > 0.1f, $"{change}: the ball stayed at {ball.Position.Y}");
    }

    // The pit as the house builds it: walls higher than the pile, the balls dropped in rows of
    // eight with the house's drag, the rows starting from the left at x0 (shifted, one end ball
    // starts pressed into a wall, as the pile pushes the balls out to the sides).
    private static List<Rigidbody2D> HousePit(float x0)
    {
        var pit = new SceneObject("Pit");
        pit.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-1.3f, 1.7f), new Vector2(-1.3f, 0f), new Vector2(1.3f, 0f), new Vector2(1.3f, 1.7f) };
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 20; i++)
        {
            balls.Add(Ball("Ball" + i, new Vector2(i % 8 * 0.3f + x0, 0.2f + i / 8 * 0.6f)));
        }

        return balls;
    }

    private static Rigidbody2D Ball(string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0f);
        o.AddComponent<CircleCollider2D>().Radius = BallRadius;
        Rigidbody2D rb = o.AddComponent<Rigidbody2D>();
        rb.Mass = 0.2f;
        rb.Drag = 0.3f;
        rb.AngularDrag = 2f;
        return rb;
    }

    [Theory]
    [InlineData("in the middle", -1f)]
    [InlineData("pressed into the right wall", -0.9f)]
    [InlineData("pressed into the left wall", -1.22f)]
    public void ThePilesBallsRestAndWakeWhenABallLandsOnThem(string rows, float x0)
    {
        // Shorter than the fixed step of 0.02, so frames and physics steps do not pair up one to
        // one here as they do with Dt.
        const float Frame = 1f / 60f;
        List<Rigidbody2D> balls = HousePit(x0);
        game.Step((int)(5f / Frame), Frame);
        Assert.All(balls, b => Assert.True(b.IsSleeping(), $"{rows}: {b.Name} at {b.Position} still moves at {b.Velocity}, {b.AngularVelocity} deg/s"));
        AssertAtRestInside(balls, rows, top: 1.7f);

        // Another ball dropped on the pile: the balls it lands on are pushed, then all rest again.
        Rigidbody2D top = balls.MaxBy(b => b.Position.Y)!;
        Rigidbody2D dropped = Ball("Dropped", top.Position + new Vector2(0f, 0.6f));
        bool woke = false;
        // Stops at the first frame in which a ball of the pile is awake, because the pile may be
        // asleep again by the end of the second. The dropped ball is left out of the query, as it
        // is awake merely from falling.
        for (int i = 0; i < 60 && !woke; i++)
        {
            game.Step(1, Frame);
            woke = balls.Any(b => b.IsAwake());
        }

        Assert.True(woke, $"{rows}: the landing woke the pile");
        game.Step((int)(5f / Frame), Frame);
        Assert.All(balls.Append(dropped), b => Assert.True(b.IsSleeping(), $"{rows}: {b.Name} at {b.Position} moves at {b.Velocity} after the landing"));
        AssertAtRestInside(balls.Append(dropped).ToList(), rows + ", after the landing", top: 1.7f);
    }
}
