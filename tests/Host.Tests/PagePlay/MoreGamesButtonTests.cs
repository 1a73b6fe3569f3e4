using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The more-games button in the house's bar, where a person sees it after a mini-game.</summary>
public sealed class MoreGamesButtonTests
{
    [Fact(Skip = "In a full run, back in the house from the jumper, the shop sometimes does not open on the next tap while the jumper's sounds go on behind the house; passes alone. Being traced.")]
    public async Task BackFromAMiniGameTheButtonIsAtTheTopRightAndUnderTheShopsDimming()
    {
        await PagePlay.Play("more-games-return", new SaveSeed().Grown("cat", 2f).Set("catNumber", "0").Set("AnimalId", "1").Set("animalId 0_first_time_appear", "1").Set("GamesUnlocked", "1"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            Drawn before = await play.WaitForStill("MoreGamesFace");

            // Into the jumping game the cat unlocks, and back with the phone's back key.
            await play.TapDrawn("GamesButton|");
            await play.TapDrawn("GameCard|Jumper");
            await play.WaitForGone("MoreGamesFace", TimeSpan.FromSeconds(30));
            await play.WaitPastAd();
            await play.WaitForStill("JumperHopRight|", TimeSpan.FromSeconds(30));
            await play.Escape();
            Drawn after = await play.WaitForStill("MoreGamesFace", TimeSpan.FromSeconds(30));

            // The same place as before the game: the top right corner, well clear of the floor.
            // (It shakes now and then about its middle.)
            Assert.True(Math.Abs(after.Centre.X - before.Centre.X) < 2f && Math.Abs(after.Centre.Y - before.Centre.Y) < 2f, $"the button moved from {before} to {after}");
            Assert.True(after.X > 1000f && after.Bottom < 300f, $"the button is at {after}, not at the top right");

            // A popup's dimming covers it like the rest of the bar.
            await play.TapDrawn("ShopButton|");
            Drawn close = await play.WaitForStill("CloseButton|");
            Drawn face = await play.WaitForDrawn("MoreGamesFace");
            Assert.True(face.Order < close.Order, $"the button {face} is drawn over the shop {close}");
        });
    }
}
