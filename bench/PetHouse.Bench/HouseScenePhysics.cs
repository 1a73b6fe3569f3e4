/*
 * Times 3D physics steps on a crowded scene. Setup builds a new harness and world for each
 * iteration, the benchmark only steps them and Cleanup disposes them, so no iteration inherits
 * bodies that an earlier one moved.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Testing;

namespace PetHouse.Bench;

/// <summary>
/// A house-sized 3D scene: 19 pet spheres on the inclined floor, 30 static boxes (walls, shelves,
/// toys) and a ball pit of 20 spheres, stepped 1000 physics steps.
/// </summary>
[MemoryDiagnoser]
[BenchJob]
public class HouseScenePhysics
{
    private EngineHarness game = null!;

    [IterationSetup]
    public void Setup()
    {
        game = EngineHarness.Start();
        game.BuildScene("House", _ => { });
        // About 20 degrees: the floor rises 1 / 2.7475 = 0.364 per unit of z.
        float slope = MathF.Atan(1f / 2.7475f);

        var floor = new SceneObject("Bottom") { Tag = "Bottom" };
        floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        // Rotating the half-height offset with the box keeps its top face passing through the
        // world origin at any slope.
        floor.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), floor.Transform.Rotation);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 20f);

        // The floor is the thirtieth static box; none of them gets a Rigidbody.
        for (int i = 0; i < 29; i++)
        {
            var box = new SceneObject("Box" + i);
            box.Transform.Position = new Vector3(-14f + i, 1.5f + (i % 3), 6f + (i % 4));
            box.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 0.8f);
        }

        for (int i = 0; i < 19; i++)
        {
            var pet = new SceneObject("Pet" + i) { Tag = "Animal" };
            pet.Transform.Position = new Vector3(-12f + i * 1.3f, 1f, 1f);
            SphereCollider sphere = pet.AddComponent<SphereCollider>();
            sphere.Radius = 0.6f;
            sphere.Center = new Vector3(0f, 0.6f, 0f);
            Rigidbody rb = pet.AddComponent<Rigidbody>();
            rb.Constraints = (RigidbodyConstraints)120;
        }

        for (int i = 0; i < 20; i++)
        {
            var ball = new SceneObject("PitBall" + i);
            // Integer division makes rows of 8, 8 and 4: ball 19 is column 3, row 2, at (14.9,
            // 2.6, 2.6). The 0.3 spacing exceeds the 0.28 diameter, so the balls start apart.
            ball.Transform.Position = new Vector3(14f + (i % 8) * 0.3f, 2f + i / 8 * 0.3f, 2f + (i / 8) * 0.3f);
            ball.AddComponent<SphereCollider>().Radius = 0.14f;
            ball.AddComponent<Rigidbody>();
        }
    }

    [IterationCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void Step1000() => game.Step(1000, 0.02f);
}
