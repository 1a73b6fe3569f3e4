using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Xunit;
using Phys = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class IgnoredPairTests : IDisposable
{
    private readonly World3D world = new();

    public void Dispose() => world.Dispose();

    private SphereCollider Ball(string name, float x) => world.Ball(name, new Vector3(x, 0.25f, 0f)).GetComponent<SphereCollider>()!;

    [Fact]
    public void CollidersThatAreDestroyedTakenOffOrCopiedLeaveNoIgnoredPairsBehind()
    {
        world.Floor();
        SphereCollider a = Ball("A", 0f), b = Ball("B", 2f), c = Ball("C", 4f), d = Ball("D", 6f);
        Phys.IgnoreCollision(a, b);
        Phys.IgnoreCollision(a, c);
        Phys.IgnoreCollision(b, c);
        Phys.IgnoreCollision(c, d);
        Phys.IgnoreCollision(d, d);
        PhysicsWorld physics = PhysicsWorld.Current;
        Assert.Equal(5, physics.IgnoredPairCount);

        // A copy is a collider of its own: it ignores nothing until told to.
        SphereCollider copy = SceneObject.Instantiate(c.SceneObject).GetComponent<SphereCollider>()!;
        Assert.False(Phys.GetIgnoreCollision(copy, a));
        Assert.Equal(5, physics.IgnoredPairCount);

        EngineObject.Destroy(a.SceneObject);
        world.Steps(1);
        Assert.Equal(3, physics.IgnoredPairCount);
        Assert.True(Phys.GetIgnoreCollision(b, c), "the others' pairs stay");

        // A body taken off and put back comes back under a new id, with no pairs.
        int before = c.InstanceId;
        c.SceneObject.TakeOffComponent(c);
        Assert.Equal(1, physics.IgnoredPairCount);
        Assert.True(c.SceneObject.PutBackComponent(c));
        Assert.NotEqual(before, c.InstanceId);
        Assert.False(Phys.GetIgnoreCollision(b, c));
        Assert.False(Phys.GetIgnoreCollision(c, d));

        EngineObject.DestroyImmediate(d);
        Assert.Equal(0, physics.IgnoredPairCount);

        // What is left still collides and can be ignored again.
        Phys.IgnoreCollision(b, c);
        Assert.True(Phys.GetIgnoreCollision(c, b));
        Phys.IgnoreCollision(c, b, false);
        Assert.Equal(0, physics.IgnoredPairCount);
    }

    [Fact]
    public void APairIgnoredAndRestoredOverAndOverMakesNoGarbage()
    {
        // A pet gets on a ride and off again: its body ignores the ride's for the trip.
        SphereCollider pet = Ball("Pet", 0f), ride = Ball("Ride", 2f);
        Phys.IgnoreCollision(pet, ride);
        Phys.IgnoreCollision(pet, ride, false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int trip = 0; trip < 100; trip++)
        {
            Phys.IgnoreCollision(pet, ride);
            Phys.IgnoreCollision(pet, ride, false);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, PhysicsWorld.Current.IgnoredPairCount);
    }

    [Fact]
    public void ABodyMadeAgainAfterARideIgnoresItsCrowdAgainWithoutGarbage()
    {
        // A pet that ignores a crowd of others rides the slide (its body taken off and put back
        // under a new id) while another pet gets on and off the trampoline.
        SphereCollider pet = Ball("Pet", 0f), rider = Ball("Rider", 1f), ride = Ball("Ride", 2f);
        SphereCollider[] crowd = Enumerable.Range(0, 40).Select(i => Ball("Crowd" + i, 4f + i)).ToArray();
        IgnoreCrowd(pet, crowd);
        Phys.IgnoreCollision(rider, ride);
        Phys.IgnoreCollision(rider, ride, false);

        pet.SceneObject.TakeOffComponent(pet);
        Phys.IgnoreCollision(rider, ride);
        Assert.True(pet.SceneObject.PutBackComponent(pet));

        long before = GC.GetAllocatedBytesForCurrentThread();
        IgnoreCrowd(pet, crowd);
        Phys.IgnoreCollision(rider, ride, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Phys.GetIgnoreCollision(crowd[39], pet));
        Assert.Equal(crowd.Length, PhysicsWorld.Current.IgnoredPairCount);
    }

    [Fact]
    public void MoreBodiesTakenOffAtOnceThanEverBeforeMakeNoGarbage()
    {
        // Eight bodies that ignore nothing ride the slide together, a pair is ignored and restored,
        // one pet that ignores the ride rides it, then eight such pets ride it together: more rows
        // are freed at once than ever before.
        SphereCollider ride = Ball("Ride", 0f);
        SphereCollider[] pets = Enumerable.Range(0, 8).Select(i => Ball("Pet" + i, 2f + i)).ToArray();
        SphereCollider[] others = Enumerable.Range(0, 8).Select(i => Ball("Other" + i, 12f + i)).ToArray();
        foreach (SphereCollider other in others)
        {
            other.SceneObject.TakeOffComponent(other);
        }

        foreach (SphereCollider other in others)
        {
            Assert.True(other.SceneObject.PutBackComponent(other));
        }

        Phys.IgnoreCollision(others[0], ride);
        Phys.IgnoreCollision(others[0], ride, false);
        foreach (SphereCollider pet in pets)
        {
            Phys.IgnoreCollision(pet, ride);
        }

        pets[0].SceneObject.TakeOffComponent(pets[0]);
        Assert.True(pets[0].SceneObject.PutBackComponent(pets[0]));
        Phys.IgnoreCollision(pets[0], ride);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (SphereCollider pet in pets)
        {
            pet.SceneObject.TakeOffComponent(pet);
        }

        foreach (SphereCollider pet in pets)
        {
            Assert.True(pet.SceneObject.PutBackComponent(pet));
            Phys.IgnoreCollision(pet, ride);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(pets, pet => Assert.True(Phys.GetIgnoreCollision(ride, pet)));
    }

    /// <summary>
    /// Pairs set and restored at random among colliders that are destroyed, or taken off and put
    /// back under new ids, as a crowd's are: the rows the pair test reads answer as the keys do for
    /// every pair, while the rows grow, when rows freed by one collider go to another, and past the
    /// last row, where the later colliders are asked of the keys alone.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 4096)]
    [InlineData(2, 300, 4096)]
    [InlineData(3, 300, 128)]
    public void TheRowsAnswerAsTheKeysDo(int seed, int colliders, int maxRows)
    {
        var random = new Random(seed);
        var pairs = new IgnoredPairs(maxRows);
        int nextId = 1;
        Ignorer[] all = Enumerable.Range(0, colliders).Select(_ => new Ignorer(nextId++)).ToArray();
        var expected = new HashSet<long>();

        void Check(Ignorer a, Ignorer b)
        {
            long key = PhysicsWorld.PairKey(a.InstanceId, b.InstanceId);
            Assert.Equal(expected.Contains(key), pairs.Contains(a.PairRow, b.PairRow, key));
            Assert.Equal(expected.Contains(key), pairs.Contains(b.PairRow, a.PairRow, key));
        }

        for (int n = 0; n < 30000; n++)
        {
            Ignorer a = all[random.Next(colliders)], b = all[random.Next(colliders)];
            int what = random.Next(100);
            if (what < 2)
            {
                // Destroyed, and a new collider made; or taken off and put back under a new id.
                int at = Array.IndexOf(all, a);
                pairs.Forget(a, kept: what == 1);
                expected.RemoveWhere(k => (int)(k >> 32) == a.InstanceId || (int)k == a.InstanceId);
                if (what == 0)
                {
                    all[at] = new Ignorer(nextId++);
                }
                else
                {
                    a.InstanceId = nextId++;
                }

                continue;
            }

            long key = PhysicsWorld.PairKey(a.InstanceId, b.InstanceId);
            bool ignore = what < 70;
            pairs.Set(a, b, ignore);
            if (ignore)
            {
                expected.Add(key);
            }
            else
            {
                expected.Remove(key);
            }

            Check(a, b);
            Check(all[random.Next(colliders)], all[random.Next(colliders)]);
            Assert.Equal(expected.Count, pairs.Count);
        }

        foreach (Ignorer a in all)
        {
            foreach (Ignorer b in all)
            {
                Check(a, b);
            }
        }

        Assert.Contains(all, c => c.PairRow >= 0);
        if (colliders > maxRows)
        {
            Assert.Contains(all, c => c.PairRow == IgnoredPairs.NoRowLeft);
        }
    }

    private sealed class Ignorer(int id) : IPairIgnorer
    {
        public int InstanceId { get; set; } = id;

        public HashSet<int>? KeptPartners { get; set; }

        public int PairRow { get; set; } = IgnoredPairs.NoRow;
    }

    private static void IgnoreCrowd(Collider pet, SphereCollider[] crowd)
    {
        foreach (SphereCollider other in crowd)
        {
            Phys.IgnoreCollision(pet, other);
        }
    }

    // Two spheres 0.1 deep into each other (or apart by the gap) with no gravity, after one step:
    // which calls the first one hears from the second.
    [Theory]
    [InlineData("dynamic", "static", 0f, "", "CollisionEnter")]
    [InlineData("dynamic", "dynamic", 0f, "", "CollisionEnter")]
    [InlineData("kinematic", "dynamic", 0f, "", "CollisionEnter")]
    [InlineData("static", "static", 0f, "", "")]
    [InlineData("kinematic", "static", 0f, "", "")]
    [InlineData("kinematic", "kinematic", 0f, "", "")]
    [InlineData("trigger", "static", 0f, "", "TriggerEnter")]
    [InlineData("trigger", "dynamic", 0f, "", "TriggerEnter")]
    [InlineData("trigger", "dynamic", 0.11f, "", "")] // within the contact margin, but a trigger needs an overlap
    [InlineData("dynamic", "dynamic", 0f, "ignored", "")]
    [InlineData("trigger", "dynamic", 0f, "ignored", "")]
    [InlineData("dynamic", "static", 0f, "restored", "CollisionEnter")]
    [InlineData("dynamic", "dynamic", 0f, "each ignores a third", "CollisionEnter")]
    [InlineData("dynamic", "same body", 0f, "", "")]
    public void PairsTouchByTheirKindsAndIgnoredPairs(string first, string second, float gap, string ignore, string heard)
    {
        PhysicsWorld.Current.Gravity = Vector3.Zero;
        Collider a = Make("A", first, 0f, null);
        Collider b = Make("B", second, 0.4f + gap, second == "same body" ? a.SceneObject : null);
        ContactLog log = a.SceneObject.AddComponent<ContactLog>();
        switch (ignore)
        {
            case "ignored":
                Phys.IgnoreCollision(a, b);
                break;
            case "restored":
                Phys.IgnoreCollision(a, b);
                Phys.IgnoreCollision(b, a, false);
                break;
            case "each ignores a third":
                Collider third = Make("C", "static", 5f, null);
                Phys.IgnoreCollision(a, third);
                Phys.IgnoreCollision(third, b);
                break;
        }

        world.Steps(1);

        Assert.Equal(heard.Length == 0 ? Array.Empty<string>() : new[] { "A:" + heard + ":B" }, log.Lines.Where(l => l.EndsWith(":B", StringComparison.Ordinal)));
    }

    private static Collider Make(string name, string kind, float x, SceneObject? under)
    {
        var o = new SceneObject(name);
        if (under is not null)
        {
            o.Transform.SetParent(under.Transform);
        }

        o.Transform.Position = new Vector3(x, 1f, 0f);
        SphereCollider sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = kind == "trigger";
        if (kind is "dynamic" or "kinematic")
        {
            o.AddComponent<Rigidbody>().IsKinematic = kind == "kinematic";
        }

        return sphere;
    }
}
