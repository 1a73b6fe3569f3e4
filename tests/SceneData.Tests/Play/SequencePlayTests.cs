/*
 * Plays the memory game's scene through its taps and checks SequenceController's state beside what
 * is drawn and saved. The seed sets the level reached, coins and best score before the scene
 * starts. A round then runs in a fixed order: tap to start, WaitForTurn until the pets have shown
 * their order, read game.sequence, and pass it to TapPets. A right order raises levelIndex or ends
 * in a gift, a wrong one ends the game, and leaving the final window must load the house.
 */
using PetHouse.Game.Minigames.Sequence;
using Quoxabee;
using SceneData.Minigames;
using SceneData.Minigames.Sequence;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The memory game, started on its own and played by tapping the pets in the order they jumped.</summary>
public sealed class SequencePlayTests
{
    /// <summary>
    /// The window is looked up under its scene name with "(Clone)" added, the name carried by a
    /// copy made at run time.
    /// </summary>
    private const string Popup = SequenceScene.GameOverName + "(Clone)";

    [Fact]
    public void TheRightOrderPaysTheLevelsCoinsAndRaisesTheLevelAndAWrongOrderEndsWithTheBestScoreBeforeThisGame()
    {
        using Play play = Play.Scene(SequenceScene.Name, () =>
        {
            // Known starting values: the payment is checked as 10 plus the level's coins, and the
            // best score of 3 stays above the single point earned here.
            SavedData.SetInt("Coins", 10);
            SavedData.SetInt("SequenceHighscore", 3);
        });
        SequenceController game = Play.Sequence;
        Assert.True(play.Game.StepUntil(() => !Play.IsDrawn(MinigameUi.FadeName), 3f), "the fade still covers the game");
        Assert.Equal(SequenceState.PlayingSequence, game.state);
        // The state already reads PlayingSequence before the first tap, so started is what tells a
        // waiting game from a running one.
        Assert.False(game.started);

        play.Tap(SequenceScene.TapToStartName);
        play.WaitForTurn();
        // Copied to a separate array, so the first order is still there to compare once the game
        // has moved on to the second.
        int[] first = [.. game.sequence];
        Assert.Equal(SequenceScene.Levels[0].jumpCount, first.Length);

        // The first pet tapped twice counts once; the rest of the order follows.
        play.TapPets([first[0], .. first]);
        Assert.True(play.Game.StepUntil(() => game.levelIndex == 1, 2f), "the right order did not raise the level");
        Assert.Equal(1, game.score);
        Assert.Equal(1, SavedData.GetInt("SequenceLevel", 0));
        // Waits for the total and also for the last flying coin, so the payment is over before the
        // next round is played.
        Assert.True(play.Game.StepUntil(() => game.CoinValue == 10 + SequenceScene.Levels[0].coins && game.coinsBar!.CoinsInFlight == 0, 4f), "the level's coins were not paid");

        // The next order differs from the last at every position, and a wrong one ends the game.
        play.WaitForTurn();
        int[] second = game.sequence;
        // Compares only as far as the shorter order reaches, since two levels may have different
        // jump counts.
        Assert.All(Enumerable.Range(0, Math.Min(first.Length, second.Length)), i => Assert.NotEqual(first[i], second[i]));
        // Picks among pets 0 to 2 one that is neither expected second nor just tapped, as a
        // repeated tap is not counted and would not end the game. For an order starting 0, 2 it
        // picks 1.
        int wrong = Enumerable.Range(0, 3).First(p => p != second[0] && p != second[1]);
        play.TapPets([second[0], wrong, .. second[2..]]);
        Assert.True(play.Game.StepUntil(() => game.state == SequenceState.GameOver, 2f), "the wrong order did not end the game");
        play.Game.StepSeconds(1f);
        List<string> shown = Play.LabelsOf(Play.Object(Popup)).Select(l => l.Text).ToList();
        Assert.Contains("1", shown);
        Assert.Contains("Best: 3", shown);
        Assert.Contains(SequenceScene.Levels[0].coins.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
        Assert.Equal(3, SavedData.GetInt("SequenceHighscore", 0));
        Assert.False(Play.IsDrawn(SequenceScene.GiftName));
        Assert.Null(Engine.Core.SceneObject.Find(SequenceScene.BackButtonName));

        // Again leads back to the house too.
        play.Tap(SequenceScene.PopupRetryName);
        Assert.True(play.Game.StepUntil(() => PetHouse.Game.House.World.instance != null, 8f), "leaving did not load the house");
    }

    [Fact]
    public void ALevelWithMorePetsDropsTheFourthPetInAndItCanBeTappedInTheNextOrder()
    {
        // Level 9 reached starts at the third level; the next gift is far off.
        using Play play = Play.Scene(SequenceScene.Name, () =>
        {
            SavedData.SetInt("SequenceLevel", 9);
            SavedData.SetInt("MinigameLevel", 1);
        });
        SequenceController game = Play.Sequence;
        // A saved level of 9 gives index 2, counted from zero, and the score starts at the same
        // number.
        Assert.Equal(2, game.levelIndex);
        Assert.Equal(2, game.score);
        Assert.False(Play.IsDrawn(SequenceScene.PetName + "3"));
        play.Game.StepSeconds(1f);
        play.Tap(SequenceScene.TapToStartName);
        // Two right orders take the index from 2 to 4, the level at which the fourth pet joins.
        for (int round = 0; round < 2; round++)
        {
            play.WaitForTurn();
            play.TapPets([.. game.sequence]);
            play.Game.Step(2);
        }

        Assert.Equal(SequenceState.NewAnimal, game.state);
        Assert.Equal(4, game.levelIndex);
        play.WaitForTurn();
        Assert.True(Play.IsWhollyOnScreen(Play.Object(SequenceScene.PetName + "3")), "the new pet is not in the row");
        // With four in the row, the two middle pets stand equally far either side of x 0, about
        // 2.667 apart.
        Assert.Equal(-1.3333334f, game.animals[1]!.Position.X, 3);
        Assert.Equal(1.3333334f, game.animals[2]!.Position.X, 3);

        play.TapPets([.. game.sequence]);
        Assert.True(play.Game.StepUntil(() => game.levelIndex == 5, 2f), "the order with four pets was not taken");
    }

    /// <summary>
    /// Each row is the saved GiftList text and whether a gift is expected; null leaves the entry
    /// out, while "{broken" cannot be read as JSON.
    /// </summary>
    public static TheoryData<string?, bool> GiftLists => new()
    {
        { null, true },
        { "{broken", false },
    };

    [Theory]
    [MemberData(nameof(GiftLists))]
    public void ReachingTheGiftLevelSavesTheGiftBeforeShowingIt(string? savedList, bool given)
    {
        using Play play = Play.Scene(SequenceScene.Name, () =>
        {
            // The same level as in the test above, but with MinigameLevel left unset, so the first
            // right order ends the game at a gift instead of playing on.
            SavedData.SetInt("SequenceLevel", 9);
            SavedData.SetString("ToyGiftName", "Plane");
            if (savedList is not null)
            {
                SavedData.SetString("GiftList", savedList);
            }
        });
        SequenceController game = Play.Sequence;
        play.Game.StepSeconds(1f);
        play.Tap(SequenceScene.TapToStartName);
        play.WaitForTurn();
        play.TapPets([.. game.sequence]);
        Assert.True(play.Game.StepUntil(() => game.state == SequenceState.GameOver, 2f), "the gift level did not end the game");
        play.Game.StepSeconds(1f);

        Assert.Equal(given, Play.IsDrawn(SequenceScene.GiftName));
        // Both counters move only together with a gift that was saved; with the unreadable list
        // they stay at 0.
        Assert.Equal(given ? 1 : 0, SavedData.GetInt("MinigameLevel", 0));
        Assert.Equal(given ? 1 : 0, SavedData.GetInt("ToyGiftIndex", 0));
        if (given)
        {
            // Read from the save file while the window is still open, so the gift must be stored
            // before the child leaves.
            Assert.Contains("Plane", play.SaveFile()["GiftList"], StringComparison.Ordinal);
        }
        else
        {
            // The unreadable text is left as it was, not overwritten with a new list, and the
            // problem is reported by its key.
            Assert.Equal(savedList, SavedData.GetString("GiftList", null));
            Assert.Contains(play.Game.Problems, e => e.Text.Contains("GiftList", StringComparison.Ordinal));
        }

        play.Tap(SequenceScene.PopupBackName);
        Assert.True(play.Game.StepUntil(() => PetHouse.Game.House.World.instance != null, 8f), "leaving did not load the house");
    }

    /// <summary>
    /// The rows sit on both sides of each step: 8 still starts at 0 but 9 at 2, and 16 still at 2
    /// but 17 at 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 2)]
    [InlineData(16, 2)]
    [InlineData(17, 5)]
    public void TheGameStartsFromTheLevelReachedBefore(int reached, int start)
    {
        using Play play = Play.Scene(SequenceScene.Name, () => SavedData.SetInt("SequenceLevel", reached));
        Assert.Equal(start, Play.Sequence.levelIndex);
        Assert.Equal(start, Play.Sequence.score);
        play.Game.StepSeconds(1f);
        // The fourth pet, numbered 3, is drawn from the start exactly when the starting level has
        // four animals.
        Assert.Equal(SequenceScene.Levels[start].animalCount == 4, Play.IsDrawn(SequenceScene.PetName + "3"));
    }
}
