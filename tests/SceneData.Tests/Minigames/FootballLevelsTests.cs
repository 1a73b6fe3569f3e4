/*
 * Checks the level data alone, without starting a game. One test covers the number of levels and
 * the left-to-right order of teammates and goal; the other treats every pass as a straight line
 * and tests it against boxes around the fences and standing gnomes.
 */
using System.Numerics;
using PetHouse.Game.Minigames.Football;
using SceneData.Minigames.Football;
using Xunit;

namespace SceneData.Tests.Minigames;

/// <summary>The shipped football levels can be won: the ball passed from each teammate to the next, and to the goal, meets no fence or standing gnome.</summary>
public sealed class FootballLevelsTests
{
    [Fact]
    public void ThereAreEnoughLevelsForTheRandomRangeAndEachHasTeammatesBeforeItsGoal()
    {
        Assert.True(FootballLevels.All.Count >= FootballLevelChoice.RandomRange);
        Assert.All(FootballLevels.All, l =>
        {
            Assert.NotEmpty(l.Mates);
            // Pairs each teammate with the next, so X must strictly rise; two at the same X fail.
            Assert.True(l.Mates.Zip(l.Mates.Skip(1)).All(p => p.Second.X > p.First.X), "teammates out of line order");
            Assert.True(l.Goal.X > l.Mates[^1].X, "the goal is not at the end of the line");
        });
    }

    [Fact]
    public void EveryPassAlongTheLineIsClearOfStandingBarriersAndGnomes()
    {
        var blocked = new List<string>();
        for (int i = 0; i < FootballLevels.All.Count; i++)
        {
            FootballLevels.Level level = FootballLevels.All[i];
            // A fence's position is its centre, while a gnome's is the middle of its base: its box
            // is 1.3 wide and rises 2.6 from Y. Other kinds of barrier and gnome are left out.
            List<(Vector2 Min, Vector2 Max)> standing =
            [
                .. level.Barriers.Where(b => b.Kind == FootballLevels.BarrierKind.Fence)
                    .Select(b => (new Vector2(b.X - (b.Width / 2f), b.Y - (b.Height / 2f)), new Vector2(b.X + (b.Width / 2f), b.Y + (b.Height / 2f)))),
                .. level.Gnomes.Where(g => g.Kind == FootballEnemyType.None)
                    .Select(g => (new Vector2(g.X - 0.65f, g.Y), new Vector2(g.X + 0.65f, g.Y + 2.6f))),
            ];
            // The goal is the last stop, so three teammates give three passes.
            Vector2[] stops = [.. level.Mates.Select(m => new Vector2(m.X, m.Y)), level.Goal];
            for (int s = 1; s < stops.Length; s++)
            {
                if (standing.Any(box => Touches(stops[s - 1], stops[s], box.Min, box.Max, FootballLevels.BallRadius)))
                {
                    blocked.Add($"{FootballLevels.NameOf(i)}: pass {s - 1} to {s}");
                }
            }
        }

        Assert.Empty(blocked);
    }

    // Whether a ball of radius r moving from a to b touches the box, by sampling the path finely.
    private static bool Touches(Vector2 a, Vector2 b, Vector2 min, Vector2 max, float r)
    {
        for (int k = 0; k <= 400; k++)
        {
            Vector2 p = Vector2.Lerp(a, b, k / 400f);
            // Clamping gives the box's nearest point to the ball's centre, or the centre itself
            // when it is inside, where the distance is 0. A ball exactly its radius away counts as
            // clear.
            Vector2 nearest = Vector2.Clamp(p, min, max);
            if (Vector2.Distance(p, nearest) < r)
            {
                return true;
            }
        }

        return false;
    }
}
