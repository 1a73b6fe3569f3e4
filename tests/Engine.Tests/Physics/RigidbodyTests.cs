/*
 * Checks how 3D rigid bodies fall, bounce, rest, sleep, react to forces and constraints, and find
 * the colliders that belong to them. Tests build bodies through World3D, step a fixed number of
 * times and compare the motion with values from simple mechanics. The last two tests instead
 * change one input at a time and require the stored owner or mass to follow, because the engine
 * keeps both between steps. Each test case has its own world, since xUnit constructs the class
 * anew for it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly World3D world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns the height of the ball's lowest point at the top of its first rebound, measured from
    /// a floor at y = 0. It steps the world itself, for at most 300 steps or 6 s, and returns 0 if
    /// the ball never starts to rise.
    /// </summary>
    private float HighestAfterFirstBounce(Rigidbody ball, float radius)
    {
        // Fall to the floor, then track the peak of the rebound.
        bool rising = false;
        float peak = 0f;
        for (int i = 0; i < 300; i++)
        {
            world.Steps(1);
            float bottom = ball.Position.Y - radius;
            // The threshold keeps tiny upward speeds at rest from counting as a bounce; a ball
            // with no bounciness can therefore end with a peak of 0.
            if (!rising && ball.Velocity.Y > 0.05f)
            {
                rising = true;
            }

            if (rising)
            {
                peak = MathF.Max(peak, bottom);
                // The first downward speed after rising marks the top, so later and lower bounces
                // are left out.
                if (ball.Velocity.Y < 0f)
                {
                    break;
                }
            }
        }

        return peak;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void BounceHeightFollowsBouncinessSquared(float bounciness)
    {
        world.Floor();
        const float drop = 2f;
        // The centre starts one radius above the drop height, so the lowest point falls exactly 2
        // m.
        Rigidbody ball = world.Ball("Ball", new Vector3(0f, drop + 0.25f, 0f), bounciness: bounciness);

        float peak = HighestAfterFirstBounce(ball, 0.25f);

        float expected = bounciness * bounciness * drop;
        // Rebound speed scales with bounciness, and height with speed squared. For 0.6 the
        // expected peak is 0.36 * 2 = 0.72, accepted from 0.556 to 0.894; the margin grows with
        // bounciness because a discrete step misses the exact moment of contact and the exact top.
        Assert.InRange(peak, expected - 0.12f * drop * bounciness - 0.02f, expected + 0.12f * drop * bounciness + 0.03f);
    }

    [Fact]
    public void ABallThatFellOnTheFloorComesToRestExactly()
    {
        world.Floor();
        Rigidbody ball = world.Ball("Ball", new Vector3(0.3f, 1.5f, -0.2f), bounciness: 0.5f);

        world.Seconds(5f);

        Assert.True(ball.IsSleeping());
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // At rest the centre may sink up to 0.02 into the floor but hover no more than 0.005 above
        // it.
        Assert.InRange(ball.Position.Y, 0.25f - 0.02f, 0.25f + 0.005f);
        Vector3 before = ball.Position;
        world.Seconds(2f);
        // The comparison is exact: a sleeping body must not move at all, not even by rounding.
        Assert.Equal(before, ball.Position);

        // A push wakes it again.
        ball.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        // The force wakes the body at once, before any step has run.
        Assert.False(ball.IsSleeping());
        world.Steps(5);
        // Five steps at 3 m/s rise 0.3 m, less about 0.06 m lost to gravity, which clears the 0.1
        // limit.
        Assert.True(ball.Position.Y > before.Y + 0.1f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData((RigidbodyConstraints)120)]
    [InlineData((RigidbodyConstraints)56)]
    public void PetSphereRestsOnTheInclinedFloorWithoutJitter(RigidbodyConstraints constraints)
    {
        // The house floor rises with depth: y = z / 2.7475.
        float angle = MathF.Atan(1f / 2.7475f);
        // Turning by the negative angle about X makes +Z point uphill. The helper keeps the top
        // face through the origin, so the slope's height at z = 3 is 3 / 2.7475, about 1.09.
        world.Floor("Bottom", Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        var pet = new SceneObject("Pet") { Tag = "Animal" };
        pet.Transform.Position = new Vector3(0f, 3f / 2.7475f + 0.1f, 3f);
        SphereCollider sphere = pet.AddComponent<SphereCollider>();
        sphere.Radius = 0.6f;
        // The offset equals the radius, so the object's position is the lowest point of the sphere
        // and not its centre.
        sphere.Center = new Vector3(0f, 0.6f, 0f);
        Rigidbody rb = pet.AddComponent<Rigidbody>();
        rb.Constraints = constraints;

        world.Seconds(3f);
        // Three seconds are left for settling; only movement after this point counts as jitter.
        Vector3 settled = rb.Position;
        world.Seconds(3f);

        Assert.True(Vector3.Distance(settled, rb.Position) < 1e-4f, $"moved from {settled} to {rb.Position}");
        Assert.True(rb.Velocity.LengthSquared() < 1e-10f, $"velocity {rb.Velocity}");
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);

        // The sphere touches the plane: its centre is one radius above it.
        Vector3 centre = rb.Position + new Vector3(0f, 0.6f, 0f);
        Vector3 normal = Vector3.Normalize(new Vector3(0f, 1f, -1f / 2.7475f));
        // The plane passes through the origin, so the dot product with its unit normal is the
        // centre's distance from it.
        float height = Vector3.Dot(centre, normal);
        Assert.InRange(height, 0.6f - 0.02f, 0.6f + 0.005f);
        // The pet started at z = 3, so this fails if it slid down the slope while settling.
        Assert.InRange(rb.Position.Z, 2.9f, 3.1f);
    }

    [Fact]
    public void ForceModesScaleByMassAndStepAsDocumented()
    {
        Rigidbody heavy = world.Ball("Heavy", new Vector3(0f, 10f, 0f), mass: 4f);
        heavy.UseGravity = false;

        heavy.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        // An impulse is divided by mass, 8 / 4 = 2, and shows before any step. The velocity
        // changes below ignore the mass of 4.
        Assert.Equal(new Vector3(2f, 0f, 0f), heavy.Velocity);
        heavy.AddForce(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(2f, 1f, 0f), heavy.Velocity);
        heavy.AddTorque(new Vector3(0f, 0f, -1f), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(0f, 0f, -1f), heavy.AngularVelocity);

        heavy.Velocity = Vector3.Zero;
        heavy.AngularVelocity = Vector3.Zero;
        heavy.AddForce(new Vector3(40f, 0f, 0f)); // continuous: one step of 40 N on 4 kg
        world.Steps(1);
        // 40 N on 4 kg is 10 m/s², so one step of 0.02 s adds 0.2 m/s.
        Assert.Equal(10f * World3D.Step, heavy.Velocity.X, 5);
        world.Steps(1);
        Assert.Equal(10f * World3D.Step, heavy.Velocity.X, 5); // a force lasts one step
    }

    [Fact]
    public void ConstraintsGravityDragAndKinematicBehave()
    {
        Rigidbody locked = world.Ball("Locked", new Vector3(0f, 10f, 0f));
        locked.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        locked.Velocity = new Vector3(1f, 5f, 0f);
        // The frozen axis is removed when the velocity is set, not at the next step, so the 5 m/s
        // upward is gone on reading it back.
        Assert.Equal(new Vector3(1f, 0f, 0f), locked.Velocity);

        Rigidbody floating = world.Ball("Floating", new Vector3(5f, 10f, 0f));
        floating.UseGravity = false;

        Rigidbody kinematic = world.Ball("Kinematic", new Vector3(10f, 10f, 0f));
        kinematic.IsKinematic = true;

        Rigidbody dragged = world.Ball("Dragged", new Vector3(15f, 10f, 0f));
        dragged.UseGravity = false;
        dragged.Drag = 2f;
        dragged.Velocity = new Vector3(4f, 0f, 0f);

        world.Seconds(1f);

        Assert.Equal(10f, locked.Position.Y);
        Assert.Equal(1f, locked.Position.X, 2);
        Assert.Equal(new Vector3(5f, 10f, 0f), floating.Position);
        Assert.Equal(new Vector3(10f, 10f, 0f), kinematic.Position);
        // 1.04 to the power of 50 is about 7.1, which leaves roughly 0.56 m/s.
        Assert.InRange(dragged.Velocity.X, 0.4f, 0.8f); // about 4 / (1 + 2·0.02)^50
    }

    [Fact]
    public void RemovingTheMaterialStopsTheBounce()
    {
        world.Floor();
        Rigidbody ball = world.Ball("Ball", new Vector3(0f, 2.25f, 0f), bounciness: 0.8f);
        // The material goes before the first contact. With it the ball would rebound to about 0.64
        // * 2 = 1.28 m.
        ball.GetComponent<SphereCollider>()!.SharedMaterial = null;

        float peak = HighestAfterFirstBounce(ball, 0.25f);

        Assert.True(peak < 0.05f, $"bounced to {peak}");
    }

    [Fact]
    public void AKinematicMoverPushesADynamicBody()
    {
        world.Floor();
        Rigidbody box = world.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        var paddle = new SceneObject("Paddle");
        paddle.Transform.Position = new Vector3(-1f, 0.5f, 0f);
        // The paddle is 1 high with its centre at 0.5, so it reaches down to the floor, and its
        // leading face starts at x = -0.9, clear of the ball.
        paddle.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 1f);
        Rigidbody mover = paddle.AddComponent<Rigidbody>();
        mover.IsKinematic = true;
        world.Seconds(1f);

        for (int i = 0; i < 60; i++)
        {
            // The mover is driven by its transform alone: 0.03 a step is 1.5 m/s, and 60 steps
            // take it from x = -1 to 0.8.
            paddle.Transform.Position += new Vector3(0.03f, 0f, 0f);
            world.Steps(1);
        }

        Assert.True(box.Position.X > 0.6f, $"ball at {box.Position}");
        // Half the paddle's thickness plus the ball's radius is 0.35, so 0.3 leaves 0.05 for
        // overlap and still proves the ball was not passed through.
        Assert.True(box.Position.X > paddle.Transform.Position.X + 0.3f);
    }

    // The body a collider belongs to is kept between steps, so every change that moves it must show.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderBelongsToTheNearestBodyAboveItThroughEveryChange(bool flat)
    {
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid");
        var other = new SceneObject("Other");
        var leaf = new SceneObject("Leaf");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        // These two delegates hide whether the bodies are 2D or 3D, so the same sequence of
        // changes checks both. body asks the collider again on each call and holds no earlier
        // answer.
        Func<Component?> body;
        Func<SceneObject, Component> addBody;
        if (flat)
        {
            Engine.Physics2D.BoxCollider2D box = leaf.AddComponent<Engine.Physics2D.BoxCollider2D>();
            body = () => box.AttachedRigidbody;
            addBody = o => o.AddComponent<Engine.Physics2D.Rigidbody2D>();
        }
        else
        {
            BoxCollider box = leaf.AddComponent<BoxCollider>();
            body = () => box.AttachedRigidbody;
            addBody = o => o.AddComponent<Rigidbody>();
        }

        Assert.Null(body());
        Component rootBody = addBody(root);
        // The collider sits two levels below, and mid has no body yet, so the search must go past
        // it.
        Assert.Same(rootBody, body());
        Component midBody = addBody(mid);
        Assert.Same(midBody, body());

        // Nothing is stepped between a change and its check, so the answer has to follow the
        // hierarchy at once.
        leaf.Transform.SetParent(other.Transform);
        Assert.Null(body());
        leaf.Transform.SetParent(mid.Transform);
        Assert.Same(midBody, body());

        // Immediate destruction takes the body away before the next line; the collider then falls
        // back to the root's body.
        EngineObject.DestroyImmediate(midBody);
        Assert.Same(rootBody, body());
        EngineObject.DestroyImmediate(rootBody);
        Assert.Null(body());
    }

    [Fact]
    public void TheStepsMassFollowsEveryChangeOfItsInputsBetweenSteps()
    {
        // The step reuses a body's mass while its inputs stay the same; after each change the mass
        // the step used must be the one worked out afresh from the body as it is now.
        Rigidbody rb = world.Ball("Ball", new Vector3(0f, 3f, 0f), radius: 0.25f, mass: 2f);
        // Without gravity the body stays where a change puts it.
        rb.UseGravity = false;
        var child = new SceneObject("Arm");
        child.Transform.SetParent(rb.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        BoxCollider arm = child.AddComponent<BoxCollider>();
        SphereCollider sphere = rb.SceneObject.GetComponent<SphereCollider>()!;
        // The rows run in order on the same body and each builds on the ones before: the mass
        // stays 5 after the first, and "box switched on" only changes something because the box
        // was switched off just before.
        var changes = new (string What, Action Change)[]
        {
            ("mass set", () => rb.Mass = 5f),
            ("sphere resized", () => sphere.Radius = 0.6f),
            ("box resized", () => arm.Size = new Vector3(2f, 0.5f, 0.5f)),
            ("child moved", () => child.Transform.LocalPosition = new Vector3(0f, 1f, 0f)),
            ("child scaled", () => child.Transform.LocalScale = new Vector3(1f, 3f, 1f)),
            ("body moved", () => rb.Transform.Position = new Vector3(2f, 3f, 1f)),
            ("body turned", () => rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f)),
            ("rotation frozen", () => rb.Constraints = RigidbodyConstraints.FreezeRotationX),
            ("box made trigger", () => arm.IsTrigger = true),
            ("box solid again", () => arm.IsTrigger = false),
            ("box switched off", () => arm.Enabled = false),
            ("box switched on", () => arm.Enabled = true),
            ("child hidden", () => child.SetActive(false)),
            ("child shown", () => child.SetActive(true)),
            ("collider added", () => rb.SceneObject.AddComponent<CapsuleCollider>()),
        };

        // These steps make the engine store a mass first; otherwise the first change would have no
        // older value to replace.
        world.Steps(2);
        foreach ((string what, Action change) in changes)
        {
            Matrix4x4 before = rb.InvInertia;
            Vector3 comBefore = rb.WorldCom;
            float invMassBefore = rb.InvMass.X;
            change();
            // With no speed left the step does not move the body, so the values it used can be
            // compared exactly with those computed from the pose afterwards.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            world.Steps(1);

            // Guards the test itself: a row that altered none of the three values would pass the
            // checks below without proving anything.
            Assert.True(before != rb.InvInertia || comBefore != rb.WorldCom || invMassBefore != rb.InvMass.X, what + " changed nothing the step used");
            Assert.True(PhysicsWorld.InverseInertiaOf(rb) == rb.InvInertia, what + ": inertia");
            Assert.True(PhysicsWorld.ComputeCenterOfMass(rb) == rb.WorldCom, what + ": centre of mass");
            Assert.True(1f / rb.Mass == rb.InvMass.X, what + ": mass");
        }
    }
}
