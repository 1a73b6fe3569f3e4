using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class CrowdAllocationTests : IDisposable
{
    private readonly World3D world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Reads what a contact call hands over, as game handlers do, and keeps none of it.</summary>
    private sealed class Reader : Behaviour, ICollisionHandler
    {
        public int Enters;
        public int Exits;
        public float Seen;

        public void OnCollisionEnter(Collision collision)
        {
            Enters++;
            Read(collision);
        }

        public void OnCollisionStay(Collision collision) => Read(collision);

        public void OnCollisionExit(Collision collision)
        {
            Exits++;
            Read(collision);
        }

        private void Read(Collision collision)
        {
            Seen += collision.RelativeVelocity.Y + collision.SceneObject.Name.Length;
            for (int i = 0; i < collision.ContactCount; i++)
            {
                Seen += collision.GetContact(i).Normal.Y;
            }
        }
    }

    [Fact]
    public void ACrowdWithABouncingBallStepsWithoutAllocatingOnceWarm()
    {
        // More bodies than fit a step's stack scratch, resting against each other, and one ball that
        // keeps leaving the floor and landing again: enter, stay and exit calls every few steps.
        world.Floor(size: new Vector3(60f, 1f, 60f));
        for (int i = 0; i < 300; i++)
        {
            Rigidbody ball = world.Ball("B" + i, new Vector3(-10f + (i % 20) * 0.5f, 0.25f + (i / 100) * 0.5f, (i / 20 % 5) * 0.5f));
            ball.SceneObject.AddComponent<Reader>();
        }

        Rigidbody bouncer = world.Ball("Bouncer", new Vector3(10f, 2f, 10f), bounciness: 1f);
        Reader bounces = bouncer.SceneObject.AddComponent<Reader>();
        world.Seconds(3f);
        PhysicsWorld physics = PhysicsWorld.Current;
        int enters = bounces.Enters, exits = bounces.Exits;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            physics.OnPhysicsStep(World3D.Step);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bounces.Enters > enters && bounces.Exits > exits, "the ball bounced while measured");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void BallsMeetingForTheFirstTimeLateInPlayCostTheStepNothing()
    {
        // Twenty balls resting apart, each touching only the floor, are then rolled together into
        // a row: a new high of pairs touching at once, every one of them solved and warm-started.
        world.Floor(size: new Vector3(60f, 1f, 60f));
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            balls.Add(world.Ball("B" + i, new Vector3(-20f + (i * 2f), 0.25f, 0f)));
        }

        world.Seconds(2f);
        PhysicsWorld physics = PhysicsWorld.Current;
        for (int i = 0; i < balls.Count; i++)
        {
            balls[i].Position = new Vector3(i * 0.49f, 0.25f, 0f);
            balls[i].Velocity = Vector3.Zero;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            physics.OnPhysicsStep(World3D.Step);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
