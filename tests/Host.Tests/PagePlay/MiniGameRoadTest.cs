using System.Globalization;
using System.Text.Json;
using Engine.Imaging;
using Engine.Testing;
using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>Every mini-game from the house's games list to its result and home again, on one host, by mouse and by finger in turn.</summary>
public sealed partial class MiniGameRoadTest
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
            await Colouring(play);
            int coins = await BasketballToTheTrophy(play);
            await Basketball(play, coins);
            coins = await JumperToTheGift(play);
            coins = await Jumper(play, coins);

            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.Equal("1", save["FootballWins"]);
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), save["Coins"]);
            Assert.Equal(("1", "1", "0"), (save["trophie3owned"], save["trophieLevel"], save["scrollToTrophy"])); // the first trophy, shown on the shelf
            Assert.Equal("1", save["MinigameLevel"]); // the jumper's first gift taken
            Assert.Contains(JsonDocument.Parse(save["GiftList"]).RootElement.GetProperty("list").EnumerateArray(), g => g.GetProperty("type").GetInt32() == 1); // a toy's gift box, kept for the house
            Assert.True(File.Exists(Path.Combine(play.DataFolder, "persistent", "Hatcat.png")), "the cat's hat picture was not kept");
            Assert.Contains(Directory.GetFiles(Path.Combine(play.DataFolder, "persistent"), "*.png"), f => !f.EndsWith("Hatcat.png", StringComparison.Ordinal)); // the painting
        });
    }

    /// <summary>Passes along the line of teammates by mouse, then a shot at the goal: the won level's shirt hangs in the house.</summary>
    private static async Task Football(PagePlay play)
    {
        await OpenGame(play, "Football", "FootballPitch|");
        await play.WaitForStill("FootballPitch|");
        Deadline end = Deadline.In(TimeSpan.FromSeconds(90));
        while ((await play.FindDrawn("FootballShirt")).Count == 0)
        {
            Assert.False(end.Passed, "the football level was not won; drawn: " + await play.DrawnNames());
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

        // The shirt numbered with the wins on a window whose rim its picture does not cut; home from the win popup.
        await play.WaitForDrawn("text:1");
        Drawn window = await play.WaitForStill("Plate|Color32 { R = 255, G = 242, B = 214, A = 255 }|640x520", sized: true);
        await DrawnApartTests.AssertRimsInside(play, [window]);
        await play.WaitForSound("FootballGoal");
        Drawn home = (await play.FindDrawn("BackButton|")).Single(b => b.Texture.Contains("130x110", StringComparison.Ordinal));
        await play.Click((await play.WaitForStill(home.Texture)).Centre); // the popup pops in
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
        await play.WaitForStill("Sticker|Heart|"); // a sticker let go outside the crown flies back to the list
        Assert.Contains(await play.FindDrawn("Sticker|Heart|"), h => crown.Contains(h.Centre));

        await play.TouchTap((await play.WaitForStill("ForwardButton|")).Centre);
        await play.TouchTap((await play.WaitForStill("cat|")).Centre);

        // Home: the hat sits on the cat's head, and the crown's 30 coins are gone from the counter.
        Drawn cat = await play.WaitForDrawn("cat-Adult", TimeSpan.FromSeconds(30));
        Drawn hat = await play.WaitForDrawn("Hatcat", TimeSpan.FromSeconds(30));
        Assert.True(hat.Bottom > cat.Y && hat.Y < cat.Centre.Y, $"the hat {hat} is not on the cat {cat}");
        await play.WaitForDrawn("text:70");
    }

    /// <summary>By mouse: the house picture, its door filled red with the bucket, finished: the house's frame shows it so.</summary>
    private static async Task Colouring(PagePlay play)
    {
        await OpenGame(play, "Drawing", "DrawingThumb|House");
        await play.TapDrawn("DrawingThumb|House");

        // Tools down the left, paint pots along the bottom (red first), finish on the right.
        Drawn whole = await play.WaitForStill("Region0_0");
        Drawn door = (await play.FindDrawn("Region0_4")).Single();
        await play.TapDrawn("DrawingTool|" + SceneData.Minigames.Colouring.DrawingScene.BucketButtonName + "|");

        // The chosen pot carries the star mark above it; until it does the palette may still be settling.
        Deadline end = Deadline.In(TimeSpan.FromSeconds(20));
        while (true)
        {
            await play.WaitForDrawn("DrawingPot");
            Drawn red = (await play.FindDrawn("DrawingPot")).MinBy(d => d.X)!;
            if ((await play.FindDrawn("PaletteMarkStar")).Any(m => m.Centre.X > red.X && m.Centre.X < red.Right))
            {
                break;
            }

            Assert.False(end.Passed, "the red pot was not chosen; drawn: " + await play.DrawnNames());
            await play.Click(red.Centre);
            await Task.Delay(300);
        }

        await play.Click(door.Centre);
        await play.WaitForSound("PaintBucket");
        await play.TapDrawn("DrawingTool|" + SceneData.Minigames.Colouring.DrawingScene.FinishButtonName + "|");

        // Home, the frame on the wall holds the picture with its red door where the door is drawn.
        await play.WaitForDrawn("Picture0", TimeSpan.FromSeconds(30));
        await play.Page.Locator("#overlay").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 30000 }); // the ad shown on leaving
        Drawn frame = await play.WaitForStill("Picture0"); // the room turns to the new picture
        float fx = (door.Centre.X - whole.X) / whole.W, fy = (door.Centre.Y - whole.Y) / whole.H;
        (float X, float Y) onWall = frame.At(fx, fy);
        end = Deadline.In(TimeSpan.FromSeconds(20));
        while (true)
        {
            // The house fades in and the room turns to the frame: look until it has settled on red.
            byte[] png = await play.Page.Locator("#screen").ScreenshotAsync();
            DecodedImage shot = ImageCodec.Decode(png, "page screenshot") ?? throw new InvalidOperationException("the page screenshot did not decode");
            frame = await play.WaitForDrawn("Picture0");
            onWall = frame.At(fx, fy);
            Engine.Rendering.Color32 pixel = shot.Pixels[((shot.Height - 1 - (int)onWall.Y) * shot.Width) + (int)onWall.X]; // bottom row first
            if (pixel.R > 180 && pixel.G < 130 && pixel.B < 130)
            {
                break;
            }

            Assert.False(end.Passed, $"the framed picture's door at {onWall} is {pixel}, not red");
            await Task.Delay(300);
        }
    }

    /// <summary>By finger: each pet in the cannon shot steeply past the basket; out of pets, the video declined, the result, home with no coins won.</summary>
    private static async Task Basketball(PagePlay play, int coins)
    {
        await OpenGame(play, "Basketball", "CannonBase|");
        (float X, float Y)? seat = null;
        Deadline end = Deadline.In(TimeSpan.FromSeconds(120));
        Drawn? last = null;
        while ((await play.FindDrawn(OneMoreGo)).Count == 0)
        {
            Assert.False(end.Passed, "the pets were not all shot out; drawn: " + await play.DrawnNames());

            // The pet seated on the cannon is the one drawn highest, staying put (it bobs a little as it waits);
            // kinds differ in size, so the seat is where its feet are.
            Drawn? top = (await play.FindDrawn(string.Empty)).Where(d => d.Texture.EndsWith("-Adult", StringComparison.Ordinal))
                .GroupBy(d => d.Texture).Select(g => Drawn.Around(g.ToList())!).MinBy(p => p.Y);
            bool atSeat = top is not null && (seat is null ? top.Y < 450f : Near(Feet(top), seat.Value));
            if (atSeat && last is not null && last.Texture == top!.Texture && Near(Feet(last), Feet(top)))
            {
                // Pulled up from the barrel under it: released, the pet flies off steeply and lands out.
                seat ??= Feet(top);
                (float X, float Y) barrel = (top.Centre.X, top.Bottom + 40f);
                await play.TouchDrag(barrel, (barrel.X - 12f, barrel.Y - 260f), 10);
                await play.WaitForDrawn(top.Texture, TimeSpan.FromSeconds(20), d => d.Centre.X > seat.Value.X + 100f);
                last = null;
                continue;
            }

            last = atSeat ? top : null;
            await Task.Delay(300);
        }

        await DeclineAndGoHome(play, touch: true);
        await play.WaitForDrawn("text:" + coins.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>By mouse: hops to the left until the pet misses; the video declined, the result with its score, home with any coins picked up.</summary>
    private static async Task<int> Jumper(PagePlay play, int coins)
    {
        await OpenGame(play, "Jumper", "JumperHopLeft");
        await play.WaitForStill("cat-Adult");
        Drawn left = await play.WaitForStill("JumperHopLeft");
        Deadline end = Deadline.In(TimeSpan.FromSeconds(90));
        while ((await play.FindDrawn(OneMoreGo)).Count == 0)
        {
            Assert.False(end.Passed, "the pet never missed a platform; drawn: " + await play.DrawnNames());
            await play.Click(left.Centre);
            await Task.Delay(700); // one hop at a time
        }

        await DeclineAndGoHome(play, touch: false);
        int now = await Counter(play);
        Assert.True(now >= coins, $"the counter went down from {coins} to {now}");
        return now;
    }

    // The windows at a game's end: one more go for a video (declined by its close button), then the result's again and home.
    private const string OneMoreGo = "MinigameBadge|WatchAdToContinue";
    private const string Decline = "CloseButton|";
    private const string Again = "AgainButton|";
    private const string Won = "MinigameBadge|Win";

    /// <summary>Declines the video of one more go, and goes home from the result window that follows.</summary>
    private static async Task DeclineAndGoHome(PagePlay play, bool touch)
    {
        Func<(float X, float Y), Task> tap = touch ? play.TouchTap : play.Click;
        await tap((await play.WaitForStill(Decline, still: TimeSpan.FromSeconds(1))).Centre); // the window pops in
        await play.WaitForStill(Again);
        await GoHome(play, tap);
    }

    /// <summary>Home from the result window; the house comes back behind the ad the phone may show on leaving a game.</summary>
    private static async Task GoHome(PagePlay play, Func<(float X, float Y), Task> tap)
    {
        await tap((await ResultHome(play)).Centre);
        await play.WaitForDrawn("GamesButton|", TimeSpan.FromSeconds(30));
        await play.WaitPastAd();
        await CloseOwnAd(play);
    }

    /// <summary>
    /// Closes the makers' own full-screen ad by its X when it shows (now and then on leaving a scene, over
    /// the next one): a tap meant for the game would land on the ad, whose picture leads to the store.
    /// </summary>
    private static async Task CloseOwnAd(PagePlay play)
    {
        await play.WaitForFrames(5);
        Drawn? plate = (await play.FindDrawn("PromotionPlate|")).MaxBy(d => d.W * d.H);
        if (plate is null)
        {
            return;
        }

        Drawn? close = null;
        await PagePlay.WaitUntil(
            async () => (close = (await play.FindDrawn("CloseButton|")).Where(c => c.Order > plate.Order)
                .MinBy(c => Math.Abs(c.Centre.X - plate.Right) + Math.Abs(c.Centre.Y - plate.Y))) is not null,
            async () => "the ad shows no close button; drawn: " + await play.DrawnNames(),
            TimeSpan.FromSeconds(40));
        await play.Click(close!.Centre);
        await play.WaitForGone("PromotionPlate|");
    }

    /// <summary>The number the coin counter shows (the text on its plate), once it has stopped counting.</summary>
    private static async Task<int> Counter(PagePlay play)
    {
        int? last = null;
        Deadline end = Deadline.In(TimeSpan.FromSeconds(20));
        while (true)
        {
            IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
            // The counter's plate carries a coin (the house's plaques are plates too).
            Drawn? plate = all.FirstOrDefault(d => d.Texture.StartsWith("Plate|", StringComparison.Ordinal)
                && all.Any(c => (c.Texture.StartsWith("BarCoin|", StringComparison.Ordinal) || c.Texture.StartsWith("Coin|", StringComparison.Ordinal)) && d.Contains(c.Centre)));
            Drawn? text = plate is null ? null : all.FirstOrDefault(d => d.Texture.StartsWith("text:", StringComparison.Ordinal) && plate.Contains(d.Centre));
            int? shown = text is not null && int.TryParse(text.Texture.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
            if (shown is not null && shown == last)
            {
                return shown.Value;
            }

            Assert.False(end.Passed, "the coin counter shows no settled number; drawn: " + string.Join(", ", all.Select(d => d.Texture).Distinct()));
            last = shown;
            await play.WaitForFrames(20); // flying coins land on the counter one by one
        }
    }

    /// <summary>The result window's home button, as big as its again beside it (the game's own home is smaller).</summary>
    private static async Task<Drawn> ResultHome(PagePlay play) =>
        (await play.FindDrawn("HomeButton|")).SingleOrDefault(h => h.Texture.Contains("|140x110|", StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException("the result shows no home button; drawn: " + await play.DrawnNames());

    private static bool Near((float X, float Y) a, (float X, float Y) b) => Math.Abs(a.X - b.X) < 15f && Math.Abs(a.Y - b.Y) < 15f;

    private static (float X, float Y) Feet(Drawn pet) => (pet.Centre.X, pet.Bottom);

    /// <summary>Opens the games list and the named game's card, and waits until the game draws <paramref name="drawn"/>.</summary>
    private static async Task OpenGame(PagePlay play, string card, string drawn)
    {
        // The house may still be fading in from the last game: tap again until the list shows.
        Deadline end = Deadline.In(TimeSpan.FromSeconds(40));
        while ((await play.FindDrawn("GameCard|" + card)).Count == 0)
        {
            Assert.False(end.Passed, "the games list did not open; drawn: " + await play.DrawnNames());
            await play.TapDrawn("GamesButton|");
            await Task.Delay(1000);
        }

        await play.TapDrawn("GameCard|" + card);
        await play.WaitPastAd();
        await play.WaitForDrawn(drawn, TimeSpan.FromSeconds(30));
        await CloseOwnAd(play);
    }
}
