using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>
/// Walks the page through the first screen and the popups of every scene (the house, its games list
/// and its shop also on a phone held sideways and a 4:3 tablet), keeps one screenshot of
/// each on a contact sheet (.test-results/artifacts/contact-sheet.png, with the sounds' sheet under
/// it when one was made), and fails on any drawn quad whose texture is a stand-in shape or has no name.
/// </summary>
public sealed class ContactSheetTests
{
    public const string SheetName = "contact-sheet.png";

    /// <summary>The sounds' own sheet (waveform strips with names), laid under the scenes when a test made it.</summary>
    public const string SoundsSheetName = "sounds-contact-sheet.png";

    private static SaveSeed House() =>
        new SaveSeed().Grown("cow", -4f).Grown("cat", 4f).Grown("puppy", 0f).Set("GamesUnlocked", "1").Set("Item_VorlixBox_claimed", "1");

    private readonly List<(string Caption, byte[] Picture)> tiles = [];
    private readonly List<string> problems = [];

    [Fact]
    public async Task EveryScreenIsOnTheSheetAndNoneDrawsAStandIn()
    {
        try
        {
            await Walk();
        }
        finally
        {
            // The sheet is kept also when a screen could not be reached: it shows how far the walk got.
            string sounds = Path.Combine(Browser.ArtifactFolder, SoundsSheetName);
            byte[] sheet = ContactSheet.Compose(tiles, below: File.Exists(sounds) ? [await File.ReadAllBytesAsync(sounds)] : null);
            await File.WriteAllBytesAsync(Path.Combine(Browser.ArtifactFolder, SheetName), sheet);
        }

        Assert.True(problems.Count == 0, "stand-in or unnamed textures are drawn:\n" + string.Join('\n', problems));
    }

    private async Task Walk()
    {
        await Visit("sheet-house", [], async play =>
        {
            await Shot(play, "title", "PlayButton|");
            await play.TapDrawn("PlayButton|");
            await play.WaitForGone("PlayButton|");
            await HouseGamesAndShop(play, string.Empty);

            await play.TapDrawn("AdventCalendar|");
            await Shot(play, "calendar", "CalendarDoor|");
            await play.TapDrawn("CloseButton|");
            await play.WaitForGone("CalendarDoor|");

            // The ride this house's room reaches at its left end, by the pan arrow (the room grows
            // with the trophies won; the rides further out are drawn by the in-process looks test).
            await PanTo(play, "BackButton|", "Ride|ToySeesaw|");
            await Shot(play, "seesaw", "Ride|ToySeesaw|");
            await PanTo(play, "ForwardButton|", "skinTone");

            await play.TapDrawn("skinTone");
            await Shot(play, "dress-up", "DressBar|");
        });

        // The same three screens where a child holds the game in the hand.
        foreach ((string screen, Viewport viewport) in new[] { ("phone", Viewport.PhoneLandscape), ("tablet", Viewport.Tablet) })
        {
            await Visit("sheet-house-" + screen, [], async play =>
            {
                await play.TapDrawn("PlayButton|");
                await play.WaitForGone("PlayButton|");
                await HouseGamesAndShop(play, $" ({screen})");
            }, viewport);
        }

        foreach ((string scene, string ready) in new[]
        {
            ("Basketball", "CannonBase|"), ("Jumper", "JumperHopRight|"), ("Football", "Football"), ("Drawing", "DrawingThumb|"),
            ("PostCard", "Hat"), ("Sequence", "Sequence"), ("MountainRunner", "RunnerBall|"), ("SpaceShooter", "SpaceShip|"),
        })
        {
            await Visit("sheet-" + scene, ["--scene", scene], play => Shot(play, scene, ready));
        }

        await Visit("sheet-container", ["--scene", "Container", "--servers-port", HostRun.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture)], async play =>
        {
            await Shot(play, "container menu", "PlayButton|");
            await play.TapDrawn("PlayButton|");
            await play.WaitForGone("PlayButton|", TimeSpan.FromSeconds(25));
            await Shot(play, "Lua sub-game", "BackButton|");
        });

        await Visit("sheet-promotion", ["--scene", "Promotion"], play => Shot(play, "promotion", "Promotion"));
    }

    // The house as the menu leaves it, its games list and its coin shop, each closed again.
    private async Task HouseGamesAndShop(PagePlay play, string where)
    {
        await Shot(play, "house" + where, "GamesButton|");

        await play.TapDrawn("GamesButton|");
        await Shot(play, "games list" + where, "GameCard|");
        await play.TapDrawn("CloseButton|");
        await play.WaitForGone("GameCard|");

        await play.TapDrawn("ShopButton|");
        await Shot(play, "coin shop" + where, "CloseButton|");
        await play.TapDrawn("CloseButton|");
        await play.WaitForGone("CloseButton|");
    }

    // Taps a pan arrow until what is looked for is drawn.
    private static async Task PanTo(PagePlay play, string arrow, string wanted)
    {
        for (int tap = 0; tap < 16 && (await play.FindDrawn(wanted)).Count == 0; tap++)
        {
            await play.TapDrawn(arrow);
            await PagePlay.Within(TimeSpan.FromSeconds(0.9), async () => (await play.FindDrawn(wanted)).Count > 0);
        }

        await play.WaitForDrawn(wanted);
    }

    // One host's part of the walk; a step that fails is noted and the walk goes on with the next host.
    private async Task Visit(string name, string[] hostArguments, Func<PagePlay, Task> steps, Viewport? viewport = null)
    {
        try
        {
            await PagePlay.PlayOn(name, viewport ?? Viewport.Desktop, House(), steps, hostArguments);
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException or Microsoft.Playwright.PlaywrightException or TimeoutException)
        {
            problems.Add($"{name}: {e.Message}");
        }
    }

    // A loaded page hands its canvas to the drawing worker by putting a fresh one in its place,
    // which can come between finding the canvas and taking its picture: the picture is taken again.
    private static async Task<byte[]> ScreenPicture(PagePlay play)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await play.Page.Locator("#screen").ScreenshotAsync();
            }
            catch (Microsoft.Playwright.PlaywrightException e) when (attempt < 3 && e.Message.Contains("not attached to the DOM", StringComparison.Ordinal))
            {
                await play.WaitForFrames(2);
            }
        }
    }

    // Waits for the screen to settle, keeps its picture and notes every stand-in it draws.
    private async Task Shot(PagePlay play, string caption, string ready)
    {
        try
        {
            await play.WaitForStill(ready, TimeSpan.FromSeconds(25));
        }
        catch (Exception e) when (e is Xunit.Sdk.XunitException)
        {
            problems.Add($"{caption}: {e.Message}");
        }

        // What came in with it (a pop-in, a fade) has had its time.
        await play.WaitForFrames(72);
        tiles.Add((caption, await ScreenPicture(play)));
        IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
        foreach (Drawn d in all.Where(d => d.Texture.Length == 0 || d.Texture.StartsWith(Engine.Rendering.PictureEncoder.StandInPrefix, StringComparison.Ordinal)))
        {
            problems.Add($"{caption}: {d}");
        }
    }
}
