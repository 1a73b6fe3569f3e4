/*
 * Checks ray and overlap queries, the layer table and gravity against small hand-placed 3D scenes.
 * Each test builds objects through its own World3D, asks the static physics facade and compares
 * names, distances or counts with values that follow from the positions. Most queries run with no
 * step after a change, so they also check that a query reads the objects as they are at that
 * moment. Layer 8 is defined as "Toys" before each test and serves as the mask that separates some
 * objects from the default layer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Xunit;
using Phys = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly World3D world = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime is already started when
    /// the layer is defined. The order matters because the layer table belongs to the runtime: a
    /// restart drops "Toys" again.
    /// </summary>
    public QueryTests() => Layers.Define(8, "Toys");

    public void Dispose() => world.Dispose();

    [Fact]
    public void RaycastAllIsSortedByDistanceAndHonoursMasksAndTriggers()
    {
        // Created far to near, so creation order differs from distance order.
        world.StaticBox("Far", new Vector3(0f, 0f, 9f), Vector3.One);
        var capsule = new SceneObject("Middle");
        capsule.Transform.Position = new Vector3(0f, 0f, 6f);
        capsule.AddComponent<CapsuleCollider>();
        BoxCollider near = world.StaticBox("Near", new Vector3(0f, 0f, 3f), Vector3.One);
        // A trigger is still reported by default, so "Near" stays in the first list; only the
        // query told to ignore triggers passes through it.
        near.IsTrigger = true;
        var toy = new SceneObject("Toy") { Layer = Layers.NameToLayer("Toys") };
        toy.Transform.Position = new Vector3(0f, 0f, 4.5f);
        toy.AddComponent<SphereCollider>().Radius = 0.5f;

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        RaycastHit[] all = Phys.RaycastAll(ray);

        Assert.Equal(new[] { "Near", "Toy", "Middle", "Far" }, all.Select(h => h.SceneObject.Name));
        // Distances run to the surface and not to the centre: 3 - 0.5 = 2.5, 4.5 - 0.5 = 4, 6 -
        // 0.5 = 5.5 and 9 - 0.5 = 8.5.
        Assert.Equal(new[] { 2.5f, 4f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.Distance, 4)));
        Assert.Equal(new Vector3(0f, 0f, 8.5f), all[3].Point);
        Assert.Equal(-Vector3.UnitZ, all[3].Normal);

        Assert.True(Phys.Raycast(ray, out RaycastHit first));
        Assert.Equal("Near", first.SceneObject.Name);
        Assert.True(Phys.Raycast(ray, out first, 100f, Phys.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Toy", first.SceneObject.Name);
        Assert.Equal(new[] { "Toy" }, Phys.RaycastAll(ray, 100f, Layers.GetMask("Toys")).Select(h => h.SceneObject.Name));
        // A reach of 5 cuts off "Middle" at 5.5 and "Far" at 8.5.
        Assert.Equal(new[] { "Near", "Toy" }, Phys.RaycastAll(ray, 5f).Select(h => h.SceneObject.Name));
        Assert.False(Phys.Raycast(new Ray(new Vector3(0f, 0f, 9f), Vector3.UnitZ), out _)); // starts inside "Far"
        // A ray with no direction gives an empty result instead of an exception.
        Assert.Empty(Phys.RaycastAll(new Ray(Vector3.Zero, Vector3.Zero)));
    }

    [Fact]
    public void OverlapSphereFindsCollidersWhereTheyAreNowInCreationOrder()
    {
        world.StaticBox("B1", new Vector3(1f, 0f, 0f), Vector3.One);
        var ball = new SceneObject("S1") { Layer = 8 };
        ball.AddComponent<SphereCollider>();
        world.StaticBox("B2", new Vector3(-1f, 0f, 0f), Vector3.One);
        world.StaticBox("Away", new Vector3(5f, 0f, 0f), Vector3.One);

        // The two boxes have their nearest faces at x = 0.5 and x = -0.5, inside the radius of
        // 0.6, while the nearest face of "Away" is at 4.5. The order is that of creation, so the
        // ball comes between the boxes.
        Assert.Equal(new[] { "B1", "S1", "B2" }, Phys.OverlapSphere(Vector3.Zero, 0.6f).Select(c => c.Name));
        Assert.Equal(new[] { "S1" }, Phys.OverlapSphere(Vector3.Zero, 0.6f, Layers.GetMask("Toys")).Select(c => c.Name));
        Assert.False(Phys.CheckSphere(new Vector3(0f, 3f, 0f), 0.5f));

        // The same answers into a caller's array: as many as fit, the rest of it untouched.
        var results = new Collider[2];
        // The return value counts the entries written and not the colliders found: three overlap,
        // but the array holds two.
        Assert.Equal(2, Phys.OverlapSphereNonAlloc(Vector3.Zero, 0.6f, results));
        Assert.Equal(new[] { "B1", "S1" }, results.Select(c => c.Name));
        var roomy = new Collider[4];
        Assert.Equal(3, Phys.OverlapSphereNonAlloc(Vector3.Zero, 0.6f, roomy));
        Assert.Equal(new[] { "B1", "S1", "B2" }, roomy.Take(3).Select(c => c.Name));
        Assert.Null(roomy[3]);
        Assert.Equal(0, Phys.OverlapSphereNonAlloc(new Vector3(0f, 30f, 0f), 0.5f, roomy));

        ball.Transform.Position = new Vector3(0f, 3f, 0f); // no step needed
        // The ball was outside this sphere a moment ago; the query finds it from the new transform
        // alone.
        Assert.True(Phys.CheckSphere(new Vector3(0f, 3f, 0f), 0.1f, Layers.GetMask("Toys")));
        ball.SetActive(false);
        Assert.False(Phys.CheckSphere(new Vector3(0f, 3f, 0f), 0.1f));
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("parent turned")]
    [InlineData("resized")]
    [InlineData("centre moved")]
    public void ABoxAskedForAgainIsFoundWhereAChangeOfItsInputsPutsIt(string change)
    {
        // A box keeps its world shape while nothing it is made from changed; each change shows.
        var parent = new SceneObject("Parent");
        BoxCollider box = world.StaticBox("Box", Vector3.Zero, Vector3.One);
        // With keepWorld false the box takes its pose from the parent, so the local position set
        // next is also its world position while the parent is at the origin.
        box.Transform.SetParent(parent.Transform, keepWorld: false);
        box.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        // The box spans z 4.5 to 5.5, out of reach of the sphere. Asking twice makes sure a shape
        // has been worked out and asked for again before the change, so a stale one would show
        // below.
        Assert.False(Phys.CheckSphere(Vector3.Zero, 0.5f));
        Assert.False(Phys.CheckSphere(Vector3.Zero, 0.5f));

        switch (change)
        {
            case "moved": box.Transform.Position = Vector3.Zero; break;
            case "parent moved": parent.Transform.Position = new Vector3(0f, 0f, -5f); break;
            // A quarter turn about Y carries the local (0, 0, 5) to (5, 0, 0), and the parent's x
            // of -5 brings the box back to the origin.
            case "parent turned": parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); parent.Transform.Position = new Vector3(-5f, 0f, 0f); break;
            // A depth of 10 around z = 5 spans 0 to 10, so the box reaches the origin without its
            // centre moving.
            case "resized": box.Size = new Vector3(1f, 1f, 10f); break;
            case "centre moved": box.Center = new Vector3(0f, 0f, -5f); break;
        }

        Assert.True(Phys.CheckSphere(Vector3.Zero, 0.5f));
    }

    [Fact]
    public void MaskedQueriesSeeEachChangeOfLayersAndCollidersMadeSinceTheLastQuery()
    {
        int toys = Layers.GetMask("Toys");
        var ray = new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ);
        // Both helpers return names joined in result order. The spheres lie at z = 0, 1 and 1.5
        // and the ray travels along +Z, so creation order and distance order agree and one
        // expected string serves both.
        string Found() => string.Join(",", Phys.OverlapSphere(Vector3.Zero, 2f, toys).Select(c => c.Name));
        string Hit() => string.Join(",", Phys.RaycastAll(ray, 100f, toys).Select(h => h.SceneObject.Name));

        var first = new SceneObject("First") { Layer = 8 };
        first.AddComponent<SphereCollider>();
        var plain = new SceneObject("Plain");
        plain.Transform.Position = new Vector3(0f, 0f, 1f);
        plain.AddComponent<SphereCollider>();
        // "Late" is in the layer from the start but has no collider, so no query can find it until
        // a later row adds one.
        var late = new SceneObject("Late") { Layer = 8 };
        late.Transform.Position = new Vector3(0f, 0f, 1.5f);

        // Each change comes after a query has seen the room as it was before it.
        var changes = new (string Change, Action Make, string Expected)[]
        {
            ("nothing yet", () => { }, "First"),
            ("an object moves into the layer", () => plain.Layer = 8, "First,Plain"),
            ("a collider is added", () => late.AddComponent<SphereCollider>(), "First,Plain,Late"),
            ("an object leaves the layer", () => first.Layer = 0, "Plain,Late"),
            ("an object comes back", () => first.Layer = 8, "First,Plain,Late"),
            ("a collider is destroyed", () =>
            {
                // The step that follows gives the destruction a frame to take effect before the
                // queries run.
                EngineObject.Destroy(plain.GetComponent<SphereCollider>()!);
                world.Steps(1);
            }, "First,Late"),
        };

        foreach ((string change, Action make, string expected) in changes)
        {
            // The result is thrown away on purpose: the call lets the query store whatever it
            // keeps about the layers, so the change that follows must replace it.
            Found();
            make();
            Assert.True(expected == Found(), $"{change}: the overlap found {Found()}");
            Assert.True(expected == Hit(), $"{change}: the ray hit {Hit()}");
        }
    }

    [Fact]
    public void MeshStandInReportsTheTextureCoordinateOfTheFaceItWasHit()
    {
        var board = new SceneObject("board");
        board.Transform.Position = new Vector3(0f, 0f, 5f);
        MeshCollider mesh = board.AddComponent<MeshCollider>();
        // The second argument holds half sizes, as the distances show: 5 - 0.1 = 4.9 here and 5 -
        // 0.5 = 4.5 for the second box.
        mesh.Boxes.Add(new Bounds(Vector3.Zero, new Vector3(2f, 1f, 0.1f)));
        mesh.Boxes.Add(new Bounds(new Vector3(0f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f)));

        Assert.True(Phys.Raycast(new Ray(new Vector3(1f, 0.5f, 0f), Vector3.UnitZ), out RaycastHit hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(4.9f, hit.Distance, 4);
        // The hit at (1, 0.5) lies on a face spanning x -2 to 2 and y -1 to 1, so the coordinates
        // are 3 / 4 and 1.5 / 2, both 0.75.
        Assert.Equal(0.75f, hit.TextureCoord.X, 4);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 4);
        Assert.True(Phys.Raycast(new Ray(new Vector3(0f, 3f, 0f), Vector3.UnitZ), out hit));
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    [Fact]
    public void LayerTableNamesMasksAndUnknowns()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal("UI", Layers.LayerToName(5));
        Assert.Equal(8, Layers.NameToLayer("Toys"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // A name without a layer adds no bit to the mask, so the result is 32 + 256 = 288.
        Assert.Equal((1 << 5) | (1 << 8), Layers.GetMask("UI", "Toys", "Nope"));
        Assert.Equal(string.Empty, Layers.LayerToName(40));
        // An index out of range is reported in the log and does not throw.
        Layers.Define(40, "Bad");
        Assert.True(world.Game.LogContains("out of range"));
        world.Game.Restart();
        Assert.Equal(-1, Layers.NameToLayer("Toys")); // a new runtime starts from the built-in table
    }

    [Fact]
    public void GravityIsReadableAndSettable()
    {
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Phys.Gravity);
        Rigidbody ball = world.Ball("Ball", new Vector3(0f, 5f, 0f));
        Phys.Gravity = new Vector3(0f, 2f, 0f);
        world.Seconds(1f);
        // Fifty steps of 0.02 s at 2 m/s² add 0.04 each, which gives 2 m/s upward.
        Assert.Equal(2f, ball.Velocity.Y, 3);
    }
}
