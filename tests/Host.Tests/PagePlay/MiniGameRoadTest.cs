using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>Every mini-game from the house's games list to its result and home again, on one host, by mouse and by finger in turn.</summary>
public sealed class MiniGameRoadTest
{
    [Fact]
    public async Task EachMiniGameIsPlayedFromTheGamesListToItsResultAndItsRewardIsInTheHouse()
    {
        // One grown pet of each kind that unlocks a game.
        SaveSeed seed = new SaveSeed().Grown("cat", -4f).Grown("puppy", -2f).Grown("cow", 0f).Grown("elephant", 2f).Grown("horse", 4f)
            .Coins(100).Set("GamesUnlocked", "1").Set("AnimalId", "5").Set("ToiletTimeout", "900");
        await PagePlay.Play("road-mini-games", seed, async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForDrawn("cat-Adult");

            await Football(play);
            await HatDesigner(play);

            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.Equal("1", save["FootballWins"]);
            Assert.True(File.Exists(Path.Combine(play.DataFolder, "persistent", "Hatcat.png")), "the cat's hat picture was not kept");
        });
    }

    /// <summary>Passes along the line of teammates by mouse, then a shot at the goal: the won level's shirt hangs in the house.</summary>
    private static async Task Football(PagePlay play)
    {
        await OpenGame(play, "Football", "FootballPitch|");
        await play.WaitForStill("FootballPitch|");
        DateTime end = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while ((await play.FindDrawn("FootballShirt")).Count == 0)
        {
            Assert.True(DateTime.UtcNow < end, "the football level was not won; drawn: " + await play.DrawnNames());
            IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
            Drawn? ball = all.FirstOrDefault(d => d.Texture.StartsWith("FootballBall|", StringComparison.Ordinal));
            Drawn? goal = all.FirstOrDefault(d => d.Texture.StartsWith("FootballGoal|", StringComparison.Ordinal));
            if (ball is not null)
            {
                // The next teammate ahead of the ball, or the goal once none is left.
                Drawn? mate = all.Where(d => d.Texture.EndsWith("-Adult", StringComparison.Ordinal)).GroupBy(d => d.Texture)
                    .Select(g => Drawn.Around(g.ToList())!).Where(m => m.X > ball.Right).MinBy(m => m.X);
                if ((mate ?? goal) is { } target)
                {
                    await play.Click(target.Centre);
                }
            }

            await Task.Delay(2000); // the pass flies and the camera follows before the next look
        }

        // The shirt numbered with the wins; home from the win popup.
        await play.WaitForDrawn("text:1");
        Assert.Contains("FootballGoal", (await play.Sounds()).Select(s => s.Clip));
        Drawn home = (await play.FindDrawn("BackButton|")).Single(b => b.Texture.Contains("130x110", StringComparison.Ordinal));
        await play.Click(home.Centre);
        await play.WaitForDrawn("GamesButton|", TimeSpan.FromSeconds(30));
        await play.WaitForDrawn("FootballShirt", TimeSpan.FromSeconds(30));
    }

    /// <summary>By finger: a crown bought, a sticker pulled up out of the list onto it, sent to the cat, who wears it at home.</summary>
    private static async Task HatDesigner(PagePlay play)
    {
        await OpenGame(play, "Postcard", "Hat|Hat3|");
        await play.TouchTap((await play.WaitForStill("Hat|Hat3|")).Centre);
        await play.WaitForDrawn("Sticker|Heart|");

        // Straight up out of the list first (sideways would scroll it), then across onto the crown, in one touch.
        Drawn heart = await play.WaitForStill("Sticker|Heart|");
        Drawn crown = await play.WaitForStill("Hat|Hat3|");
        await play.TouchPath([heart.Centre, (heart.Centre.X, heart.Centre.Y - 100f), crown.At(0.5f, 0.6f)]);
        await Task.Delay(500); // a sticker let go outside the crown flies back to the list
        Assert.Contains(await play.FindDrawn("Sticker|Heart|"), h => crown.Contains(h.Centre));

        await play.TouchTap((await play.WaitForStill("ForwardButton|")).Centre);
        await play.TouchTap((await play.WaitForStill("cat|")).Centre);

        // Home: the hat sits on the cat's head, and the crown's 30 coins are gone from the counter.
        Drawn cat = await play.WaitForDrawn("cat-Adult", TimeSpan.FromSeconds(30));
        Drawn hat = await play.WaitForDrawn("Hatcat", TimeSpan.FromSeconds(30));
        Assert.True(hat.Bottom > cat.Y && hat.Y < cat.Centre.Y, $"the hat {hat} is not on the cat {cat}");
        await play.WaitForDrawn("text:70");
    }

    /// <summary>Opens the games list and the named game's card, and waits until the game draws <paramref name="drawn"/>.</summary>
    private static async Task OpenGame(PagePlay play, string card, string drawn)
    {
        await play.TapDrawn("GamesButton|");
        await play.TapDrawn("GameCard|" + card);
        await play.WaitForDrawn(drawn, TimeSpan.FromSeconds(30));
    }
}
