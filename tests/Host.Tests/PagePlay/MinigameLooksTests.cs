using Engine.Imaging;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The mini-games on the page, opened from the house: what they draw are pictures, never stand-in shapes.</summary>
public sealed class MinigameLooksTests
{
    private static SaveSeed GrownPets() =>
        new SaveSeed().Grown("cow", -4f).Grown("cat", 4f).Grown("puppy", 0f).Set("GamesUnlocked", "1");

    // The football and the hat designer open with the grown pets of their own kinds.
    private static SaveSeed EveryGamesPets() => GrownPets().Grown("elephant", 2f).Grown("horse", -2f);

    // From the title into the house, the games list and the game's card.
    private static async Task OpenGame(PagePlay play, string game)
    {
        await play.TapDrawn("PlayButton|");
        await play.TapDrawn("GamesButton|");
        await play.TapDrawn("GameCard|" + game);
        await play.WaitPastAd();
    }

    // A stand-in shape's texture is named as one on a test's page; a texture without a name is no drawing either.
    private static async Task AssertNoStandIns(PagePlay play, string scene)
    {
        IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
        List<string> standIns = all.Where(d => d.Texture.Length == 0 || d.Texture.StartsWith(Engine.Rendering.PictureEncoder.StandInPrefix, StringComparison.Ordinal)).Select(d => d.ToString()).ToList();
        Assert.True(standIns.Count == 0, $"{scene} draws stand-in shapes: {string.Join(", ", standIns)}; drawn: {await play.DrawnNames()}");
        await play.Browser.Screenshot(scene + "-page.png");
    }

    /// <summary>Taps the friend until the dress-up opens: the house takes no tap on it in its first second.</summary>
    internal static async Task OpenDressUp(PagePlay play)
    {
        await PagePlay.WaitUntil(
            async () =>
            {
                // Tapped only while the house shows it: the dress-up draws the friend too.
                if ((await play.FindDrawn("cat-Adult")).Count > 0)
                {
                    await play.ClickTaken((await play.WaitForStill("skinTone")).Centre);
                }

                // Two seconds of the game's own time from when it took the tap.
                return await play.WithinFrames(120, async () => (await play.FindDrawn("DressBar|")).Count > 0);
            },
            async () => "the friend's tap never opened the dress-up; drawn: " + await play.DrawnNames(),
            TimeSpan.FromSeconds(60));
    }

    /// <summary>The cloths of the dress-up's open category, once its items bar has filled and settled (it grows about its middle).</summary>
    private static async Task<IReadOnlyList<Drawn>> ClothsShown(PagePlay play)
    {
        await PagePlay.Within(TimeSpan.FromSeconds(10), async () => (await play.FindDrawn("a001a")).Count > 1);
        await play.WaitForStill("a001a", sized: true);
        return await play.FindDrawn("a001a");
    }

    /// <summary>
    /// Taps a cloth of the open category and waits until the friend wears it: the first after the reset
    /// button, or the next where the friend already wears that one (the room may open on any category).
    /// A tap the bar did not take (no pick sound: an ad came up over it) is made again on the same cloth.
    /// </summary>
    internal static async Task PutOnACloth(PagePlay play)
    {
        async Task<string> Worn() => string.Join(",", (await play.FindDrawn("cloth")).Select(d => d.Texture).Where(t => !t.StartsWith("cloth000", StringComparison.Ordinal)).Order());
        async Task<bool> PickedSince(double mark) => (await play.Sounds()).Any(s => s.Op == "play" && s.Clip == "Common_019" && s.At >= mark);
        string before = await Worn();
        string after = before;
        int cloth = 1;
        for (int taps = 0; taps < 6 && cloth <= 2 && after == before; taps++)
        {
            IReadOnlyList<Drawn> frames = await ClothsShown(play);
            Assert.True(frames.Count > 2, "the items bar shows no cloths: " + await play.DrawnNames());
            double tapped = await play.PageTime();
            await play.ClickTaken(frames[cloth].Centre);
            await play.WithinFrames(300, async () => (after = await Worn()) != before);
            if (after == before && await PickedSince(tapped))
            {
                cloth++;
            }
        }

        Assert.True(after != before, $"no tap on a cloth changed what the friend wears ({before})");
    }

    // The page's sound log shows one of the clips starting (a loaded machine may take a while to get there).
    private static async Task AssertStarted(PagePlay play, string moment, params string[] clips)
    {
        Deadline end = Deadline.In(TimeSpan.FromSeconds(30));
        IReadOnlyList<PageSound> log = await play.Sounds();
        while (!log.Any(s => s.Op == "play" && clips.Contains(s.Clip)) && !end.Passed)
        {
            await Task.Delay(200);
            log = await play.Sounds();
        }

        Assert.True(log.Any(s => s.Op == "play" && clips.Contains(s.Clip)), $"{moment} started none of {string.Join(", ", clips)}; heard: {string.Join(", ", log.Where(s => s.Op == "play").Select(s => s.Clip).Distinct())}");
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
            await AssertStarted(play, "the hop", "JumpPlatform", "AnimalJump");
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

            // The cannon takes a press only once a pet has jumped into it and its aim's dots show.
            await play.WaitForDrawn("BasketballDot|");
            await play.MousePress(cannon.Centre);
            await play.MouseMove((cannon.Centre.X + 60f, cannon.Centre.Y - 200f), 10);
            await play.WaitForDrawn("BasketballDot|");
            await AssertNoStandIns(play, "basketball");
            await play.MouseRelease();
            await AssertStarted(play, "the shot", "CannonShoot");
        });
    }

    [Fact]
    public async Task ColouringOpensAPictureFromItsThumbnailAndDrawsOnlyPictures()
    {
        await PagePlay.Play("colouring-looks", GrownPets(), async play =>
        {
            await OpenGame(play, "Drawing");
            await play.TapDrawn("DrawingThumb|House");
            Drawn canvas = await play.WaitForStill("Region0_0");
            await AssertNoStandIns(play, "colouring");

            // The first pot and the bucket on the sky: the sky takes the colour right up to the roof's
            // slope and round the sun (each region is its shape), and the wall stays white.
            IReadOnlyList<Drawn> pots = await play.FindDrawn("DrawingPot|");
            await play.Click(pots[0].Centre);
            await play.TapDrawn("DrawingTool|BucketButton|");
            await play.WaitForFrames(10);
            (float X, float Y) At(float x, float y) => (canvas.X + (x / 640f * canvas.W), canvas.Y + ((400f - y) / 400f * canvas.H));
            await play.Click(At(100f, 200f));
            await AssertStarted(play, "the bucket", "PaintBucket");
            Color32 red = SceneData.Minigames.Colouring.DrawingTuning.Palette[0].ToColor32();
            static bool Near(Color32 got, Color32 want) => Math.Abs(got.R - want.R) <= 6 && Math.Abs(got.G - want.G) <= 6 && Math.Abs(got.B - want.B) <= 6;
            DecodedImage shot = null!;
            Color32 Pixel((float X, float Y) p) => shot.Pixels[((shot.Height - 1 - (int)p.Y) * shot.Width) + (int)p.X];

            // The picture is read once the page shows the sky filled (or after the wait, to say what it shows).
            Deadline end = Deadline.In(TimeSpan.FromSeconds(5));
            do
            {
                shot = ImageCodec.Decode(await play.Page.Locator("#screen").ScreenshotAsync(), "page screenshot")!;
            }
            while (!Near(Pixel(At(100f, 200f)), red) && !end.Passed);

            foreach ((string what, float x, float y, Color32 want) in new[]
            {
                ("the sky", 100f, 200f, red), ("the sky beside the roof", 200f, 330f, red), ("the sky beside the sun", 522f, 302f, red),
                ("the wall", 400f, 240f, new Color32(255, 255, 255, 255)),
            })
            {
                Color32 got = Pixel(At(x, y));
                Assert.True(Near(got, want), $"{what}: {got}, expected {want}");
            }
        });
    }

    [Fact]
    public async Task FootballKicksTheBallToATeammateToItsOwnMusicAndDrawsOnlyPictures()
    {
        await PagePlay.Play("football-looks", EveryGamesPets(), async play =>
        {
            await OpenGame(play, "Football");
            Drawn ball = await play.WaitForStill("FootballBall|");
            await AssertStarted(play, "the pitch", "FootballNormal");
            await AssertNoStandIns(play, "football");

            // The teammate ahead of the ball: the kick, and the catch when the pass arrives.
            IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
            Drawn mate = all.Where(d => d.Texture.EndsWith("-Adult", StringComparison.Ordinal)).GroupBy(d => d.Texture)
                .Select(g => Drawn.Around(g.ToList())!).Where(m => m.X > ball.Right).MinBy(m => m.X)!;
            await play.Click(mate.Centre);
            await AssertStarted(play, "the pass", "FootballKick");
            await AssertStarted(play, "the catch", "FootballCatch");
        });
    }

    [Fact]
    public async Task TheHatDesignerSellsTheCrownWithACoinSoundAndDrawsOnlyPictures()
    {
        await PagePlay.Play("hat-looks", EveryGamesPets().Coins(100), async play =>
        {
            await OpenGame(play, "Postcard");
            await play.Click((await play.WaitForStill("Hat|Hat3|")).Centre);
            await AssertStarted(play, "buying the crown", "Buy");
            await play.WaitForDrawn("Sticker|Heart|");
            await AssertNoStandIns(play, "hat designer");

            // A sticker pulled up out of the list onto the crown, then dragged off it: it goes with its sound.
            Drawn heart = await play.WaitForStill("Sticker|Heart|");
            Drawn crown = await play.WaitForStill("Hat|Hat3|");
            await play.MousePress(heart.Centre);
            await play.MouseMove((heart.Centre.X, heart.Centre.Y - 100f), 8);
            await play.MouseMove(crown.At(0.5f, 0.6f), 8);
            await play.MouseRelease();
            await play.WaitForStill("Sticker|Heart|");
            await play.MouseDrag(crown.At(0.5f, 0.6f), (crown.X - 150f, crown.Y), 10);
            await AssertStarted(play, "a sticker dragged off the crown", "DecorateRemoveItem");
        });
    }

    [Fact]
    public async Task DressUpOpensFromTheFriendDressesOnATapAndDrawsOnlyPictures()
    {
        await PagePlay.Play("dressup-looks", GrownPets().Set("Item_VorlixBox_claimed", "1"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForGone("PlayButton|");
            await OpenDressUp(play);
            await play.WaitForDrawn("DressBar|");
            await play.WaitForDrawn("DressWall|");

            await PutOnACloth(play);
            await AssertNoStandIns(play, "dressup");

            // The scene's own music, the pick of a cloth and the sparkle where it goes on (the opening's
            // own sounds play under the interstitial, which hushes the game).
            await AssertStarted(play, "the dressing room", "BGM_001");
            await AssertStarted(play, "the cloth picked", "Common_019");
            await AssertStarted(play, "the cloth put on", "P001_007");
        });
    }
}
