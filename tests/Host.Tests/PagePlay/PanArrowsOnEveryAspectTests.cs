using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The house's side arrows at every aspect the page draws the game at, 4:3 to 2.5:1.</summary>
public sealed class PanArrowsOnEveryAspectTests
{
    // Both arrows are drawn from one 90-pixel picture each.
    private const string ArrowSize = "|90x90|";

    [Fact]
    public async Task AtEveryAspectBothArrowsAreOnTheScreenAndHoldingOnePansTheRoom()
    {
        (int W, int H)[] aspects = [(1024, 768), (1180, 820), (1280, 720), (844, 390), (1000, 400)];
        await PagePlay.PlayOn("pan-arrows", Viewport.Tablet, new SaveSeed().Grown("cat", 0f).Set("GamesUnlocked", "1"), async play =>
        {
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            await play.WaitForGone("PlayButton|");
            foreach ((int w, int h) in aspects)
            {
                await play.Page.SetViewportSizeAsync(w, h);
                var screen = new Viewport(w, h);
                Drawn back = await Arrow(play, "BackButton|", screen);
                Drawn forward = await Arrow(play, "ForwardButton|", screen);
                Assert.True(back.Right < w / 2f && forward.X > w / 2f, $"at {w}x{h} the arrows are drawn at {back} and {forward}");

                // Held by a finger, an arrow moves the room its way (what stands in it goes the other), unless
                // the view is at the room's end that way already: then the other one does.
                bool panned = false;
                foreach (bool right in new[] { true, false })
                {
                    await play.WaitForRoomAtRest();
                    Dictionary<string, float> before = Fixtures(await play.FindDrawn(string.Empty));
                    Drawn arrow = right ? forward : back;
                    await play.TouchDrag(arrow.Centre, arrow.Centre, steps: 1, release: false);
                    panned = await PagePlay.Within(TimeSpan.FromSeconds(8), async () => Moved(before, Fixtures(await play.FindDrawn(string.Empty)), right ? -1f : 1f) >= 5);
                    await play.TouchRelease();
                    if (panned)
                    {
                        break;
                    }
                }

                Assert.True(panned, $"holding either arrow at {w}x{h} did not pan the room");
            }
        });
    }

    // The arrow drawn whole inside the screen, once the game has laid out for the screen's new size.
    private static async Task<Drawn> Arrow(PagePlay play, string prefix, Viewport screen)
    {
        Drawn? arrow = null;
        await PagePlay.WaitUntil(
            async () =>
            {
                arrow = (await play.FindDrawn(prefix)).FirstOrDefault(d => d.Texture.Contains(ArrowSize, StringComparison.Ordinal) && d.W > 10f);
                return arrow is not null && screen.Holds(arrow) && arrow.W > arrow.H - 1f && arrow.H > arrow.W - 1f;
            },
            async () => $"'{prefix}' is not drawn whole on the {screen.Width}x{screen.Height} screen: {arrow?.ToString() ?? "not drawn"}; drawn: {await play.DrawnNames()}");
        return arrow!;
    }

    // What is drawn once in a frame (the room's fittings, the odd pet) by where its middle is.
    private static Dictionary<string, float> Fixtures(IReadOnlyList<Drawn> all) =>
        all.GroupBy(d => d.Texture).Where(g => g.Count() == 1).ToDictionary(g => g.Key, g => g.First().Centre.X);

    // How many of the things drawn before have since moved 40 px or more the way the room goes (the controls stay).
    private static int Moved(Dictionary<string, float> before, Dictionary<string, float> now, float way) =>
        now.Count(p => before.TryGetValue(p.Key, out float x) && (p.Value - x) * way >= 40f);
}
