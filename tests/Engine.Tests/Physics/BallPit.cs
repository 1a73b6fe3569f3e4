/*
 * Builds a repeatable physics scene, four static walls on a floor with a grid of balls above it,
 * and offers a check of whether a position is still within the pit. The same size constants place
 * the walls and set the limits of the check, so the two stay in step.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The ball pit: a walled pit and 20 balls dropped in a grid (rows of 8, 0.3 apart, 0.6 up).</summary>
public static class BallPit
{
    public const float HalfWidth = 1.25f;
    public const float HalfDepth = 0.5f;
    public const float BallRadius = 0.14f;

    public static List<Rigidbody> Build(World3D world)
    {
        world.Floor();
        const float wall = 0.2f, height = 1.5f;
        // Half the wall's thickness is added so that its inner face, not its centre, lies at
        // HalfWidth: the centre is at -1.35 and the face at -1.25. The extra depth of two
        // thicknesses closes the corners.
        world.StaticBox("WallLeft", new Vector3(-HalfWidth - wall / 2f, height / 2f, 0f), new Vector3(wall, height, 2f * HalfDepth + 2f * wall));
        world.StaticBox("WallRight", new Vector3(HalfWidth + wall / 2f, height / 2f, 0f), new Vector3(wall, height, 2f * HalfDepth + 2f * wall));
        world.StaticBox("WallBack", new Vector3(0f, height / 2f, HalfDepth + wall / 2f), new Vector3(2f * HalfWidth, height, wall));
        world.StaticBox("WallFront", new Vector3(0f, height / 2f, -HalfDepth - wall / 2f), new Vector3(2f * HalfWidth, height, wall));

        var balls = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            // Ball 19 gets row 2, column 3 and so starts at (-0.15, 1.2, 0.3); the last row has
            // only four balls.
            int row = i / 8, column = i % 8;
            var p = new Vector3(-1.05f + column * 0.3f, 0.6f + row * 0.3f, -0.3f + (row % 3) * 0.3f);
            Rigidbody ball = world.Ball("Ball" + i, p, BallRadius);
            ball.GetComponent<SphereCollider>()!.SharedMaterial = new PhysicMaterial("ball") { Bounciness = 0.3f };
            balls.Add(ball);
        }

        return balls;
    }

    /// <summary>
    /// Tests a ball's centre, so the radius is taken off, with a little slack for contact overlap:
    /// |X| up to 1.13, |Z| up to 0.38 and Y from 0.11. Height has no upper limit.
    /// </summary>
    public static bool InsideWalls(Vector3 p) =>
        MathF.Abs(p.X) <= HalfWidth - BallRadius + 0.02f &&
        MathF.Abs(p.Z) <= HalfDepth - BallRadius + 0.02f &&
        p.Y >= BallRadius - 0.03f;
}
