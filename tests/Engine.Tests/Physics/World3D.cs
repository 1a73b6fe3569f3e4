/*
 * Starts an engine harness with a fixed seed and an empty scene, then offers helpers that add
 * floors, boxes and balls and advance time. Tests build objects first, step, and dispose the world
 * at the end to close the harness.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>Builds small 3D scenes and steps them one physics step per frame.</summary>
public sealed class World3D : IDisposable
{
    public const float Step = 0.02f;

    public World3D(int seed = 12345)
    {
        Game = EngineHarness.Start(new HarnessOptions { Seed = seed });
        Game.BuildScene("Physics", _ => { });
    }

    public EngineHarness Game { get; }

    public void Steps(int count) => Game.Step(count, Step);

    /// <summary>
    /// Rounding matters because the division may land just under a whole number, and a plain cast
    /// would then lose a step.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>A static box whose top face is at y = 0 (before rotation), 20 x 1 x 20 by default.</summary>
    public BoxCollider Floor(string name = "Ground", Quaternion? rotation = null, Vector3? size = null)
    {
        Vector3 s = size ?? new Vector3(20f, 1f, 20f);
        var o = new SceneObject(name) { Tag = name };
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        // The centre is moved half a thickness along the rotated down direction, so the top face
        // passes through the origin at any tilt.
        o.Transform.Position = Vector3.Transform(new Vector3(0f, -s.Y / 2f, 0f), o.Transform.Rotation);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = s;
        return box;
    }

    public BoxCollider StaticBox(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.25f, float bounciness = 0f, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        SphereCollider sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        // Zero leaves the collider without a material. Otherwise the maximum rule keeps a less
        // bouncy floor from lowering the ball's value.
        if (bounciness > 0f)
        {
            sphere.SharedMaterial = new PhysicMaterial("bouncy") { Bounciness = bounciness, BounceCombine = PhysicMaterialCombine.Maximum };
        }

        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose() => Game.Dispose();
}
