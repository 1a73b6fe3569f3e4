using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>Links that leave the game: past the gate the page shows where the phone would go, and the way back.</summary>
public sealed class LinksOutTests
{
    [Fact]
    public async Task ForParentsPastTheGateNamesThePageThePhoneWouldOpenAndBackReturnsToTheMenu()
    {
        await PagePlay.Play("links-for-parents", new SaveSeed().Coins(5), async play =>
        {
            ILocator link = play.Page.Locator("#link");
            await play.TapDrawn("text:For parents");
            await play.AnswerGateAsync();

            await link.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
            Assert.Equal("https://www.quoxabee.example/for-parents", await play.Page.Locator("#link-url").TextContentAsync());

            // Back: the overlay goes, the title menu is the child's again, and a page opened now shows no old link.
            await play.Page.Locator("#link-back").ClickAsync();
            await link.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 5000 });
            await play.WaitForGone("text:Parents only");
            await play.Page.ReloadAsync();
            await play.Page.WaitForFunctionAsync("() => window.pageProbe && window.pageProbe.items.length > 0", null, new PageWaitForFunctionOptions { Timeout = 30000 });
            Assert.False(await link.IsVisibleAsync(), "a page opened after coming back showed the old link again");
            await play.TapDrawn("PlayButton|");
            await play.WaitForDrawn("cat-Egg");
        });
    }

    [Fact]
    public async Task AStoreVisitOfMoreThanFiveSecondsFromTheRateStarPaysThirtyCoinsOnceAndTheStarGoes()
    {
        await PagePlay.Play("links-rate-star", new SaveSeed().Coins(10), async play =>
        {
            ILocator link = play.Page.Locator("#link");
            await play.TapDrawn("PlayButton|");
            await play.WaitForDrawn("text:10");
            await play.TapDrawn("RateStar|");
            await play.AnswerGateAsync();
            await link.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
            Assert.StartsWith("market://details?id=", await play.Page.Locator("#link-url").TextContentAsync(), StringComparison.Ordinal);

            // Seven seconds at the store page, then back: the coins fly to the counter and the star is gone.
            await play.PassTime(TimeSpan.FromSeconds(7));
            await play.Page.Locator("#link-back").ClickAsync();
            await play.WaitForDrawn("text:40", TimeSpan.FromSeconds(20));
            await play.WaitForGone("RateStar|");

            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.Equal("40", save["Coins"]);
        });
    }

    /// <summary>
    /// On the tablet, a finger that lands beside the more-games tile or the games button, or goes down on the
    /// tile and lifts beside it, or is taken back by the system (a cancelled touch), opens no parental gate:
    /// only a tap on a way out asks the grown-up's question.
    /// </summary>
    [Fact]
    public async Task TouchesThatAreNoTapOnTheMoreGamesTileOpenNoGateOnTheTablet()
    {
        await PagePlay.PlayOn("links-near-misses", Viewport.Tablet, new SaveSeed().Grown("cat", -3f).Set("GamesUnlocked", "1").Set("ToiletTimeout", "900"), async play =>
        {
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            Drawn games = await play.WaitForStill("GamesButton|");
            Drawn more = await play.WaitForStill("MoreGamesFace|");
            var gates = new List<string>();
            async Task LookForAGate(string what)
            {
                await play.WaitForFrames(20);
                if ((await play.FindDrawn("text:Parents only")).Count > 0)
                {
                    gates.Add(what);
                    await play.TouchTap((await play.WaitForStill("text:X")).Centre);
                    await play.WaitForGone("text:Parents only");
                }

                if ((await play.FindDrawn("GameCard|")).Count > 0)
                {
                    await play.TouchTap((await play.WaitForStill("CloseButton|")).Centre);
                    await play.WaitForGone("GameCard|");
                }
            }

            await play.TouchCancelled(more.Centre);
            await LookForAGate("a cancelled touch on the tile");

            IEnumerable<(float X, float Y)[]> touches = Beside(games).Concat(Beside(more)).Where(p => !games.Contains(p) && !more.Contains(p)).Select(p => new[] { p, p })
                .Concat(Beside(more).Where(p => !more.Contains(p)).SelectMany(p => new[] { new[] { more.Centre, p }, new[] { p, more.Centre } }));
            foreach ((float X, float Y)[] path in touches)
            {
                await play.TouchPath(path, steps: 4);
                await LookForAGate($"({path[0].X:0}, {path[0].Y:0}) to ({path[1].X:0}, {path[1].Y:0})");
            }

            // A tap on the tile is a way out, and asks.
            await play.TouchTap(more.Centre);
            await play.WaitForStill("text:Parents only");
            Assert.True(gates.Count == 0, $"touches that were no tap on the buttons (games {games}, more games {more}) opened the gate: {string.Join("; ", gates)}");
        });
    }

    // Points a little way outside a drawn box: beside each side and corner.
    private static IEnumerable<(float X, float Y)> Beside(Drawn box)
    {
        const float off = 14f;
        foreach (float fx in new[] { -off, box.W / 2f, box.W + off })
        {
            foreach (float fy in new[] { -off, box.H / 2f, box.H + off })
            {
                yield return (box.X + fx, box.Y + fy);
            }
        }
    }
}
