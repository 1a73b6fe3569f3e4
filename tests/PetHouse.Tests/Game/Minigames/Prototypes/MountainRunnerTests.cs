using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Testing;
using PetHouse.Game.Minigames.Prototypes;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Prototypes;

/// <summary>The runner's crash rule, and the world shift that keeps the hill and the runner together.</summary>
public sealed class MountainRunnerTests
{
    // The normal points out of the surface towards the runner: (-1, 0) is a wall met head-on while running right.
    [Theory]
    [InlineData(19.9f, -1f, -1f, 0f, false)]
    [InlineData(20f, -1f, -1f, 0f, true)]
    [InlineData(30f, -0.79f, 0f, 1f, false)]
    [InlineData(30f, -0.81f, 0f, 1f, true)]
    [InlineData(30f, 0.9f, 0f, 1f, false)]
    public void AHardHeadOnHitIsACrash(float speed, float towardsNormal, float nx, float ny, bool crash)
    {
        // A velocity of the given speed whose direction has the given dot product with the normal.
        var n = new Vector2(nx, ny);
        var side = new Vector2(-ny, nx);
        float along = towardsNormal;
        Vector2 direction = (n * along) + (side * MathF.Sqrt(1f - (along * along)));
        Assert.Equal(crash, PlayerController.IsCrash(direction * speed, n));
    }

    [Fact]
    public void TheShiftMovesTheHillAndTheRunnerTogetherAndKeepsTheRunnerOnIt()
    {
        using EngineHarness harness = EngineHarness.Start();
        MountainGenerator generator = null!;
        PlayerController player = null!;
        harness.BuildScene("Runner", _ =>
        {
            var g = new SceneObject("Generator") { Layer = 10 };
            g.SetActive(false);
            generator = g.AddComponent<MountainGenerator>();
            generator.pos = new Vector2(-20f, 26f);
            generator.resolution = 64;
            var runner = new SceneObject("Runner");
            runner.Transform.Position = new Vector3(-16f, 30f, 0f);
            Rigidbody2D body = runner.AddComponent<Rigidbody2D>();
            runner.AddComponent<CircleCollider2D>().Radius = 0.8f;
            player = runner.AddComponent<PlayerController>();
            player.body = body;
            player.maskGround = 1 << 10;
            player.bodyTransform = new SceneObject("Ball", runner).Transform;
            generator.player = player;
            generator.tPlayer = runner.Transform;
            g.SetActive(true);
        });
        harness.StepSeconds(2f, 1f / 60f);

        Vector3 before = player.Transform.Position;
        Vector2 velocity = player.body!.Velocity;
        float gap = before.Y - HillAt(generator, before.X);
        Assert.InRange(gap, 0.5f, 1.2f);
        float head = generator.pos.X;
        int score = generator.score;
        float previous = player.previousPosition.X;
        float s = generator.ChunkLength;
        generator.ShiftWorld();

        Vector3 after = player.Transform.Position;
        Assert.Equal(before.X - s, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(gap, after.Y - HillAt(generator, after.X), 3);
        Assert.Equal(velocity, player.body.Velocity);
        Assert.Equal(head - s, generator.pos.X, 3);
        Assert.Equal(previous - s, player.previousPosition.X, 3);
        Assert.Equal(score + (int)MathF.Floor(s), generator.score);

        // Meshes and colliders moved with the points.
        for (int c = 0; c < generator.chunkCount; c++)
        {
            Assert.Equal(generator.points[c], generator.chunks[c]!.GetComponent<EdgeCollider2D>()!.Points);
            Assert.Equal(generator.points[c][0].X, generator.meshes[c].Vertices[0].X, 3);
        }

        // The runner runs on along the moved hill, neither falling through nor left in the air.
        harness.StepSeconds(1f, 1f / 60f);
        Vector3 later = player.Transform.Position;
        Assert.InRange(later.Y - HillAt(generator, later.X), 0.3f, 3f);

        // Running on, the generator shifts by itself as the head comes near, and the runner stays on the hill.
        Assert.True(harness.StepUntil(() => generator.score > score + (int)s, 1200, 1f / 60f), "the world did not shift as the runner ran on");
        harness.StepSeconds(0.5f, 1f / 60f);
        later = player.Transform.Position;
        Assert.InRange(later.Y - HillAt(generator, later.X), 0.3f, 3f);
        Assert.False(player.gameOver);
    }

    // The hill's height at x, between the two points around it.
    private static float HillAt(MountainGenerator generator, float x)
    {
        foreach (Vector2[] line in generator.points)
        {
            for (int i = 1; i < line.Length; i++)
            {
                if (line[i - 1].X <= x && line[i].X >= x)
                {
                    float t = (x - line[i - 1].X) / (line[i].X - line[i - 1].X);
                    return line[i - 1].Y + ((line[i].Y - line[i - 1].Y) * t);
                }
            }
        }

        throw new Xunit.Sdk.XunitException($"no hill at x {x}");
    }
}
