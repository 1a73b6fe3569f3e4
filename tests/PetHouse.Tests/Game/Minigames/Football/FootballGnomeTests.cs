/*
 * Plays short football scenes and checks how gnomes move, jump, cheer, take the ball and leave.
 * Each test passes TestPitch a callback that places the gnomes, then drives the game by tapping
 * teammates and stepping frames, and reads the public fields of Enemy, Ball and the game.
 * StepUntil waits for a state and returns false if it does not come, which the message beside it
 * then explains. The x positions matter: whether a gnome stands inside or outside the view decides
 * if it waits, jumps or survives a continue.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.Minigames.Football;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Football;

/// <summary>The gnomes of each kind on a small pitch (the view from x -15.6 to 15.6, the ball with the teammate at -10).</summary>
public sealed class FootballGnomeTests
{
    /// <summary>
    /// Single throws unless exactly one gnome exists, so use this only in a test with one; tests
    /// with several find theirs by name.
    /// </summary>
    private static Enemy Only() => SceneObject.FindObjectsOfType<Enemy>().Single();

    [Fact]
    public void AStandingGnomeStaysAndTakesThePassedBallWhichLosesTheRun()
    {
        using var pitch = new TestPitch(level => TestPitch.Gnome(level, FootballEnemyType.None, new Vector2(-7f, -0.5f)));
        Enemy gnome = Only();
        pitch.StepSeconds(1f);
        Assert.Equal(new Vector3(-7f, -0.5f, 90f), gnome.Transform.Position);

        pitch.TapMate(1);
        Assert.True(pitch.StepUntil(() => pitch.Game.gameState == FootballGameState.Lost), "the gnome did not stop the pass");
        Assert.True(gnome.takenBall);
        Assert.True(TestPitch.Ball.taken);
        Assert.Same(gnome.Transform, TestPitch.Ball.Transform.Parent);
        Assert.False(pitch.Game.canControl);
        pitch.StepSeconds(1f);
        // The taken ball is a child of the gnome, so its local position is compared with that of
        // ballTarget, the place where it comes to rest within the second.
        Assert.Equal(gnome.ballTarget!.LocalPosition, TestPitch.Ball.Transform.LocalPosition);
    }

    [Fact]
    public void AFollowerBeyondTheViewWaitsThenChasesTheBallAndLeavesWithItAsARunner()
    {
        // No tap is made here: the near follower comes for the ball while it rests with the
        // teammate at -10. Far stands at 18.5, beyond the view's edge at 15.6, and must still be
        // there at the end.
        using var pitch = new TestPitch(level =>
        {
            TestPitch.Gnome(level, FootballEnemyType.Follower, new Vector2(18.5f, 0f), "Far");
            TestPitch.Gnome(level, FootballEnemyType.Follower, new Vector2(2f, 0f), "Near");
        });
        Enemy far = SceneObject.Find("Far")!.GetComponent<Enemy>()!;
        Enemy near = SceneObject.Find("Near")!.GetComponent<Enemy>()!;
        pitch.StepSeconds(0.5f);
        Assert.Equal(18.5f, far.Transform.Position.X);
        // More than 1.5 units in half a second means the follower averaged over 3 units per second
        // to the left.
        Assert.True(near.Transform.Position.X < 2f - 1.5f, $"the near follower stood at {near.Transform.Position.X}");
        Assert.False(near.right);

        Assert.True(pitch.StepUntil(() => near.takenBall, 6f), "the follower did not reach the ball");
        Assert.Equal(FootballGameState.Lost, pitch.Game.gameState);
        // Taking the ball turns the follower into the horizontal kind, so from here on it follows
        // that kind's rules with a speed of 5.
        Assert.Equal(FootballEnemyType.Horizontal, near.type);
        Assert.Equal(5f, near.moveSpeed);
        Assert.Same(near.Transform, TestPitch.Ball.Transform.Parent);

        // The runner leaves to the left end of the pitch and lets go of the ball as it goes.
        Assert.Equal(new Vector3(-10f, near.Transform.Position.Y, 90f), near.direction);
        Assert.True(pitch.StepUntil(() => !Engine.Core.EngineObject.IsAlive(near), 3f), "the runner did not leave");
        // The ball has to be released before the runner is destroyed, because a child would be
        // destroyed along with its parent.
        Assert.Null(TestPitch.Ball.Transform.Parent);
        Assert.Equal(18.5f, far.Transform.Position.X);
    }

    [Fact]
    public void AVerticalGnomeRisesByItsAmplitudeAndComesBack()
    {
        // The amplitude and speed are set inside the callback because the target height is worked
        // out from them when the pitch starts: -7 + 6 = -1.
        using var pitch = new TestPitch(level =>
        {
            Enemy gnome = TestPitch.Gnome(level, FootballEnemyType.Vertical, new Vector2(0f, -7f));
            gnome.verticalAmplitude = 6f;
            gnome.verticalSpeed = 3f;
        });
        Enemy gnome = Only();
        // Despite its name, direction holds the point the gnome heads for, not a vector of travel;
        // 90 is the depth of the pitch.
        Assert.Equal(new Vector3(0f, -1f, 90f), gnome.direction);
        // Both extremes begin at the starting height, so top records the climb and bottom changes
        // only if the gnome sinks below -7.
        float top = -7f, bottom = -7f;
        for (int i = 0; i < 300; i++)
        {
            pitch.Harness.Step(1, TestFrame.Time);
            top = MathF.Max(top, gnome.Transform.Position.Y);
            bottom = MathF.Min(bottom, gnome.Transform.Position.Y);
        }

        Assert.Equal(-1f, top, 1);
        Assert.Equal(-7f, bottom, 1);
        Assert.Equal(0f, gnome.Transform.Position.X);
    }

    [Fact]
    public void ASineGnomeWalksLeftAlongItsWaveFromWhereItStands()
    {
        using var pitch = new TestPitch(level =>
        {
            Enemy gnome = TestPitch.Gnome(level, FootballEnemyType.Sine, new Vector2(8f, 5f));
            gnome.phase = 0.5f;
        }, mates: [-10f]);
        Enemy gnome = Only();
        // The path is kept frame by frame because the end point alone could not show a step back
        // to the right; neighbouring positions are compared in pairs, and equal x values are
        // allowed.
        var path = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            pitch.Harness.Step(1, TestFrame.Time);
            path.Add(gnome.Transform.Position);
        }

        Assert.True(path[^1].X < 8f - 3f, $"the sine gnome only reached {path[^1].X}");
        Assert.True(path.Zip(path.Skip(1)).All(p => p.Second.X <= p.First.X), "the sine gnome stepped to the right");
        float rise = path.Max(p => p.Y) - path.Min(p => p.Y);
        Assert.True(rise > 0.5f, $"the sine gnome moved only {rise} up and down");
    }

    /// <summary>
    /// A speed of 0 on the teammate means the runner draws its own, a whole number from 3 to 8; any
    /// other value, such as 6, is used as it is.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(6f)]
    public void ALateRunnerStartsWhenItsTeammateGetsThePassAndRunsAtItsSpeedOrAWholeNumberFromThreeToEight(float speed)
    {
        using var pitch = new TestPitch();
        Player mate = pitch.Mate(1);
        mate.hasEnemy = true;
        mate.enemyDelay = 0.2f;
        mate.enemySpeed = speed;
        pitch.TapMate(1);
        // The tap itself uses up hasEnemy, before the delay of 0.2 s has run, so the same teammate
        // does not order a second runner.
        Assert.False(mate.hasEnemy);
        Assert.True(pitch.StepUntil(() => pitch.Game.spawnedEnemies.Count == 1, 1f), "no late runner");
        Enemy runner = pitch.Game.spawnedEnemies[0];
        Assert.Equal(FootballEnemyType.Horizontal, runner.type);
        // The runner appears three camera sizes to the right of the receiver and starts running
        // left at once, so the range allows it to have covered up to one unit.
        Assert.InRange(runner.Transform.Position.X, mate.Transform.Position.X + (3f * pitch.Camera.OrthographicSize) - 1f, mate.Transform.Position.X + (3f * pitch.Camera.OrthographicSize));
        Assert.Equal(mate.Transform.Position.Y - 0.5f, runner.Transform.Position.Y, 3);
        if (speed == 0f)
        {
            Assert.InRange(runner.moveSpeed, 3f, 8f);
            Assert.Equal(MathF.Round(runner.moveSpeed), runner.moveSpeed);
        }
        else
        {
            Assert.Equal(speed, runner.moveSpeed);
        }

        Assert.Equal(new Vector3(-10f, runner.Transform.Position.Y, runner.Transform.Position.Z), runner.direction);
    }

    /// <summary>
    /// Both gnomes have a fence 0.6 to their left, from 5 to 4.4 and from 17 to 16.4, so the only
    /// difference between them is that 17 lies outside the view.
    /// </summary>
    [Fact]
    public void AGnomeJumpsAnObstacleJustAheadOnlyInViewAndOnlyOnceAtATime()
    {
        using var pitch = new TestPitch(level =>
        {
            TestPitch.Gnome(level, FootballEnemyType.None, new Vector2(5f, 4f), "InView");
            TestPitch.Gnome(level, FootballEnemyType.None, new Vector2(17f, 4f), "Beyond");
            TestPitch.Fence(level, new Vector2(4.4f, 4f), new Vector2(0.4f, 1f));
            TestPitch.Fence(level, new Vector2(16.4f, 4f), new Vector2(0.4f, 1f));
        });
        Enemy inView = SceneObject.Find("InView")!.GetComponent<Enemy>()!;
        Enemy beyond = SceneObject.Find("Beyond")!.GetComponent<Enemy>()!;
        foreach (Enemy g in new[] { inView, beyond })
        {
            // Standing gnomes have no target of their own, so the test gives them one two units to
            // the left, which puts the fence in their way. The speed of 2 is set after the first
            // frame and is therefore not the one restored after the jump.
            g.direction = g.Transform.Position - new Vector3(2f, 0f, 0f);
            g.moveSpeed = 2f;
            g.CheckForJump();
        }

        Assert.True(inView.jumpAnimInProgress);
        Assert.Equal(3f, inView.moveSpeed);
        Assert.False(beyond.jumpAnimInProgress);
        Assert.Equal(2f, beyond.moveSpeed);

        // Already jumping: no second speed-up; the jump's end restores the speed remembered on the first frame.
        inView.CheckForJump();
        Assert.Equal(3f, inView.moveSpeed);
        pitch.StepSeconds(1f);
        Assert.False(inView.jumpAnimInProgress);
        Assert.Equal(0f, inView.moveSpeed);
    }

    /// <summary>
    /// canPlaySound is the ready flag: it drops when the cheer plays and returns once the ball is
    /// far enough away. The gnome stands at height 2.2, not at -0.5 as in the tests where the pass
    /// is stopped.
    /// </summary>
    [Fact]
    public void TheCrowdCheersOnceAsTheKickedBallPassesCloseAndAgainOnlyAfterItWasFarAway()
    {
        using var pitch = new TestPitch(level => TestPitch.Gnome(level, FootballEnemyType.None, new Vector2(-7f, 2.2f)), mates: [-10f, -4f]);
        Enemy gnome = Only();
        Assert.True(gnome.canPlaySound);
        pitch.TapMate(1);
        Assert.True(pitch.StepUntil(() => !gnome.canPlaySound, 1f), "no cheer as the ball passed");
        Assert.True(pitch.StepUntil(() => gnome.canPlaySound, 2f), "the cheer was not ready again once the ball had gone");
    }

    [Fact]
    public void AGnomeThatTouchesTheBallAfterAnotherTookItEndsNothingAndTakesNothing()
    {
        // The ball comes from -10, so it meets First at -7 before Second at -6.6; they stand close
        // enough that Second can touch it too while it is held.
        using var pitch = new TestPitch(level =>
        {
            TestPitch.Gnome(level, FootballEnemyType.None, new Vector2(-7f, -0.5f), "First");
            TestPitch.Gnome(level, FootballEnemyType.None, new Vector2(-6.6f, -0.5f), "Second");
        });
        pitch.TapMate(1);
        Assert.True(pitch.StepUntil(() => pitch.Game.gameState == FootballGameState.Lost), "the gnomes did not stop the pass");
        pitch.StepSeconds(0.5f);
        Enemy[] gnomes = [.. SceneObject.FindObjectsOfType<Enemy>()];
        Assert.Single(gnomes, g => g.takenBall);
        Assert.Equal("First", gnomes.Single(g => g.takenBall).Name);
    }

    /// <summary>
    /// What decides is where a gnome started: Taker at -7 was in view and goes, Riser at 5 was in
    /// view but is vertical and stays, and Waiting at 30 was beyond the view and returns to its
    /// place.
    /// </summary>
    [Fact]
    public void AContinueRemovesTheGnomesThatStartedInViewExceptVerticalOnesAndPutsTheOthersBack()
    {
        using var pitch = new TestPitch(level =>
        {
            TestPitch.Gnome(level, FootballEnemyType.None, new Vector2(-7f, -0.5f), "Taker");
            TestPitch.Gnome(level, FootballEnemyType.Vertical, new Vector2(5f, -7f), "Riser");
            TestPitch.Gnome(level, FootballEnemyType.Follower, new Vector2(30f, 5f), "Waiting");
        });
        pitch.TapMate(1);
        Assert.True(pitch.StepUntil(() => pitch.Game.gameState == FootballGameState.Lost), "the gnome did not stop the pass");
        pitch.Game.OnAdFinished(true);
        pitch.Harness.Step(2, TestFrame.Time);
        Assert.Null(SceneObject.Find("Taker"));
        Assert.NotNull(SceneObject.Find("Riser"));
        Assert.Equal(new Vector3(30f, 5f, 90f), SceneObject.Find("Waiting")!.Transform.Position);
        // The ball may have no parent or one that is not a gnome; both give null here, and only a
        // gnome still holding it fails.
        Assert.Null(TestPitch.Ball.Transform.Parent?.SceneObject.GetComponent<Enemy>());
        Assert.False(TestPitch.Ball.taken);
    }
}
