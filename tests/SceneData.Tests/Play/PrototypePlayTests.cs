using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.Minigames.Prototypes;
using SceneData.Minigames.Prototypes;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The two prototype games, started on their own the way the host's --scene option starts them.</summary>
public sealed class PrototypePlayTests
{
    [Fact]
    public void TheJoystickSteersTheShipInsideItsBoxWhileItFiresAtEnemiesFromTheRight()
    {
        using Play play = Play.Scene(SpaceShooterScene.Name);
        Transform ship = Play.Object(SpaceShooterScene.ShipName).Transform;
        Transform knob = Play.Object(SpaceShooterScene.KnobName).Transform;
        float startX = ship.Position.X;

        // Up and to the right, beyond the knob's travel: the ship moves until the box stops it.
        Finger finger = play.Press(SpaceShooterScene.KnobName).MoveBy(new Vector2(400f, 400f));
        play.Game.StepSeconds(0.5f);
        Assert.True(ship.Position.X > startX + 1f, "the ship did not follow the joystick");
        Assert.Equal(128f, new Vector2(knob.LocalPosition.X, knob.LocalPosition.Y).Length(), 1);
        finger.Hold(6f);
        Assert.Equal(10f, ship.Position.X, 3);
        Assert.Equal(7f, ship.Position.Y, 3);

        // Let go: the knob springs back and the ship stays put.
        finger.Lift();
        play.Game.Step(2);
        Assert.Equal(Vector3.Zero, knob.LocalPosition);
        Vector3 still = ship.Position;
        play.Game.StepSeconds(0.5f);
        Assert.Equal(still, ship.Position);

        // Shots leave the ship's nose by themselves, and enemies come in from the right.
        List<SpaceProjectile> shots = SceneObject.FindObjectsOfType<SpaceProjectile>();
        Assert.NotEmpty(shots);
        Assert.All(shots, s => Assert.True(s.Transform.Position.X > 10f, "a shot flew backwards"));
        List<SpaceEnemy> enemies = SceneObject.FindObjectsOfType<SpaceEnemy>();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.True(e.Transform.Position.X < 15f && e.Transform.Position.X > -30f));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheRunnerRunsRightOnTheHillAndAHeldScreenOnTheGroundMakesItJump()
    {
        using Play play = Play.Scene(MountainRunnerScene.Name);
        PlayerController runner = Play.Object(MountainRunnerScene.RunnerName).GetComponent<PlayerController>()!;
        Rigidbody2D body = runner.body!;
        Assert.True(play.Game.StepUntil(() => Grounded(body), 5f), "the runner never reached the hill");
        play.Game.StepSeconds(1f);
        Assert.True(body.Velocity.X > 1f, "the runner is not pushed to the right");
        Assert.True(Play.IsDrawn(MountainRunnerScene.BallName), "the runner is not in view");

        // Held on the ground: it leaves the hill.
        float before = body.Velocity.Y;
        Finger finger = play.Press(new Vector2(640f, 360f)).Hold(0.3f);
        finger.Lift();
        Assert.True(body.Velocity.Y > before + 2f || !Grounded(body), "holding the screen did not make the runner jump");
        Assert.False(runner.gameOver);
        Assert.Contains(Play.LabelsOf(Play.Object(MountainRunnerScene.ScoreName)), l => int.Parse(l.Text, System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    private static bool Grounded(Rigidbody2D body) =>
        Physics2D.OverlapCircle(body.Position - new Vector2(0f, 0.01f), PlayerController.GroundProbe, 1 << SceneNames.RoomLayerIndex) is not null;
}
