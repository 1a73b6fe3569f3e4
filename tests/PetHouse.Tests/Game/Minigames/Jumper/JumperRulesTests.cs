/*
 * Checks how the jumper controller reacts to input, landings, obstacles, collapsing platforms and
 * the end of a run. Each test starts a TestJumper, forces the situation it needs by writing
 * controller or platform fields directly, then steps frames and reads the state. FAILED alone does
 * not mean a fall, as a won run passes through it too, so several tests read fell alongside
 * jumperState. Progress and gifts go through SavedData, which is filled before the scene starts
 * and read back afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Json;
using PetHouse.Game.House.Coins;
using PetHouse.Game.Minigames.Jumper;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Jumper;

/// <summary>The controller's rules: hop requests, landings, late failures, the gift, and a collapsing platform.</summary>
public sealed class JumperRulesTests
{
    [Fact]
    public void ATapInTheSecondHalfOfAHopIsCarriedOutAfterItATapInTheFirstHalfIsDroppedAndTheEdgeColumnHopsNowhere()
    {
        using var rig = new TestJumper();
        JumperControllerV2 game = rig.Game;
        rig.HopAlongThePath();
        // Taken after the first hop has begun, so the row laid for that hop is already counted and
        // only the queued one can add another.
        int rows = game.gridTotalIndex;
        game.GoLeft();
        Assert.Equal(0, game.queuedInput);
        // jumpTime runs from 0 to 1 over a hop, and requests are kept only past the halfway mark.
        rig.Harness.StepUntil(() => game.jumpTime > 0.5f, 128, TestFrame.Time);
        game.GoLeft();
        game.GoRight();
        // Only the latest request is kept: the right tap replaces the left one, and 1 stands for
        // right.
        Assert.Equal(1, game.queuedInput);
        int column = game.animalX;
        // The column changes as a hop starts, not when it lands, so this stops on the frame where
        // the queued hop takes over.
        rig.Harness.StepUntil(() => game.animalX != column, 64, TestFrame.Time);
        Assert.True(game.jumping, "the queued hop did not start as the first one ended");
        Assert.Equal((column + 1, rows + 1, 0), (game.animalX, game.gridTotalIndex, game.queuedInput));
        // The queued hop goes right whether or not a platform is there, so the pet may have
        // fallen. That is why the state is set back by hand for the edge check.
        rig.FinishHop();

        // At the edge column a hop toward the edge does nothing and lays no row.
        game.jumperState = JumperState.GAMEPLAY;
        game.animalX = 0;
        rows = game.gridTotalIndex;
        game.GoLeft();
        Assert.False(game.jumping);
        Assert.Equal(rows, game.gridTotalIndex);
    }

    [Theory]
    [InlineData(false, JumperState.GAMEPLAY)]
    [InlineData(true, JumperState.FAILED)]
    public void LandingOnAPlatformStandsAFakeOneGivesWayAndAnEmptySlotFalls(bool fake, JumperState expected)
    {
        using var rig = new TestJumper();
        JumperControllerV2 game = rig.Game;
        // The path in row 1 is in column 2 or 4, next to the starting column 3. Column 4 gives
        // side 1 and a hop to the right, column 2 gives -1 and a hop to the left.
        int side = rig.PathOf(1) > 3 ? 1 : -1;
        rig.At(1, 3 + side)!.isFake = fake;
        if (side > 0)
        {
            game.GoRight();
        }
        else
        {
            game.GoLeft();
        }

        rig.FinishHop();
        Assert.Equal(expected, game.jumperState);
        Assert.Equal(fake, game.fell);

        // A hop to the other side of row 2 that holds no platform falls from the hop's speed.
        using var other = new TestJumper(2);
        JumperControllerV2 g = other.Game;
        // Puts the pet in column 0 of row 0, so the hop is bound for row 1. That row is emptied
        // only after take-off, which makes the landing find no platform.
        g.animalX = 0;
        g.animalY = 0;
        g.GoRight();
        Array.Clear(g.gridPlatforms[1]);
        other.FinishHop();
        Assert.Equal(JumperState.FAILED, g.jumperState);
        Assert.True(g.fallVelocity < 0f);
        float y = g.animal!.Position.Y;
        other.Harness.StepSeconds(0.5f, TestFrame.Time);
        Assert.True(g.animal.Position.Y < y - 1f, "the pet did not fall");
    }

    /// <summary>
    /// Names of the ways a run can end; the last one is handled by the default branch of the
    /// switch.
    /// </summary>
    public static TheoryData<string> Endings => ["won", "lost", "leaving", "offered a continue"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void AnObstacleOrACollapsedPlatformReachingThePetAfterTheRunEndedChangesNothing(string ending)
    {
        using var rig = new TestJumper();
        JumperControllerV2 game = rig.Game;
        rig.Harness.StepSeconds(0.6f, TestFrame.Time);
        switch (ending)
        {
            case "won":
                game.DebugEndLevel();
                break;
            case "lost":
                game.Failed(true);
                rig.Harness.StepSeconds(1.2f, TestFrame.Time);
                // Turns down the offer to continue, which makes the loss final. The default case
                // leaves the same offer open.
                game.UserHideWatchAddPopUp();
                break;
            case "leaving":
                game.Back();
                break;
            default:
                game.Failed(true);
                break;
        }

        // Leaving gets a shorter wait, so the fade is still under way when its value is noted and
        // can be seen to grow later.
        rig.Harness.StepSeconds(ending == "leaving" ? 0.3f : 1.2f, TestFrame.Time);
        JumperState state = game.jumperState;
        bool fell = game.fell;
        float fade = game.fade;

        // An obstacle flies into the pet and the platform under it collapses.
        SceneObject obstacle = SceneObject.Instantiate(game.obstacles[0], game.animal!.Position, Quaternion.Identity);
        obstacle.SetActive(true);
        game.currentPlatform = rig.At(1, rig.PathOf(1));
        game.currentPlatform!.hasAnimal = true;
        // With the pet on it and no time left, the platform is due to break in the very next
        // frames, at the same moment as the obstacle hits.
        game.currentPlatform.collapseTime = 0f;
        game.currentPlatform.isCollapsing = true;
        rig.Harness.StepSeconds(0.1f, TestFrame.Time);

        Assert.Equal(state, game.jumperState);
        Assert.Equal(fell, game.fell);
        if (ending == "leaving")
        {
            Assert.True(game.fade > fade, "the fade to the house stopped");
        }
    }

    [Fact]
    public void AnObstacleTouchingThePetDuringPlayMakesItFall()
    {
        using var rig = new TestJumper();
        JumperControllerV2 game = rig.Game;
        // The same kind of contact that must change nothing after a run has ended; here the run is
        // live, so it has to cause a fall.
        SceneObject obstacle = SceneObject.Instantiate(game.obstacles[2], game.animal!.Position, Quaternion.Identity);
        obstacle.SetActive(true);
        rig.Harness.StepSeconds(0.1f, TestFrame.Time);
        Assert.Equal(JumperState.FAILED, game.jumperState);
        Assert.True(game.fell);
    }

    [Fact]
    public void ACollapsingPlatformCountsDownOnlyUnderThePetBreaksPieceByPieceAndDropsAPetStillOnIt()
    {
        using var rig = new TestJumper();
        JumperControllerV2 game = rig.Game;
        JumperPlatformV2 platform = rig.At(1, rig.PathOf(1))!;
        platform.isCollapsing = true;
        platform.collapseTime = platform.collapseTimeStart = 1.5f;
        // The path platform is a plain one, so it borrows the pieces of the collapsing prefab.
        // They are cloned under it, so breaking them leaves the prefab's own bodies alone.
        platform.brokenParts = [.. game.platforms[1].GetComponent<JumperPlatformV2>()!.brokenParts.Select(b => SceneObject.Instantiate(b.SceneObject, platform.Transform).GetComponent<Engine.Physics2D.Rigidbody2D>()!)];
        platform.isPartBroken = new bool[3];

        rig.Harness.StepSeconds(1f, TestFrame.Time);
        // A full second has passed without the pet on the platform, and none of it has been
        // counted.
        Assert.Equal(1.5f, platform.collapseTime);

        // Standing on it: a third of the time breaks piece 0, the whole time the last piece and the pet falls
        // (a 64th of a second a frame, the count lands exactly on zero).
        game.currentPlatform = platform;
        platform.hasAnimal = true;
        // 1.5 s over three pieces is 0.5 s a piece. After about 0.55 s the first is due, while the
        // second would need a full second.
        rig.Harness.StepSeconds(0.55f, TestFrame.Time);
        Assert.Equal([true, false, false], platform.isPartBroken);
        // A broken piece stops being kinematic, which hands it over to physics so that it can
        // drop.
        Assert.False(platform.brokenParts[0].IsKinematic);

        // Hopping off in time stops the count where it was.
        platform.hasAnimal = false;
        float left = platform.collapseTime;
        rig.Harness.StepSeconds(1f, TestFrame.Time);
        Assert.Equal(left, platform.collapseTime);
        Assert.Equal(JumperState.GAMEPLAY, game.jumperState);

        platform.hasAnimal = true;
        // About 0.95 s were left when the pet hopped off, so 1.2 s is enough to bring the count to
        // zero.
        rig.Harness.StepSeconds(1.2f, TestFrame.Time);
        Assert.All(platform.isPartBroken, Assert.True);
        Assert.True(platform.broken);
        Assert.Equal(JumperState.FAILED, game.jumperState);
    }

    /// <summary>
    /// A stored list, or null for none, with the number of gifts expected after the run. The new
    /// gift is appended, so a list of one grows to two.
    /// </summary>
    public static TheoryData<string?, int> GiftLists => new()
    {
        { null, 1 },
        { JsonUtility.ToJson(new GiftList { list = [new GiftData(2f, 1f, (byte)GiftboxType.Coins, 5, string.Empty)] }), 2 },
    };

    [Theory]
    [MemberData(nameof(GiftLists))]
    public void ReachingTheGiftAppendsAToyGiftSavesItRaisesTheLevelAndWinsAfterASecond(string? stored, int count)
    {
        using var rig = new TestJumper(store: () =>
        {
            if (stored is not null)
            {
                SavedData.SetJSON(SaveKeys.GiftList, stored);
            }

            // The name stored here must turn up on the appended gift, which is read as the last
            // entry of the list.
            SavedData.SetString("ToyGiftName", "Teddy");
        });
        JumperControllerV2 game = rig.Game;
        game.DebugEndLevel();
        Assert.True(game.giftCollected);
        GiftList saved = JsonUtility.FromJson<GiftList>(SavedData.GetJSON(SaveKeys.GiftList, null));
        Assert.Equal(count, saved.list.Count);
        Assert.Equal(((byte)GiftboxType.ItemLevel, "Teddy"), (saved.list[^1].type, saved.list[^1].giftName));
        Assert.Equal(1, SavedData.GetInt(SaveKeys.MinigameLevel, 0));
        // Reaching the gift first puts the game in FAILED, which ends play, with fell still false.
        // WIN follows about a second later, so the two states must be checked on either side of
        // the wait.
        Assert.Equal(JumperState.FAILED, game.jumperState);
        Assert.False(game.fell);
        rig.Harness.StepSeconds(1.2f, TestFrame.Time);
        Assert.Equal(JumperState.WIN, game.jumperState);
    }

    [Fact]
    public void AnUnreadableGiftListIsKeptAsItIsAndTheRunStillEndsAsAWin()
    {
        // The text breaks off in the middle of an object, so it cannot be parsed as JSON. It is
        // stored as a plain string and later compared in the same form.
        using var rig = new TestJumper(store: () => SavedData.SetString(SaveKeys.GiftList, "{\"list\":[{"));
        JumperControllerV2 game = rig.Game;
        game.DebugEndLevel();
        Assert.Equal("{\"list\":[{", SavedData.GetString(SaveKeys.GiftList, null));
        // As the gift could not be added, the level is not raised either, so progress and gift
        // list stay in step.
        Assert.Equal(0, SavedData.GetInt(SaveKeys.MinigameLevel, 0));
        Assert.True(rig.Harness.LogContains("GiftList"));
        rig.Harness.StepSeconds(1.2f, TestFrame.Time);
        Assert.Equal(JumperState.WIN, game.jumperState);
    }

    [Fact]
    public void WithEveryGiftGivenNoGiftIsOfferedAndTheBestScoreIsSavedWhenTheResultsAreMade()
    {
        using var rig = new TestJumper(store: () =>
        {
            SavedData.SetInt(SaveKeys.MinigameLevel, 19);
            SavedData.SetInt(SaveKeys.JumperHighscore, 1);
        });
        JumperControllerV2 game = rig.Game;
        // Zero here means that no row carries a gift.
        Assert.Equal(0, game.checkpointIndex);
        for (int i = 0; i < 3; i++)
        {
            rig.HopAlongThePath();
            rig.FinishHop();
        }

        Assert.Equal(3, game.Score);
        // The result must be made before the saved score is read, since making it is what stores
        // the 3 over the earlier best of 1.
        Assert.Equal(3, game.CreateRewardData().highscore);
        Assert.Equal(3, SavedData.GetInt(SaveKeys.JumperHighscore, 0));
    }
}
