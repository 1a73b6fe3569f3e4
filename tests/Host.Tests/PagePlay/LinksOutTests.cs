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
}
