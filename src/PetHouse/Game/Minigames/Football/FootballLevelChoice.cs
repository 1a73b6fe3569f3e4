namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// Which level a game plays: the levels in list order, one new level per win; once every level has
/// been won, a random one of the last <see cref="RandomRange"/> levels, never the one played just before.
/// </summary>
public static class FootballLevelChoice
{
    public const int RandomRange = 15;

    /// <summary>The first index of the random range for <paramref name="count"/> levels (never below 0).</summary>
    public static int RangeStart(int count) => Math.Max(0, count - RandomRange);

    /// <summary>
    /// The level index to play, or -1 with no level at all. <paramref name="draw"/> gives a whole number
    /// from its first argument up to (not including) its second.
    /// </summary>
    public static int Choose(int wins, int count, int lastPlayed, Func<int, int, int> draw)
    {
        if (count <= 0)
        {
            return -1;
        }

        if (wins < count)
        {
            return Math.Max(0, wins);
        }

        int start = RangeStart(count);
        if (count - start == 1)
        {
            return start;
        }

        // Drawn from the range without the last level, so the draw always ends.
        bool skip = lastPlayed >= start && lastPlayed < count;
        int pick = start + draw(0, count - start - (skip ? 1 : 0));
        return skip && pick >= lastPlayed ? pick + 1 : pick;
    }
}
