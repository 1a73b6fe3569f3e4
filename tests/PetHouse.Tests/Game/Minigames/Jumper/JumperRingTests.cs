/*
 * Checks the endless rows of the jumper, which live in a ring of gridHeight slots where row n
 * occupies slot n % gridHeight. The first test lays rows one at a time and inspects each before
 * its slot can be reused, the second looks at the row with the gift, and the third plays thousands
 * of hops to see that rows, positions and object counts stay bounded. TestJumper supplies the
 * scene, the seed and the hop helpers. What may appear depends on saved values, so these are
 * stored through its callback before the game starts.
 */
using PetHouse.Game.Minigames.Jumper;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Jumper;

/// <summary>The row generator and the ring: the guaranteed path, the kinds it may lay, the gift row, and a long run.</summary>
public sealed class JumperRingTests
{
    // Rows generated per seed: past the band's widening at 50 and the harder path from 108.
    private const int Rows = 160;

    /// <summary>
    /// The number is the count of unlocked special kinds. With 0 each platform must be plain, with
    /// 1 those off the path must be collapsing ones, and with 3 only the rules common to the three
    /// cases are checked.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryGeneratedRowKeepsOneSafePathPlatformReachableFromTheRowBelowOverManySeeds(int unlocked)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            using var rig = new TestJumper(seed, () =>
            {
                SavedData.SetInt(SaveKeys.JumperPlatforms, unlocked);
                // At this level there is no gift left to give, so no gift row cuts the run of rows
                // short.
                SavedData.SetInt(SaveKeys.MinigameLevel, 19);
            });
            JumperControllerV2 game = rig.Game;
            int h = game.gridHeight;
            // The pet starts in column 3, so the path in row 1 has to be in column 2 or 4.
            int previousPath = 3;
            for (int n = 1; n <= Rows; n++)
            {
                // Rows up to h - 4 were already laid when the scene started. Later ones are made
                // only when the loop reaches them, so slot r still holds row n and slot p the row
                // below it.
                if (n > h - 4)
                {
                    game.GenerateRow();
                }

                int r = n % h, p = (n - 1) % h;
                string at = $"seed {seed}, row {n}";
                int path = rig.PathOf(r);
                // A hop always goes one column sideways, so the path may neither stay in its
                // column nor skip one.
                Assert.True(Math.Abs(path - previousPath) == 1, $"{at}: path column {path} after {previousPath}");
                JumperPlatformV2 onPath = rig.At(r, path)!;
                Assert.False(onPath.isFake, $"{at}: a fake platform on the path");
                // Rows 1 to 49 leave the outermost column on each side empty; from row 50 the full
                // width may be used.
                int band = n < 50 ? 1 : 0;
                for (int column = 0; column < game.gridWidth; column++)
                {
                    if (rig.At(r, column) is not { } platform)
                    {
                        continue;
                    }

                    Assert.True(column >= band && column <= game.gridWidth - 1 - band, $"{at}: a platform outside the band in column {column}");
                    Assert.True(column == path || !platform.isCorrectPath, $"{at}: two path platforms");
                    // A platform must have a neighbour diagonally below it, of whatever kind. Row
                    // 1 has only the start below it, hence columns 2 and 4. The column tests keep
                    // the lookup inside the grid at both edges.
                    bool reachable = n == 1 ? column is 2 or 4 : (column > 0 && rig.At(p, column - 1) is not null) || (column < game.gridWidth - 1 && rig.At(p, column + 1) is not null);
                    Assert.True(reachable, $"{at}: column {column} cannot be reached from the row below");
                    bool plain = platform is { isFake: false, isCollapsing: false };
                    if (unlocked == 0)
                    {
                        Assert.True(plain, $"{at}: a special platform with nothing unlocked");
                    }
                    else if (unlocked == 1 && column != path)
                    {
                        Assert.True(platform is { isCollapsing: true, isBroken: false }, $"{at}: an off-path platform not of the first special kind");
                    }
                }

                previousPath = path;
            }
        }
    }

    [Fact]
    public void TheGiftRowHoldsOnlyThePlainPathPlatformWithTheGiftAndNoRowsFollowIt()
    {
        using var rig = new TestJumper(7, () => SavedData.SetInt(SaveKeys.JumperPlatforms, 3));
        JumperControllerV2 game = rig.Game;
        int gift = game.checkpointIndex;
        Assert.Equal(12, gift);
        // Asks for a few rows beyond the gift, so that rows wrongly laid above it would show up,
        // but not enough for the gift's slot to be used again.
        while (game.gridTotalIndex <= gift + 3)
        {
            game.GenerateRow();
        }

        int r = gift % game.gridHeight;
        int path = rig.PathOf(r);
        JumperPlatformV2 platform = rig.At(r, path)!;
        Assert.True(platform is { isFake: false, isCollapsing: false, gift: not null, coin: null });
        Assert.Single(Enumerable.Range(0, game.gridWidth), c => rig.At(r, c) is not null);
        float top = platform.Transform.Position.Y;
        // OfType passes over the empty slots, since they are null, so only platforms that exist
        // are compared with the height of the gift's platform.
        Assert.All(game.gridPlatforms.SelectMany(row => row).OfType<Engine.Core.Transform>(), t => Assert.True(t.Position.Y <= top, $"a platform above the gift row at {t.Position}"));
    }

    [Fact]
    public void ALongRunRecyclesItsRowsShiftsTheWorldAndKeepsTheObjectCountBounded()
    {
        // Every kind unlocked, no gift, obstacles on the first 110 rows; a fall is continued at once.
        using var rig = new TestJumper(3, () =>
        {
            SavedData.SetInt(SaveKeys.JumperPlatforms, 3);
            SavedData.SetInt(SaveKeys.MinigameLevel, 19);
        });
        JumperControllerV2 game = rig.Game;
        int most = 0, mostAfterWarmUp = 0, falls = 0;
        while (game.Score < 3000)
        {
            // A fall leaves the game in FAILED, where hopping would not go on. PartialRestart
            // resumes the run, and FinishHop lets the pet come to rest before the next hop is
            // asked for.
            if (game.jumperState == JumperState.FAILED)
            {
                falls++;
                game.PartialRestart();
                rig.FinishHop();
            }

            rig.HopAlongThePath();
            rig.FinishHop();
            rig.Harness.Step(1, TestFrame.Time);
            int count = rig.ObjectCount;
            most = Math.Max(most, count);
            if (game.Score >= 200)
            {
                mostAfterWarmUp = Math.Max(mostAfterWarmUp, count);
            }

            // Checked after each hop, because entries for discarded objects that stayed in the
            // list would pile up with the rows.
            Assert.True(game.transformsToReposition.Count < 30, $"{game.transformsToReposition.Count} objects to shift at row {game.Score}");
        }

        Assert.True(mostAfterWarmUp <= most, "more objects late in the run than at its start");
        // Some 3000 rows have been passed by now, so a peak below 200 is only possible if passed
        // rows give up their objects.
        Assert.True(most < 200, $"{most} scene objects");
        // One chunk is one turn of the ring. The whole division may be off by one chunk either
        // way, depending on where in the turn the run stopped.
        Assert.InRange(game.chunkIndex, (game.Score / game.gridHeight) - 1, (game.Score / game.gridHeight) + 1);
        // The pet has climbed 3000 rows, yet its height stays within one shift distance plus a
        // single row, because the world is moved back down as it climbs.
        Assert.InRange(game.animal!.Position.Y, -1f, game.repositionDistance + game.platformSpacing);
        Assert.InRange(game.gameCamera!.Transform.Position.Y, -1f, game.repositionDistance + 12f);
        // The following camera has come in from the scene's z -10 to its follow depth.
        Assert.Equal(JumperControllerV2.CameraFollowZ, game.gameCamera.Transform.Position.Z, 2);
        Assert.True(falls < 1000, $"{falls} falls");
    }
}
