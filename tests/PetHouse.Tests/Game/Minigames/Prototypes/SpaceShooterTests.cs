/*
 * Flies one shot along the x axis past two motionless enemies, one in its way and one well above
 * it, and checks who is gone after one second and after four. The scene is built in code and
 * stepped at 60 frames a second, so the physics contacts decide the result.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Testing;
using PetHouse.Game.Minigames.Prototypes;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Prototypes;

/// <summary>A shot that reaches an enemy removes it; one that flies past the right edge goes too.</summary>
public sealed class SpaceShooterTests
{
    [Fact]
    public void AShotThatMeetsAnEnemyRemovesItAndShotsAndEnemiesLeavingTheScreenGo()
    {
        using EngineHarness harness = EngineHarness.Start();
        SceneObject enemy = null!, missed = null!, shot = null!;
        harness.BuildScene("Space", _ =>
        {
            enemy = Enemy(new Vector3(3f, 0f, 0f));
            missed = Enemy(new Vector3(3f, 5f, 0f));
            shot = new SceneObject("Shot") { Tag = SpaceEnemy.ProjectileTag };
            shot.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            CircleCollider2D c = shot.AddComponent<CircleCollider2D>();
            c.Radius = 0.2f;
            c.IsTrigger = true;
            shot.AddComponent<SpaceProjectile>().moveSpeed = 12f;
        });

        // The radii 0.2 and 0.55 touch at x 2.25, which a shot at 12 units a second reaches in
        // about 0.19 s. The second enemy is 5 units up, out of reach. The shot itself survives the
        // hit.
        harness.StepSeconds(1f, 1f / 60f);
        Assert.True(enemy.IsDestroyed, "the shot flew through the enemy");
        Assert.False(missed.IsDestroyed);
        Assert.False(shot.IsDestroyed);

        harness.StepSeconds(3f, 1f / 60f);
        Assert.True(shot.IsDestroyed, "the shot past the edge is still there");
    }

    private static SceneObject Enemy(Vector3 at)
    {
        var o = new SceneObject("Enemy");
        o.Transform.Position = at;
        o.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().Radius = 0.55f;
        SpaceEnemy e = o.AddComponent<SpaceEnemy>();
        // Without speed or amplitude the enemy stays where it was put.
        e.moveSpeed = 0f;
        e.yAmplitude = 0f;
        return o;
    }
}
