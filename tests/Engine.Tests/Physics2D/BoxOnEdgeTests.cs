/*
 * Checks that 2D boxes rest on, land on, slide along and leave ground made of thin line segments,
 * and that steady stepping allocates nothing. Chain lays the ground and Box places a body on it;
 * the tests then step the harness and compare heights, speeds and contacts with the geometry. The
 * two allocation tests first let the scene settle through the harness, then call the 2D world's
 * step directly so that only its own work is measured.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Physics2D;

/// <summary>Boxes against zero-thickness ground chains: resting, landing and sliding over joints.</summary>
public sealed class BoxOnEdgeTests : IDisposable
{
    // The engine's fixed step: one physics step a frame.
    private const float Dt = 0.02f;

    private readonly EngineHarness game = EngineHarness.Start();

    public BoxOnEdgeTests() => game.BuildScene("BoxOnEdge", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The object stays at the origin, so the points are world coordinates. The tests give them
    /// from left to right.
    /// </summary>
    private static EdgeCollider2D Chain(params Vector2[] points)
    {
        var o = new SceneObject("Ground");
        EdgeCollider2D edge = o.AddComponent<EdgeCollider2D>();
        edge.Points = points;
        return edge;
    }

    private static Rigidbody2D Box(Vector2 at, float degrees = 0f, float size = 1f)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(at, 0f);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Engine.Mathematics.Rotation.Deg2Rad);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(size);
        return o.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Finds the segment that spans x and interpolates its height: on a segment from (0, 0) to (10,
    /// 0.4), x = 5 gives 0.2. Needs points with rising x. Past either end it returns NaN, which
    /// fails each comparison and so fails the assertion using it.
    /// </summary>
    private static float HeightOf(Vector2[] chain, float x)
    {
        for (int i = 0; i < chain.Length - 1; i++)
        {
            Vector2 a = chain[i], b = chain[i + 1];
            if (x >= a.X && x <= b.X)
            {
                return a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
            }
        }

        return float.NaN;
    }

    [Theory]
    [InlineData("set exactly on the line", 0f, 0.5f, 0f, 1f)]
    [InlineData("set exactly over a joint", -2f, 0.5f, 0f, 1f)]
    [InlineData("dropped from a small height", 0f, 0.8f, 0f, 1f)]
    [InlineData("dropped onto a joint", 3f, 0.8f, 0f, 1f)]
    [InlineData("dropped tilted onto a corner", 0.4f, 1.2f, 25f, 1f)]
    [InlineData("small box set down gently", 0.7f, 0.16f, 0f, 0.3f)]
    public void ABoxComesToRestOnTopOfAFlatChainAndStaysThere(string why, float x, float y, float degrees, float size)
    {
        Chain(new(-10f, 0f), new(-2f, 0f), new(3f, 0f), new(10f, 0f));
        Rigidbody2D box = Box(new Vector2(x, y), degrees, size);
        BoxCollider2D collider = box.GetComponent<BoxCollider2D>()!;
        ContactLog2D log = box.SceneObject.AddComponent<ContactLog2D>();

        for (int step = 0; step < 250; step++)
        {
            game.Step(1, Dt);
            // Checked after each step and not just at the end, so a box that sinks in and is
            // pushed out again also fails.
            Assert.True(collider.Bounds.Min.Y > -0.03f, $"{why}: sank to {collider.Bounds.Min.Y} at step {step}");
        }

        Assert.InRange(box.Position.Y, size / 2f - 0.02f, size / 2f + 0.02f);
        Assert.True(box.Velocity.Length() < 0.05f, $"{why}: still moving at {box.Velocity}");
        // The last call describes the settled state; indexing from the end throws if no contact
        // was ever reported.
        ContactCall2D last = log.Calls[^1];
        Assert.Equal("Stay", last.Phase);
        Assert.InRange(last.Contacts.Length, 1, 2);
        // The normal must point up from the ground even over a joint, where a segment's end could
        // give a sideways one.
        Assert.All(last.Contacts, c => Assert.True(c.Normal.Y > 0.99f, $"{why}: normal {c.Normal}"));
    }

    [Theory]
    [InlineData("straight on", 0f)]
    [InlineData("bending down", -0.4f)]
    [InlineData("bending up", 0.4f)]
    [InlineData("bending down slightly", -0.01f)]
    [InlineData("bending up slightly", 0.01f)]
    public void ABoxSlidesOverTheJointOfATwoSegmentChain(string why, float rise)
    {
        var slippery = new PhysicsMaterial2D { Friction = 0f };
        Vector2[] points = { new(-10f, 0f), new(0f, 0f), new(10f, rise) };
        Chain(points).SharedMaterial = slippery;
        // Resting as the solver leaves it (a hair into the line), its front just over the joint.
        Rigidbody2D box = Box(new Vector2(-0.498f, 0.497f));
        box.GetComponent<BoxCollider2D>()!.SharedMaterial = slippery;
        // Without rotation the box cannot tip at the bend, so its centre height can be compared
        // with the chain directly.
        box.FreezeRotation = true;
        box.Velocity = new Vector2(4f, 0f);

        for (int step = 0; step < 100; step++)
        {
            game.Step(1, Dt);
            float above = box.Position.Y - HeightOf(points, box.Position.X);
            // A resting centre is 0.5 above flat ground, so 0.45 allows a little sinking but not
            // falling through.
            Assert.True(above > 0.45f, $"{why}: {above} above the chain at x {box.Position.X}");
        }

        Assert.True(box.Position.X > 3f, $"{why}: stopped at x {box.Position.X}");
        // Without friction only the climb (or the drop) changes the speed.
        float kept = MathF.Sqrt(4f * 4f - 2f * 9.81f * HeightOf(points, box.Position.X));
        // From v² = 16 - 2 * 9.81 * h: at x = 5 on the rising chain h is 0.2 and the expected
        // speed about 3.47 m/s. Catching on the joint would cost far more than the 10 percent
        // allowed.
        Assert.True(box.Velocity.Length() > 0.9f * kept, $"{why}: slowed to {box.Velocity}, not {kept}");
    }

    [Fact]
    public void ABoxSlidesOffTheFreeEndAndFalls()
    {
        var slippery = new PhysicsMaterial2D { Friction = 0f };
        Chain(new(-10f, 0f), new(-4f, 0f), new(0f, 0f)).SharedMaterial = slippery;
        Rigidbody2D box = Box(new Vector2(-2f, 0.5f));
        box.GetComponent<BoxCollider2D>()!.SharedMaterial = slippery;
        box.Velocity = new Vector2(3f, 0f);

        // 1.5 s at 3 m/s carries the box about 4.5 m, from x = -2 to well past the end at x = 0,
        // with time left to fall more than a metre.
        game.Step(75, Dt);

        Assert.True(box.Position.X > 1.5f, $"held at x {box.Position.X}");
        Assert.True(box.Position.Y < -1f, $"held at y {box.Position.Y}");
    }

    [Fact]
    public void ARestingBoxStepsWithoutAllocating()
    {
        Chain(new(-10f, 0f), new(0f, 0f), new(10f, 0f));
        // The box spans x -0.7 to 0.3, so it rests across the joint and touches both segments.
        Rigidbody2D box = Box(new Vector2(-0.2f, 0.5f));
        // Warms up first: buffers that grow on early steps must not count in the measurement.
        game.Step(50, Dt);
        PhysicsWorld2D world = PhysicsWorld2D.Current;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            world.OnPhysicsStep(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Remembers the largest number of contact points one collision has reported, which lets the
    /// test prove that its box really touches more than a flat rest would.
    /// </summary>
    private sealed class MostContacts : Behaviour, ICollisionHandler2D
    {
        public int Most;

        public void OnCollisionEnter2D(Collision2D collision) => Most = Math.Max(Most, collision.ContactCount);

        public void OnCollisionStay2D(Collision2D collision) => Most = Math.Max(Most, collision.ContactCount);

        public void OnCollisionExit2D(Collision2D collision)
        {
        }
    }

    [Fact]
    public void ABoxOverABendAmongRestingBoxesStepsWithoutAllocating()
    {
        // Over a bend of the ground a box touches both runs, with more points than a flat rest; the
        // pooled pairs are handed out in a changing order, and such a pair must not take a new
        // array each time it is handed one made for fewer.
        Chain(new(-20f, 0f), new(0f, 0f), new(20f, -0.1f));
        for (int i = 0; i < 6; i++)
        {
            // Centres 1.5 apart leave 0.5 between boxes of width 1, so each rests on the ground
            // alone.
            Box(new Vector2(-12f + (i * 1.5f), 0.5f));
        }

        MostContacts heard = Box(new Vector2(0f, 0.5f)).SceneObject.AddComponent<MostContacts>();
        Rigidbody2D hopper = Box(new Vector2(-15f, 0.5f));
        game.Step(50, Dt);
        PhysicsWorld2D world = PhysicsWorld2D.Current;
        // Without this the measurement could pass on a scene that never produced a pair with more
        // than two points.
        Assert.True(heard.Most > 2, $"touched with {heard.Most} points");

        // One box lifted off the ground and put back now and then: pairs end and begin.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Five steps up at y = 5, then five back on the ground, six times over. Clearing the
            // speed below keeps the fall from building up between placements.
            hopper.Transform.Position = new Vector3(-15f, i % 10 < 5 ? 5f : 0.5f, 0f);
            hopper.Velocity = Vector2.Zero;
            world.OnPhysicsStep(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
