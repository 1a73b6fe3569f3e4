using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The mini-games on the page, opened from the house: what they draw are pictures, never stand-in shapes.</summary>
public sealed class MinigameLooksTests
{
    private static SaveSeed GrownPets() =>
        new SaveSeed().Grown("cow", -4f).Grown("cat", 4f).Grown("puppy", 0f).Set("GamesUnlocked", "1");

    // From the title into the house, the games list and the game's card.
    private static async Task OpenGame(PagePlay play, string game)
    {
        await play.TapDrawn("PlayButton|");
        await play.TapDrawn("GamesButton|");
        await play.TapDrawn("GameCard|" + game);
    }

    // A stand-in shape's texture is named as one on a test's page; a texture without a name is no drawing either.
    private static async Task AssertNoStandIns(PagePlay play, string scene)
    {
        IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
        List<string> standIns = all.Where(d => d.Texture.Length == 0 || d.Texture.StartsWith(Engine.Rendering.PictureEncoder.StandInPrefix, StringComparison.Ordinal)).Select(d => d.ToString()).ToList();
        Assert.True(standIns.Count == 0, $"{scene} draws stand-in shapes: {string.Join(", ", standIns)}; drawn: {await play.DrawnNames()}");
        await play.Browser.Screenshot(scene + "-page.png");
    }

    [Fact]
    public async Task TheJumperHopsOnAButtonTapAndDrawsOnlyPictures()
    {
        await PagePlay.Play("jumper-looks", GrownPets(), async play =>
        {
            await OpenGame(play, "Jumper");
            Drawn hop = await play.WaitForStill("JumperHopRight|");
            await play.WaitForDrawn("JumperIsland|");
            await play.Click(hop.Centre);
            await play.WaitForGone("Tap|");
            await Task.Delay(800);
            await AssertNoStandIns(play, "jumper");
        });
    }

    [Fact]
    public async Task BasketballAimsFromTheCannonAndDrawsOnlyPictures()
    {
        await PagePlay.Play("basketball-looks", GrownPets(), async play =>
        {
            await OpenGame(play, "Basketball");
            await play.WaitForDrawn("BasketballRim|");
            Drawn cannon = await play.WaitForStill("CannonBase|");
            await Task.Delay(3000);
            await play.MousePress(cannon.Centre);
            await play.MouseMove((cannon.Centre.X + 60f, cannon.Centre.Y - 200f), 10);
            await play.WaitForDrawn("BasketballDot|");
            await AssertNoStandIns(play, "basketball");
            await play.MouseRelease();
        });
    }

    [Fact]
    public async Task ColouringOpensAPictureFromItsThumbnailAndDrawsOnlyPictures()
    {
        await PagePlay.Play("colouring-looks", GrownPets(), async play =>
        {
            await OpenGame(play, "Drawing");
            await play.TapDrawn("DrawingThumb|House");
            await play.WaitForDrawn("Region0_0");
            await play.TapDrawn("DrawingPot|");
            await AssertNoStandIns(play, "colouring");
        });
    }
}
