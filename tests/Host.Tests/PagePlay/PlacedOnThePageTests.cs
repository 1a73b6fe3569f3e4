using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>What the house, colouring and dress-up put before a child, through the page only.</summary>
public sealed class PlacedOnThePageTests
{
    [Fact]
    public async Task TheMoreGamesButtonCarriesItsFaceFromTheTitleIntoTheHouseBar()
    {
        await PagePlay.Play("more-games-face", new SaveSeed().Grown("cat", 0f), async play =>
        {
            // Under the face, the button's own picture, or a promoted app's icon once one has arrived.
            Drawn face = await play.WaitForStill(SceneData.House.HouseScene.MoreGamesFaceName + "en");
            Drawn? icon = (await play.FindDrawn(string.Empty)).LastOrDefault(d => d.W is >= 100f and <= 200f && d.Order < face.Order && d.Contains(face.Centre));
            Assert.True(icon is not null, $"no button picture is drawn under the face {face}: {await play.DrawnNames()}");
            Assert.True(face.Centre.Y > icon.Centre.Y, $"the face {face} should sit under the icon {icon}");

            await play.TapDrawn("PlayButton|");
            await play.WaitForGone("PlayButton|");
            Drawn inBar = await play.WaitForDrawn(SceneData.House.HouseScene.MoreGamesFaceName + "en", where: d => d.Centre.X > 1000f);
            Assert.True(inBar.Centre.Y < 360f, $"the face {inBar} should be at the top of the house");
        });
    }

    [Fact]
    public async Task ColouringsDoneButtonTakesTheChildBackToTheHouse()
    {
        await PagePlay.Play("colouring-done", new SaveSeed().Grown("puppy", -4f, 1f).Set("GamesUnlocked", "1"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.TapDrawn("GamesButton|");
            await play.TapDrawn("GameCard|Drawing");

            // The interstitial on the way in may still cover the selection: tap Done until it takes.
            Drawn done = await play.WaitForStill("Done");
            for (int i = 0; i < 20 && (await play.FindDrawn("Done")).Count > 0; i++)
            {
                await play.Click(done.Centre);
                await PagePlay.Within(TimeSpan.FromSeconds(1.5), async () => (await play.FindDrawn("Done")).Count == 0);
            }

            await play.WaitForGone("Done", TimeSpan.FromSeconds(30));
            await play.WaitForDrawn("GamesButton|", TimeSpan.FromSeconds(60));
        });
    }

    [Fact]
    public async Task DressUpsNextButtonStandsABannerHeightAboveTheBottomBanner()
    {
        await PagePlay.Play("dress-next-over-banner", new SaveSeed().Grown("cat", 4f).Set("Item_VorlixBox_claimed", "1"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForGone("PlayButton|");
            await MinigameLooksTests.OpenDressUp(play);
            await MinigameLooksTests.PutOnACloth(play);

            // Laid out 80 pixels over the bottom edge, it has stepped up by the stand-in device's 50-pixel banner.
            Drawn next = await play.WaitForStill("DressForward|");
            const float page = 720f, laid = 80f, banner = 50f;
            Assert.InRange(next.Centre.Y, page - laid - banner - 4f, page - laid - banner + 4f);
            Assert.True(next.Bottom < page - banner, $"the next button {next} reaches into the banner");
        });
    }
}
