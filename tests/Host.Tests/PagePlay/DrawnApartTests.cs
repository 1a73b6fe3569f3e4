using System.Globalization;
using Microsoft.Playwright;
using SceneData.House;
using SceneData.House.Toys;
using SkiaSharp;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>
/// What must not be drawn over what, on a phone held sideways, a 4:3 tablet and a desktop: the house's
/// fittings and badges stand apart, the house character and a pet are drawn in the order they stand,
/// a popup's dim covers everything behind it, and plates and tiles keep their rims inside their pictures.
/// </summary>
public sealed class DrawnApartTests
{
    public static TheoryData<string> Screens => ["phone", "tablet", "desktop"];

    // Three grown pets (one where the character stands, in front of it), the football shirt, the
    // breeding machine, the toy car out of its gift and one gift lying in the room (of a kind, at a
    // place): the view opens on it.
    private static SaveSeed House(int giftType, float giftX) => new SaveSeed()
        .Grown("cow", HouseTuning.NpcPosition.X, 0.5f).Grown("cat", 4f).Grown("puppy", 0f)
        .Set("GamesUnlocked", "1").Set("Item_VorlixBox_claimed", "1").Set("FootballWins", "3").Set("Item_ToyCar_claimed", "1")
        .Set("MatchingMachine", "1").Set("MatchingMachineUnlocked", "1").Set("ToiletTimeout", "900")
        .Set("GiftList", string.Create(CultureInfo.InvariantCulture, $"{{\"list\":[{{\"x\":{giftX},\"z\":1,\"type\":{giftType},\"coinAmount\":0,\"giftName\":\"\"}}]}}"));

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task TheHousesThingsStandApartAndThePopupsDimCoversAllBehindIt(string screen)
    {
        // An older save keeps the rack's gift where the rack stood before: it comes up by the rack.
        await PagePlay.PlayOn("drawn-apart-house-" + screen, Viewport.Screens[screen], House((int)PetHouse.Game.House.Coins.GiftboxType.ClothesRack, -1.5f), async play =>
        {
            await play.WaitForStill("PlayButton|");
            Drawn title = await play.WaitForDrawn("text:Pet House");
            Drawn calendar = await play.WaitForDrawn(HouseSeasonal.CalendarName + "|");
            Assert.True(calendar.Y > title.Bottom, $"the calendar {calendar} reaches up behind the title {title}");

            await play.TapDrawn("PlayButton|");
            await play.WaitForGone("text:Pet House");
            await play.WaitForDrawn(HouseScene.GamesButtonName + "|");
            await play.WaitForRoomAtRest();
            await FriendBehindThePetInFrontOfIt(play);

            // A new-item badge (the shop's or the games', one at a time) grown in; it pulses about its middle from then on.
            await PagePlay.WaitUntil(async () => (await play.FindDrawn("NewItemRing|")).Any(b => b.W > 40f), async () => "no new-item badge came: " + await play.DrawnNames());
            float width = await play.Page.EvaluateAsync<float>("() => window.innerWidth");
            var pairs = new List<(Drawn A, Drawn B)>
            {
                (await play.WaitForDrawn(HouseSeasonal.CalendarName + "|"), await play.WaitForDrawn("FootballPlaque|")),
                (await play.WaitForDrawn(HouseSeasonal.CalendarName + "|"), await play.WaitForDrawn("FootballShirt")),
            };
            foreach (Drawn badge in await play.FindDrawn("NewItemRing|"))
            {
                string[] neighbours = badge.Centre.X > width / 2f ? ["MoreGamesFace|", "MusicButton|", "GamesButton|"] : ["ShopButton|", "RateStar|", "VideoButton|"];
                foreach (string neighbour in neighbours)
                {
                    pairs.Add((badge, await play.WaitForDrawn(neighbour)));
                }
            }

            Drawn rackGift = await play.WaitForDrawn("GiftRack|");
            pairs.AddRange((await play.FindDrawn("Pod|")).Select(pod => (rackGift, pod)));
            AssertApart(pairs);

            // The machine's bubble floats clear of the band the pan arrows ride in, so no pan slides it under one.
            Drawn bubble = await play.WaitForDrawn("HintBubble|");
            foreach (Drawn arrow in await PanArrows(play))
            {
                Assert.True(bubble.Bottom < arrow.Y || bubble.Y > arrow.Bottom, $"the hint bubble {bubble} is at the height of the pan arrow {arrow}");
            }

            await play.TapDrawn(HouseSeasonal.CalendarName + "|");
            await play.WaitForStill("CalendarDoor|");
            await AssertDimmedUnder(play, ["CloseButton|", "MinigameWindow|", "DecorationBox|", "DecorationSlot|", "CalendarDoor|", "Decoration|"]);
            await play.TapDrawn("CloseButton|");
            await play.WaitForGone("CalendarDoor|");

            // The coins window's one double badge, its "x2" on it, clear of the window's X.
            await play.TapDrawn("BarCoin|");
            Drawn times = await play.WaitForStill("text:x2");
            IReadOnlyList<Drawn> doubles = await play.FindDrawn(PopupTemplates.DoubleBadgeName + "|");
            Assert.True(doubles.Count == 1, $"the coins window shows {doubles.Count} double badges: {string.Join(", ", doubles)}");
            Assert.True(doubles[0].Contains(times.Centre), $"the x2 {times} is not on its badge {doubles[0]}");
            AssertApart([(doubles[0], (await play.FindDrawn("CloseButton|")).Last())]);
        });
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task TheToyCarStandsClearOfTheChristmasTreesTrunk(string screen)
    {
        // A coin gift by the treadmill opens the view there.
        await PagePlay.PlayOn("drawn-apart-car-" + screen, Viewport.Screens[screen], House((int)PetHouse.Game.House.Coins.GiftboxType.Coins, HouseRides.TreadmillPosition.X), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForGone("text:Pet House");
            await play.WaitForRoomAtRest();
            AssertApart([(await play.WaitForDrawn("TreeTrunk|"), Drawn.Around(await play.FindDrawn("Ride|ToyCar|"))!)]);
        });
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task TheHatDesignersTilesKeepTheirRimsInsideThem(string screen)
    {
        await PagePlay.PlayOn("drawn-apart-hats-" + screen, Viewport.Screens[screen], null, async play =>
        {
            await play.WaitForStill("Hat|Hat9|");
            await play.WaitForFrames(30);
            IReadOnlyList<Drawn> tiles = await play.FindDrawn("Plate|");
            Assert.True(tiles.Count(t => t.Texture.Contains("200x230", StringComparison.Ordinal)) == 9, "nine hat tiles are wanted: " + await play.DrawnNames());
            await AssertRimsInside(play, tiles.Where(t => t.Texture.Contains("200x230", StringComparison.Ordinal)));
        }, "--scene", "PostCard");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task TheJumpersClimbBarRunsBetweenTheCoinCounterAndTheHopButton(string screen)
    {
        await PagePlay.PlayOn("drawn-apart-jumper-" + screen, Viewport.Screens[screen], null, async play =>
        {
            Drawn track = await play.WaitForStill("JumperTrack|");
            Drawn pet = await play.WaitForDrawn("cat|");
            Drawn counter = (await play.FindDrawn("Plate|")).First(p => p.Texture.Contains("220x70", StringComparison.Ordinal));
            // The pet climbs to the track's top, where its middle comes to rest.
            Assert.True(track.Y - (pet.H / 2f) > counter.Bottom, $"the pet at the top of the track {track} would stand over the coin counter {counter}");
            AssertApart([(pet, await play.WaitForDrawn("JumperHopLeft|")), (track, counter)]);
        }, "--scene", "Jumper");
    }

    [Fact]
    public async Task ASwitchedOffSoundOrMusicIsStruckThroughAndSwitchedOnAgainIsNot()
    {
        await PagePlay.PlayOn("switch-off-mark", Viewport.PhoneLandscape, new SaveSeed().Grown("cat", 4f), async play =>
        {
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            await play.WaitForGone("text:Pet House");
            foreach (string button in new[] { "SoundButton|", "MusicButton|" })
            {
                Drawn face = await play.WaitForStill(button);
                Assert.Empty(await Marks(play, face));
                await play.TouchTap(face.Centre);
                await PagePlay.WaitUntil(async () => (await Marks(play, face)).Count == 1, async () => $"{button} switched off shows no stroke: {await play.DrawnNames()}");
                await play.TouchTap(face.Centre);
                await PagePlay.WaitUntil(async () => (await Marks(play, face)).Count == 0, async () => $"{button} switched on again still shows its stroke");
            }
        });

        static async Task<List<Drawn>> Marks(PagePlay play, Drawn face) =>
            [.. (await play.FindDrawn(HouseUi.OffMarkName + "|")).Where(m => face.Contains(m.Centre))];
    }

    private static void AssertApart(IEnumerable<(Drawn A, Drawn B)> pairs)
    {
        string[] overlapping = [.. pairs.Where(p => p.A.X < p.B.Right && p.B.X < p.A.Right && p.A.Y < p.B.Bottom && p.B.Y < p.A.Bottom).Select(p => $"{p.A} over {p.B}")];
        Assert.True(overlapping.Length == 0, "drawn over each other:\n" + string.Join('\n', overlapping));
    }

    // The pan arrows at the view's sides (a screen without them has none to clear).
    private static async Task<IReadOnlyList<Drawn>> PanArrows(PagePlay play) =>
        [.. (await play.FindDrawn("BackButton|")).Concat(await play.FindDrawn("ForwardButton|")).Where(a => a.Texture.Contains("90x90", StringComparison.Ordinal))];

    // The character stands higher in the room (further back) than the pet seeded at its feet, which
    // walks off soon: while they overlap, the pet is drawn over the character.
    private static async Task FriendBehindThePetInFrontOfIt(PagePlay play)
    {
        Drawn? friend = null, pet = null;
        await PagePlay.WaitUntil(
            async () =>
            {
                IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
                friend = Drawn.Around([.. all.Where(d => d.Texture is "skinTone" or "faceTone")]);
                pet = Drawn.Around([.. all.Where(d => d.Texture == "cow-Adult")]);
                return friend is not null && pet is not null && friend.X < pet.Right && pet.X < friend.Right && friend.Bottom < pet.Bottom;
            },
            async () => $"the cow {pet} never stood in front of the character {friend}: {await play.DrawnNames()}");
        IReadOnlyList<Drawn> drawn = await play.FindDrawn(string.Empty);
        int friendLast = drawn.Where(d => d.Texture is "skinTone" or "faceTone").Max(d => d.Order);
        int petFirst = drawn.Where(d => d.Texture == "cow-Adult").Min(d => d.Order);
        Assert.True(petFirst > friendLast, $"the character (drawn up to #{friendLast}) is drawn over the cow in front of it (from #{petFirst})");
    }

    // Everything drawn after the popup's dim is the popup's own; the dim covers the page.
    private static async Task AssertDimmedUnder(PagePlay play, string[] popupParts)
    {
        float width = await play.Page.EvaluateAsync<float>("() => window.innerWidth");
        float height = await play.Page.EvaluateAsync<float>("() => window.innerHeight");
        IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
        Drawn dim = all.Last(d => d.Texture == "white" && d.W >= width - 1f && d.H >= height - 1f);
        Assert.True(dim.X <= 0.5f && dim.Y <= 0.5f, $"the dim {dim} leaves the page's edge uncovered");
        string[] over = [.. all.Where(d => d.Order > dim.Order && !popupParts.Any(p => d.Texture.StartsWith(p, StringComparison.Ordinal))).Select(d => d.ToString())];
        Assert.True(over.Length == 0, "drawn over the popup's dim:\n" + string.Join('\n', over));
    }

    // At the middle of each side of each box, the picture's first pixels inside are about the page's
    // background just outside (a smoothed rim's edge at most): the rim stops short of the picture's
    // edge instead of being cut there, in its full dark colour.
    // Judged on the picture at full size: drawn at fewer pixels, as a loaded machine's long frames
    // make the page, an edge lands up to a pixel off and the rim's first pixel falls inside the box.
    internal static async Task AssertRimsInside(PagePlay play, IEnumerable<Drawn> boxes)
    {
        float scale = await play.Page.EvaluateAsync<float>("() => window.devicePixelRatio");
        byte[] png;
        await play.Page.EvaluateAsync("() => { window.pageStats.fullSize = true; }");
        try
        {
            await play.Page.WaitForFunctionAsync("() => window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });
            await play.WaitForFrames(3);
            png = await play.Page.ScreenshotAsync();
        }
        finally
        {
            await play.Page.EvaluateAsync("() => { window.pageStats.fullSize = false; }");
        }

        using SKBitmap shot = SKBitmap.Decode(png);
        var cut = new List<string>();
        foreach (Drawn box in boxes)
        {
            int x0 = (int)MathF.Ceiling(box.X * scale), x1 = (int)MathF.Floor(box.Right * scale) - 1;
            int y0 = (int)MathF.Ceiling(box.Y * scale), y1 = (int)MathF.Floor(box.Bottom * scale) - 1;
            int cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
            foreach ((string side, int ix, int iy, int ox, int oy) in new[]
            {
                ("left", x0, cy, x0 - 3, cy), ("right", x1, cy, x1 + 3, cy), ("top", cx, y0, cx, y0 - 3), ("bottom", cx, y1, cx, y1 + 3),
            })
            {
                SKColor inside = shot.GetPixel(ix, iy), outside = shot.GetPixel(Math.Clamp(ox, 0, shot.Width - 1), Math.Clamp(oy, 0, shot.Height - 1));
                if (Math.Abs(inside.Red - outside.Red) + Math.Abs(inside.Green - outside.Green) + Math.Abs(inside.Blue - outside.Blue) > 120)
                {
                    cut.Add($"{box} at its {side} edge: {inside} inside, {outside} outside");
                }
            }
        }

        Assert.True(cut.Count == 0, "rims cut flat by their pictures' edges:\n" + string.Join('\n', cut));
    }
}
