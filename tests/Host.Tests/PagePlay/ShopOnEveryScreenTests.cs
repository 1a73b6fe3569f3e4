using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The coin shop laid out for the screen it is on: every price button drawn on it, and the last row sells.</summary>
public sealed class ShopOnEveryScreenTests
{
    // Every price and claim button of the shop is drawn from one plate size.
    private const string PriceButton = "|195x75|";

    // Eight eggs for coins and six to claim; the shop's other slots show no button.
    private const int PriceButtons = 14;

    public static TheoryData<string> Screens() => [.. Viewport.Screens.Keys];

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task EveryPriceButtonIsOnTheScreenAndTheThirdRowsPriceBuys(string screen)
    {
        Viewport viewport = Viewport.Screens[screen];
        SaveSeed seed = new SaveSeed().Grown("cat", 0f).Set("GamesUnlocked", "1").Coins(200);
        await PagePlay.PlayOn("shop-" + screen.Replace(' ', '-'), viewport, seed, async play =>
        {
            await play.Tap(viewport, (await play.WaitForStill("PlayButton|")).Centre);
            await play.Tap(viewport, (await play.WaitForStill("ShopButton|")).Centre);
            await play.WaitForStill("bearEgg|", sized: true);

            IReadOnlyList<Drawn> buttons = (await play.FindDrawn(string.Empty)).Where(d => d.Texture.Contains(PriceButton, StringComparison.Ordinal)).ToList();
            Assert.True(buttons.Count == PriceButtons, $"{buttons.Count} price buttons drawn: {string.Join(", ", buttons)}");
            // The page reports what it drew inside the screen: a cut button is narrower or lower than the others.
            float width = buttons.Max(b => b.W), height = buttons.Max(b => b.H);
            Assert.All(buttons, b => Assert.True(viewport.Holds(b) && b.W > width - 1f && b.H > height - 1f, $"{b} is not whole on the {viewport.Width}x{viewport.Height} screen"));

            // The bear's egg sells in the bottom row for 80 of the 200 coins.
            Drawn price = (await play.FindDrawn("text:80")).Single(d => d.Texture == "text:80");
            Assert.True(price.Centre.Y > buttons.Max(b => b.Centre.Y) - 5f, $"the bear's price {price} is not in the bottom row");
            await play.Tap(viewport, price.Centre);
            await play.WaitForDrawn("bear-Egg");
            await play.WaitForDrawn("text:120");
        });
    }
}
