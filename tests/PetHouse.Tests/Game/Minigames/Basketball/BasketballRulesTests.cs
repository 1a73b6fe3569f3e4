/*
 * Puts the controller, the coin reward and the trophy bar into a chosen situation and checks the
 * result without flying a ball. What the controller decides at start-up, such as skins and endless
 * mode, is prepared through TestCourt's seed callback, which writes the saved data before the
 * scene exists. Other tests set the level, mode or state directly and call one method. SavedData
 * is read back to see what was stored, and timed moves are checked by stepping the harness at 60
 * frames a second.
 */
using System.Numerics;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Basketball;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Basketball;

/// <summary>The controller's rules that need no flight: skins, trophies, endless levels, the best score, the basket's moves, the trophy bar.</summary>
public sealed class BasketballRulesTests
{
    /// <summary>
    /// Each row pairs the grown kinds in the house with the balls expected. The hamster does not
    /// count towards the two grown kinds, so cow and hamster still give two cats, while cow and
    /// horse replace them.
    /// </summary>
    public static TheoryData<AnimalTypes[], AnimalTypes[]> Houses => new()
    {
        { [], [AnimalTypes.hamster, AnimalTypes.cat, AnimalTypes.cat] },
        { [AnimalTypes.cow], [AnimalTypes.hamster, AnimalTypes.cat, AnimalTypes.cat] },
        { [AnimalTypes.cow, AnimalTypes.hamster], [AnimalTypes.hamster, AnimalTypes.cat, AnimalTypes.cat] },
        { [AnimalTypes.cow, AnimalTypes.horse], [AnimalTypes.hamster, AnimalTypes.cow, AnimalTypes.horse] },
    };

    [Theory]
    [MemberData(nameof(Houses))]
    public void TheBallsAreTheHamsterAndTwoDifferentGrownKindsOrTwoCats(AnimalTypes[] grown, AnimalTypes[] expected)
    {
        using var court = new TestCourt([3], seed: () =>
        {
            foreach (AnimalTypes kind in grown)
            {
                // The kind's name is the save key and its life stage the value, so a seeded kind
                // looks like one raised in the house.
                SavedData.SetInt(kind.ToString(), (int)AnimalLifeTypes.Adult);
            }

            // A kind that is not grown yet does not play.
            SavedData.SetInt(nameof(AnimalTypes.panda), (int)AnimalLifeTypes.Egg);
        });
        Assert.Equal(AnimalTypes.hamster, court.Game.skinNames[0]);
        // Only the hamster's place is fixed. The other two may come in either order, so both sides
        // are sorted before they are compared.
        Assert.Equal(expected.Order(), court.Game.skinNames.Order());
    }

    [Fact]
    public void EachGameWinsTheNextTrophyOnReachingItsLevelAndWithAllWonTheNextVisitIsEndless()
    {
        int[] trophies = [2, 4];
        // The block disposes the first court before the second one starts, so two harnesses never
        // run at once.
        using (var court = new TestCourt(trophies))
        {
            BasketballGameController game = court.Game;
            Assert.False(game.endlessMode);
            game.currentLevel = 2;
            Assert.True(game.TryGiveTrophy());
            // The owned key carries the trophy's level, 2, while trophieLevel counts the trophies
            // won so far, 1.
            Assert.Equal((1, 1, 1), (SavedData.GetInt("trophie2owned", 0), SavedData.GetInt("scrollToTrophy", 0), SavedData.GetInt("trophieLevel", 0)));

            // The next game plays past the won level to the next trophy.
            game.Restart();
            // After Restart the target is the second trophy, at level 4, so reaching 2 again gives
            // nothing.
            game.currentLevel = 2;
            Assert.False(game.TryGiveTrophy());
            game.currentLevel = 4;
            Assert.True(game.TryGiveTrophy());
            Assert.Equal(2, SavedData.GetInt("trophieLevel", 0));

            // Winning the last trophy does not switch this visit to endless mode.
            game.Restart();
            Assert.False(game.endlessMode);
            game.currentLevel = 4;
            // Both trophies are won and endless mode is still off, so even the last trophy's level
            // must not pay a second time.
            Assert.False(game.TryGiveTrophy());
            SavedData.Save();
        }

        using var next = new TestCourt(trophies, seed: () =>
        {
            // Two trophies won equals the length of the trophy list, and that is what makes this
            // visit endless. The bar is hidden, as there is no next trophy to show.
            SavedData.SetInt("trophieLevel", 2);
            SavedData.SetInt("trophie2owned", 1);
            SavedData.SetInt("trophie4owned", 1);
        });
        Assert.True(next.Game.endlessMode);
        Assert.False(next.Progress.SceneObject.ActiveSelf);
        Assert.False(next.Game.TryGiveTrophy());
    }

    [Fact]
    public void EndlessLevelsAreDrawnFromTheTableButNeverItsLastRowAndOneBestScoreServesBothModes()
    {
        // Six rows have indexes 0 to 5, so the draws may give 0 to 4 only. The 600 draws give each
        // of the five rows many chances to turn up.
        using var court = new TestCourt([2], levels: 6);
        BasketballGameController game = court.Game;
        game.endlessMode = true;
        var drawn = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            game.IncreaseLevel();
            drawn.Add(game.currentLevel);
        }

        Assert.Equal([0, 1, 2, 3, 4], drawn.Order());
        // In endless mode the score is the number of levels passed. currentLevel is only the row
        // drawn and may repeat or fall.
        Assert.Equal(600, game.endlessLevelCount);
        Assert.Equal(600, game.CreateRewardData().score);
        // CreateRewardData also stores a new best, so the value is in the save after the call
        // above.
        Assert.Equal(600, SavedData.GetInt(SaveKeys.BasketballHighscore, 0));

        // A lower score later keeps the best; trophy mode reports the level reached against the same key.
        game.endlessMode = false;
        game.currentLevel = 3;
        // Trophy mode scores the current level, 3, but the best is still the 600 from endless
        // mode.
        Assert.Equal((3, 600), (game.CreateRewardData().score, game.CreateRewardData().highscore));
    }

    [Fact]
    public void RunningOutOfPetsInEndlessModeWithANewBestWinsInsteadOfOfferingAContinue()
    {
        using var court = new TestCourt([2], seed: () => SavedData.SetInt(SaveKeys.BasketballHighscore, 4));
        BasketballGameController game = court.Game;
        game.endlessMode = true;
        // An empty queue is what CheckGameState takes as having run out of pets.
        game.gamePlayAnimals.Clear();
        // A score of 4 only equals the saved best, so the continue is offered. The 5 set below
        // beats it and wins at once.
        game.endlessLevelCount = 4;
        game.CheckGameState();
        Assert.True(game.popupWatchAd!.SceneObject.ActiveSelf);
        Assert.NotEqual(BasketballGameState.Win, game.state);

        game.HideWatchAdPopUp();
        game.endlessLevelCount = 5;
        game.CheckGameState();
        Assert.Equal(BasketballGameState.Win, game.state);
        Assert.True(game.popupWin!.SceneObject.ActiveSelf);
        Assert.Equal(5, SavedData.GetInt(SaveKeys.BasketballHighscore, 0));
    }

    [Theory]
    [InlineData(BasketMovement.None)]
    [InlineData(BasketMovement.VerticalSlow)]
    [InlineData(BasketMovement.HorizontalFast)]
    public void TheFirstBasketOnlyRisesOrFallsToItsHeightAndLaterOnesSlideFromWhereThePreviousOneStood(BasketMovement movement)
    {
        using var court = new TestCourt([9], movement: movement);
        BasketballGameController game = court.Game;
        court.AddWaitingPet();
        game.InitLevel();
        Assert.Equal(BasketballGameState.LevelTransition, game.state);
        // The slide's timer starts at its full time, so the first basket has no slide left to make
        // and only the height move runs.
        Assert.Equal(game.levelTransitionTime, game.posXTimer);
        Assert.True(court.Harness.StepUntil(() => game.state == BasketballGameState.Gameplay, 60));
        Assert.Equal(Vector3.Zero, game.activeBasket!.Transform.LocalPosition);

        game.currentLevel = 1;
        Vector3 before = game.activeBasket.Transform.LocalPosition;
        game.InitLevel();
        // InitLevel only sets the target. The basket must not jump, because the slide starts from
        // where it stands.
        Assert.Equal(before, game.activeBasket.Transform.LocalPosition);
        float x = game.activeBasketEndPos.X;
        // A basket that moves sideways in play is centred at x 0, and the others get an x between
        // -4 and -2. The expected frame count below follows from this.
        if (movement == BasketMovement.HorizontalFast)
        {
            Assert.Equal(0f, x);
        }
        else
        {
            Assert.InRange(x, -4f, -2f);
        }

        int frames = 0;
        // The limit ends the loop if play never begins, and the frame count check then fails.
        while (game.state != BasketballGameState.Gameplay && frames < 200)
        {
            court.Harness.Step();
            frames++;
        }

        // A slide of 0.8 s, then the height move of 0.8 s; without a slide only the height move.
        Assert.Equal(x == 0f ? 48 : 96, frames, 2f);
        // Level 1 uses the second basket position of the table, which puts the frame at y -1.
        Assert.Equal(-1f, game.basketFrame!.Transform.LocalPosition.Y, 0.01f);

        // During play the basket stays, or goes 1.6 down or 2.4 to the left and back.
        float lowest = 0f, leftmost = 0f;
        for (int i = 0; i < 150; i++)
        {
            court.Harness.Step();
            // Adding 1 takes away the resting height of -1, so lowest is the distance below rest.
            // leftmost is measured from the target x in the same way.
            lowest = MathF.Min(lowest, game.basketFrame.Transform.LocalPosition.Y + 1f);
            leftmost = MathF.Min(leftmost, game.activeBasket.Transform.LocalPosition.X - x);
        }

        (float down, float left) = movement switch
        {
            BasketMovement.VerticalSlow => (-1.6f, 0f),
            BasketMovement.HorizontalFast => (0f, -2.4f),
            _ => (0f, 0f),
        };
        Assert.Equal(down, lowest, 0.05f);
        Assert.Equal(left, leftmost, 0.05f);
    }

    [Fact]
    public void FiveCoinsHangInTheFifthPresetAndAClearShotPaysThemAsSingleCoins()
    {
        using var court = new TestCourt([9]);
        court.Reward.SetUp(5);
        // Preset n holds n coins and sits at index n - 1, so five coins light only the last one.
        Assert.Equal([false, false, false, false, true], court.Reward.rewardObjects.Select(p => p!.ActiveSelf));
        court.Reward.DoRewarding();
        Assert.Equal([1, 1, 1, 1, 1], court.Coins.Paid);
        Assert.All(court.Reward.rewardObjects, p => Assert.False(p!.ActiveSelf));
    }

    [Fact]
    public void TheTrophyBarHasASegmentPerLevelToTheNextTrophyAndPlayAgainPutsItsPicturesBack()
    {
        using var court = new TestCourt([4, 8]);
        BasketballProgress bar = court.Progress;
        Vector3 trophyStart = new(-488f, 0f, 0f);
        // The bar is 977 long and the trophy's start is the one TestCourt sets, so it ends at -488
        // + 977 = 489.
        Assert.Equal(trophyStart + new Vector3(977f, 0f, 0f), bar.trophyImage!.Transform.LocalPosition);
        court.Harness.Step();
        // A first trophy at level 4 makes four segments, which need three dividers between them.
        Assert.Equal(3, bar.stepPlaceholder!.ChildCount);

        bar.MoveToNewPos();
        court.Harness.StepSeconds(1.1f);
        // One level moves the marker by one segment, 977 / 4 = 244.25, and the move is over within
        // the 1.1 s stepped.
        Assert.Equal(977f / 4f, bar.animalImage!.Transform.LocalPosition.X, 0.01f);

        // Play again: the marker goes back to the start and the trophy to the bar's end, not beyond it.
        bar.Restart();
        court.Harness.Step();
        Assert.Equal(0f, bar.animalImage.Transform.LocalPosition.X);
        // The end is worked out from the trophy's start again. Adding 977 to its current place
        // would give 1466.
        Assert.Equal(trophyStart + new Vector3(977f, 0f, 0f), bar.trophyImage.Transform.LocalPosition);
    }

    /// <summary>
    /// A count of 0 levels has to be treated as one segment. There are no dividers then, and a
    /// single move takes the marker the full 977.
    /// </summary>
    [Fact]
    public void ATrophyAtLevelZeroGivesTheBarOneWholeSegment()
    {
        using var court = new TestCourt([0, 3]);
        BasketballProgress bar = court.Progress;
        court.Harness.Step();
        Assert.Equal(0, bar.stepPlaceholder!.ChildCount);
        bar.MoveToNewPos();
        court.Harness.StepSeconds(1.1f);
        Assert.Equal(977f, bar.animalImage!.Transform.LocalPosition.X, 0.01f);
    }

    [Theory]
    [InlineData(BasketballGameState.Init)]
    [InlineData(BasketballGameState.LevelTransition)]
    [InlineData(BasketballGameState.WatchAdToContinue)]
    public void LeavingAskedForWhileTheGameWaitsIsKeptAndActedOnOnceItPlaysAgain(BasketballGameState waiting)
    {
        using var court = new TestCourt([9]);
        BasketballGameController game = court.Game;
        game.state = waiting;
        game.LoadHome();
        court.Harness.StepSeconds(0.5f);
        // LoadHome was called in a waiting state, so the fade must not have begun after half a
        // second.
        Assert.Equal(0f, game.fade);

        game.state = BasketballGameState.Gameplay;
        court.Harness.StepSeconds(0.5f);
        // LoadHome is not called again, so the fade comes from the request that was kept. It rises
        // by about 1 a second, giving roughly 0.5 here.
        Assert.InRange(game.fade, 0.4f, 0.6f);
    }
}
