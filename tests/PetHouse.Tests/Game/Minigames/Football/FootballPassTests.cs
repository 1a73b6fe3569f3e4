/*
 * Drives whole passes and shots through the tap handling and checks the game's state, the ball,
 * the camera and the saved values. Most tests build a TestPitch, tap a teammate or the goal, and
 * step frames until the game reaches a state. A tap makes its target the activePlayer at once,
 * while canControl stays false until the ball arrives; a tap in between is held in nextPlayer. A
 * loss is left either through OnAdFinished(true), which resumes the same level, or through Reload,
 * which builds it again.
 */
using System.Numerics;
using Engine.Tweening;
using PetHouse.Game.Minigames.Football;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Football;

/// <summary>Passes and shots through taps: the queue of a tap during a pass, the shot's aim, wins, losses, continue and retry.</summary>
public sealed class FootballPassTests
{
    /// <summary>
    /// Only the first eight characters of the level's name are compared, so whatever follows the
    /// number does not matter. The default of -1 tells a saved level 0 from one that was never
    /// saved.
    /// </summary>
    [Fact]
    public void TheFirstGameLoadsTheFirstLevelAndSavesItAsTheLastPlayed()
    {
        using var pitch = new TestPitch();
        Assert.Equal((0, "Level 01", FootballGameState.Playing, true), (pitch.Game.levelIndex, pitch.Game.LoadedLevel!.Name[..8], pitch.Game.gameState, pitch.Game.canControl));
        Assert.Same(pitch.Mate(0), pitch.Game.activePlayer);
        Assert.Equal(0, SavedData.GetInt(SaveKeys.LastFootballLevel, -1));
        Assert.Equal(3, pitch.Game.players.Count);
    }

    /// <summary>
    /// A saved value of 3 counts as grown, so the cat at 2 is left out, and the polar bear is left
    /// out even at 3. The result follows the order of the kinds, not the order in which they were
    /// saved.
    /// </summary>
    [Fact]
    public void TheSkinsAreTheGrownKindsFromBunnyToUnicatAndNeverThePolarBear()
    {
        using var pitch = new TestPitch(store: () =>
        {
            SavedData.SetInt("unicat", 3);
            SavedData.SetInt("polarBear", 3);
            SavedData.SetInt("bunny", 3);
            SavedData.SetInt("cat", 2);
        });
        Assert.Equal(["bunny", "unicat"], pitch.Game.animalSkinNames);
    }

    [Fact]
    public void TappingTheTeammateWithTheBallDoesNothingAndATapDuringAPassQueuesTheNextOne()
    {
        using var pitch = new TestPitch();
        pitch.TapMate(0);
        Assert.False(TestPitch.Ball.isMoving);
        Assert.True(pitch.Game.canControl);

        // Two quick taps: the second only queues; the queued pass starts as the ball enters the first receiver's zone.
        pitch.TapMate(1);
        Assert.False(pitch.Game.canControl);
        pitch.TapMate(2);
        Assert.Same(pitch.Mate(2), pitch.Game.nextPlayer);
        // The queued tap does not redirect the ball in flight: the first receiver stays active
        // until the ball has reached its zone.
        Assert.Same(pitch.Mate(1), pitch.Game.activePlayer);
        Assert.True(pitch.StepUntil(() => pitch.Game.activePlayer == pitch.Mate(2)), "the queued pass did not start");
        Assert.Null(pitch.Game.nextPlayer);
        Assert.True(pitch.StepUntil(() => !TestPitch.Ball.isMoving), "the queued pass did not land");
        Assert.Equal(pitch.Mate(2).Transform.Position.X, TestPitch.Ball.Transform.Position.X, 3);
        Assert.True(pitch.Game.canControl);
        Assert.Equal(FootballGameState.Playing, pitch.Game.gameState);
    }

    /// <summary>
    /// The queue remembers the goal as the next receiver and not the tapped point, so a tap 2.5
    /// above the middle still sends the ball to the goal's own position. A direct shot uses the
    /// height of the tap instead.
    /// </summary>
    [Fact]
    public void AQueuedTapOnTheGoalSendsTheBallToTheGoalsOwnPositionAndWins()
    {
        using var pitch = new TestPitch(mates: [-10f, -4f]);
        pitch.TapMate(1);
        pitch.Tap(Goal.instance!.Transform.Position + new Vector3(0f, 2.5f, 0f));
        Assert.IsType<Goal>(pitch.Game.nextPlayer);
        Assert.True(pitch.StepUntil(() => pitch.Game.gameState == FootballGameState.Won), "the queued shot did not win");
        Assert.Equal(Goal.instance!.Transform.Position.X, TestPitch.Ball.Transform.Position.X, 3);
        Assert.Equal(Goal.instance.Transform.Position.Y, TestPitch.Ball.Transform.Position.Y, 3);
        Assert.Equal((1, 1), (SavedData.GetInt(SaveKeys.FootballWins, 0), SavedData.GetInt(SaveKeys.ScrollToFootballTrophy, 0)));
    }

    // Tap height above the goal's middle, and where the shot flies (posts from (10, -2) to (11, 2)).
    [Theory]
    [InlineData(0f, 10.5f, 0f)]
    [InlineData(1f, 10.75f, 1f)]
    [InlineData(2.8f, 11f, 2f)]
    [InlineData(-2.8f, 10f, -2f)]
    public void AShotAimsBetweenThePostsAtTheTapsHeightHeldToThePosts(float dy, float x, float y)
    {
        // The height is held between the posts first, and x then follows it along the line between
        // them. For a tap at 1 the share is (1 + 2) / 4 = 0.75, giving x = 10.75; a tap at 2.8 is
        // held to 2 and ends on the top post at x = 11. The depth comes from the last argument.
        Vector3 at = FootballController.ShotTarget(new Vector3(10f, dy, 0f), new Vector3(10f, -2f, 0f), new Vector3(11f, 2f, 0f), 90f);
        Assert.Equal(new Vector3(x, y, 90f), at);
    }

    /// <summary>
    /// With one teammate the ball can be shot at once, without a pass or a queue. The ball stops on
    /// the top post, and the extra second shows that resting in the goal does not save another win.
    /// </summary>
    [Fact]
    public void AShotTappedAboveTheTopPostEndsAtItsHeightAndWinsOnce()
    {
        using var pitch = new TestPitch(mates: [-10f]);
        pitch.Tap(Goal.instance!.Transform.Position + new Vector3(0f, 2.8f, 0f));
        Assert.True(pitch.StepUntil(() => pitch.Game.gameState == FootballGameState.Won), "the shot did not win");
        Assert.Equal(2f, TestPitch.Ball.Transform.Position.Y, 3);
        Assert.Equal(11f, TestPitch.Ball.Transform.Position.X, 3);
        Assert.False(pitch.Game.canControl);
        pitch.StepSeconds(1f);
        Assert.Equal(1, SavedData.GetInt(SaveKeys.FootballWins, 0));
    }

    /// <summary>
    /// The pass has to land before the goal is tapped; otherwise the shot would be queued and start
    /// by itself. The fence at x = 6 stands between the shooter at -4 and the goal.
    /// </summary>
    [Fact]
    public void AnObstacleHitDuringTheShotLosesStopsTheShotAndAContinueResumesFromTheTeammateBeforeTheGoal()
    {
        using var pitch = new TestPitch(level => TestPitch.Fence(level, new Vector2(6f, 0f), new Vector2(1f, 8f)), mates: [-10f, -4f]);
        pitch.TapMate(1);
        Assert.True(pitch.StepUntil(() => pitch.Game.canControl), "the pass did not arrive");
        pitch.StepSeconds(1f);
        pitch.Tap(Goal.instance!.Transform.Position);
        Assert.True(pitch.StepUntil(() => pitch.Game.gameState == FootballGameState.Lost), "the fence did not stop the shot");
        float stoppedAt = TestPitch.Ball.Transform.Position.X;
        pitch.StepSeconds(2f);
        // The position must be exactly equal after two more seconds, so the shot's movement has to
        // be ended by the hit and not merely slowed.
        Assert.Equal(stoppedAt, TestPitch.Ball.Transform.Position.X);
        Assert.Equal(FootballGameState.Lost, pitch.Game.gameState);
        Assert.Equal("Fence", pitch.Game.collisionObstacle!.Name);
        Assert.Equal(0, SavedData.GetInt(SaveKeys.FootballWins, 0));

        // Taps after the end pass nothing; the continue puts the ball with the teammate before the goal.
        pitch.TapMate(0);
        Assert.Same(Goal.instance, pitch.Game.activePlayer);
        pitch.Game.OnAdFinished(true);
        Assert.Same(pitch.Mate(1), pitch.Game.activePlayer);
        Assert.Equal((FootballGameState.Playing, true), (pitch.Game.gameState, pitch.Game.canControl));
        Assert.Equal(pitch.Mate(1).Transform.Position, TestPitch.Ball.Transform.Position);
        // The camera starts at 0 with the ball at -10 and keeps that lead of 10, so for the
        // teammate at -4 it belongs at 6.
        Assert.Equal(-4f + 10f, pitch.Camera.Transform.Position.X, 3);
        Assert.Null(pitch.Game.collisionObstacle);
        Assert.False(TestPitch.Ball.firstPass);
    }

    /// <summary>
    /// The collider and the obstacle tag sit on the child bar, while the turning belongs to its
    /// parent. The hit must therefore report the parent as the obstacle, since pausing the bar
    /// would stop nothing; a plain fence is reported as itself.
    /// </summary>
    [Fact]
    public void AHitOnATurningBarPausesTheTurnOfItsParentAndAContinueTurnsItOn()
    {
        using var pitch = new TestPitch(level =>
        {
            var turning = new Engine.Core.SceneObject("Turning", level);
            turning.Transform.LocalPosition = new Vector3(-7f, 0f, Player.PitchDepth);
            RotatingObstacle rotating = turning.AddComponent<RotatingObstacle>();
            rotating.rotationInterval = 0f;
            rotating.speed = 10f;
            var bar = new Engine.Core.SceneObject("Bar", turning) { Tag = Ball.ObstacleTag };
            bar.AddComponent<Engine.Physics2D.BoxCollider2D>().Size = new Vector2(0.5f, 6f);
        });
        pitch.StepSeconds(0.2f);
        pitch.TapMate(1);
        Assert.True(pitch.StepUntil(() => pitch.Game.gameState == FootballGameState.Lost), "the bar did not stop the pass");
        Engine.Core.SceneObject turning = pitch.Game.collisionObstacle!;
        Assert.Equal("Turning", turning.Name);
        float angle = turning.Transform.LocalEulerAngles.Z;
        pitch.StepSeconds(1f);
        Assert.Equal(angle, turning.Transform.LocalEulerAngles.Z);
        pitch.Game.OnAdFinished(true);
        pitch.StepSeconds(0.5f);
        // The continue must start the turning again, or the obstacle would stay frozen for the
        // rest of the level.
        Assert.NotEqual(angle, turning.Transform.LocalEulerAngles.Z);
    }

    /// <summary>
    /// The frames stepped after Reload let the old level go, so that just one FootballLevel is
    /// found. The ball is fetched again through TestPitch because the earlier reference belongs to
    /// the level that was replaced.
    /// </summary>
    [Fact]
    public void ARetryReloadsTheSameLevelWithANewBallAndKeepsTheSavedWins()
    {
        using var pitch = new TestPitch(level => TestPitch.Fence(level, new Vector2(-7f, 0f), new Vector2(1f, 4f)), store: () => SavedData.SetInt(SaveKeys.FootballWins, 0));
        Ball first = TestPitch.Ball;
        pitch.TapMate(1);
        Assert.True(pitch.StepUntil(() => pitch.Game.gameState == FootballGameState.Lost), "the fence did not stop the pass");
        pitch.Game.HideShowAdPanel();
        pitch.Game.Reload();
        pitch.Harness.Step(2, TestFrame.Time);
        Assert.NotSame(first, TestPitch.Ball);
        Assert.Equal((FootballGameState.Playing, true, 0), (pitch.Game.gameState, pitch.Game.canControl, pitch.Game.levelIndex));
        Assert.Same(pitch.Mate(0), pitch.Game.activePlayer);
        Assert.Equal(0f, pitch.Camera.Transform.Position.X);
        Assert.Equal(0, SavedData.GetInt(SaveKeys.FootballWins, 0));
        Assert.Single(Engine.Core.SceneObject.FindObjectsOfType<FootballLevel>());
    }

    /// <summary>
    /// The sign of the angle does not matter, as 95 and -95 give the same facing. Right still holds
    /// at 80, straight covers 85 to 95 with both ends included, and left has begun by 96.
    /// </summary>
    [Theory]
    [InlineData(0f, FacingKind.Right)]
    [InlineData(80f, FacingKind.Right)]
    [InlineData(85f, FacingKind.Straight)]
    [InlineData(95f, FacingKind.Straight)]
    [InlineData(-95f, FacingKind.Straight)]
    [InlineData(96f, FacingKind.Left)]
    [InlineData(180f, FacingKind.Left)]
    public void ATeammateFacesTheBallByItsAngle(float degrees, FacingKind facing) => Assert.Equal(facing, Player.FacingFor(degrees));

    [Fact]
    public void TheBallRollsForwardsToTheRightAndStraightUpAndBackwardsToTheLeft()
    {
        using var pitch = new TestPitch();
        Ball ball = TestPitch.Ball;
        // A circle of radius 0.4 measures about 2.513 around, so one unit of travel would be 143.2
        // degrees; the ball turns half of that, about 71.6. Straight down counts as forwards too,
        // so only travel to the left gives a negative roll.
        float right = ball.RollDegrees(Vector3.Zero, new Vector3(1f, 0f, 0f));
        Assert.Equal(0.5f * 360f / (2f * 0.4f * MathF.PI), right, 3);
        Assert.Equal(-right, ball.RollDegrees(Vector3.Zero, new Vector3(-1f, 0f, 0f)), 3);
        Assert.Equal(right, ball.RollDegrees(Vector3.Zero, new Vector3(0f, 1f, 0f)), 3);
        Assert.Equal(right, ball.RollDegrees(Vector3.Zero, new Vector3(0f, -1f, 0f)), 3);
    }

    /// <summary>
    /// Two passes in a row show that the lead of 10 does not drift: the last receiver stands at 2,
    /// so the camera has to settle at 12. The wait watches the camera's tween rather than the ball.
    /// </summary>
    [Fact]
    public void ACameraMoveAfterEachPassKeepsTheOffsetToTheReceiver()
    {
        using var pitch = new TestPitch();
        pitch.TapMate(1);
        Assert.True(pitch.StepUntil(() => pitch.Game.canControl), "the pass did not arrive");
        pitch.TapMate(2);
        Assert.True(pitch.StepUntil(() => !Tween.IsTweening(pitch.Camera.Transform), 10f), "the camera did not settle");
        Assert.Equal(2f + 10f, pitch.Camera.Transform.Position.X, 3);
    }
}
