using PetHouse.Game.Minigames.Football;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Football;

/// <summary>Which level a game plays: list order while levels are new, then a draw from the last fifteen without the level just played.</summary>
public sealed class FootballLevelChoiceTests
{
    // wins, levels, last played, the levels that may come (empty: none at all).
    [Theory]
    [InlineData(0, 0, 0, new int[0])]
    [InlineData(0, 1, 0, new[] { 0 })]
    [InlineData(3, 1, 0, new[] { 0 })]
    [InlineData(0, 14, 5, new[] { 0 })]
    [InlineData(13, 14, 12, new[] { 13 })]
    [InlineData(14, 14, 13, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(20, 14, 40, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(15, 15, 14, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(15, 15, 3, new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 })]
    [InlineData(40, 40, 39, new[] { 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38 })]
    [InlineData(41, 40, 30, new[] { 25, 26, 27, 28, 29, 31, 32, 33, 34, 35, 36, 37, 38, 39 })]
    [InlineData(41, 40, 2, new[] { 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39 })]
    public void TheChoiceComesFromTheExpectedLevelsAndEveryAllowedLevelCanCome(int wins, int count, int last, int[] expected)
    {
        var seen = new SortedSet<int>();
        var random = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            int pick = FootballLevelChoice.Choose(wins, count, last, random.Next);
            if (pick >= 0)
            {
                seen.Add(pick);
            }
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ARangeOfOneLevelTakesItEvenWhenItWasPlayedLast() =>
        Assert.Equal(0, FootballLevelChoice.Choose(5, 1, 0, (_, _) => throw new InvalidOperationException("no draw from one level")));
}
