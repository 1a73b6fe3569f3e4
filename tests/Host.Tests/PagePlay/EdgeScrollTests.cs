using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>
/// A pet carried near a side of the screen takes the room along that way, by mouse on the desktop and by finger
/// on a phone held sideways; a pet held anywhere else leaves the room where it is.
/// </summary>
public sealed class EdgeScrollTests
{
    /// <summary>How far from a side the pet is held, as a share of the page's width: inside the edge zone (a tenth of the width).</summary>
    private const float NearTheSide = 0.05f;

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public async Task APetHeldNearASideScrollsTheRoomThatWayAndOneHeldAwayFromTheSidesDoesNot(bool touch, bool right)
    {
        Viewport viewport = touch ? Viewport.PhoneLandscape : Viewport.Desktop;
        string name = $"edge-scroll-{(touch ? "touch" : "mouse")}-{(right ? "right" : "left")}";
        await PagePlay.PlayOn(name, viewport, new SaveSeed().Grown("cat", 0f).Set("ToiletTimeout", "900"), async play =>
        {
            await Tap(play, touch, (await play.WaitForStill("PlayButton|")).Centre);
            await play.WaitForStill("Bed|");
            float width = viewport.Width;

            // Picked up wherever it has walked (it may be off in the bath or on a ride for a while), pressed where the
            // engine has it; a press that missed the walking pet swipes the room instead, and is tried again.
            (float X, float Y) middle = default;
            bool lifted = false;
            for (int tries = 0; tries < 6 && !lifted; tries++)
            {
                if (await play.TryLookAlongTheRoom("cat-Adult", right: true) is not { } found)
                {
                    await play.WaitForFrames(120);
                    continue;
                }

                await play.HoldStill();
                Drawn cat = Drawn.Around(await play.FindDrawn("cat-Adult")) ?? found;
                middle = (width / 2f, cat.Centre.Y - 60f);
                await Press(play, touch, cat.Centre, middle);
                lifted = await play.WithinFrames(120, async () => Drawn.Around(await play.FindDrawn("cat-Adult")) is { } c && Math.Abs(c.Centre.X - middle.X) < 120f);
                if (!lifted)
                {
                    await Release(play, touch);
                    await play.WaitForRoomAtRest();
                }
            }

            Assert.True(lifted, "the cat could not be picked up");

            // Held up in the middle of the room for a while: the room stays put.
            Dictionary<string, float> before = await Fittings(play);
            await play.WaitForFrames(60);
            float still = Moved(before, await Fittings(play));
            Assert.True(Math.Abs(still) < 2f, $"the room moved {still:0} px while the pet was held in the middle");
            Drawn held = await play.WaitForDrawn("cat-Adult");
            Assert.True(Math.Abs(held.Centre.X - middle.X) < 120f, $"the pet {held} is not held at {middle}");

            // Near the side: the room comes along that way (its fittings move the other way on the page).
            (float X, float Y) side = (right ? width * (1f - NearTheSide) : width * NearTheSide, middle.Y);
            await Move(play, touch, side);
            before = await Fittings(play);
            await play.WaitForFrames(60);
            float moved = Moved(before, await Fittings(play));
            await Release(play, touch);
            Assert.True(right ? moved < -20f : moved > 20f, $"held {(right ? "right" : "left")} at {side.X:0} of {width}, the room moved {moved:0} px");
        });
    }

    private static Task Tap(PagePlay play, bool touch, (float X, float Y) at) => touch ? play.TouchTap(at) : play.Click(at);

    private static Task Press(PagePlay play, bool touch, (float X, float Y) from, (float X, float Y) to) =>
        touch ? play.TouchDrag(from, to, 12, release: false) : play.MouseDrag(from, to, 12, release: false);

    private static Task Move(PagePlay play, bool touch, (float X, float Y) to) => touch ? play.TouchMove(to, 10) : play.MouseMove(to, 10);

    private static Task Release(PagePlay play, bool touch) => touch ? play.TouchRelease() : play.MouseRelease();

    // What stands in the room (not the buttons over it, which stay put on the page).
    private static readonly string[] RoomThings =
        ["Window|", "Bed|", "Toilet|", "Door|", "Bath|", "Flush|", "Tuft|", "AdventCalendar|", "ChristmasTree|", "Gift", "ToyBall|", "Owl|", "Ride|", "Slide", "Swing", "Drum", "Xylophone", "Pod|", "Machine|"];

    // Where the room's things drawn once each are, by texture.
    private static async Task<Dictionary<string, float>> Fittings(PagePlay play) =>
        (await play.FindDrawn(string.Empty)).Where(d => RoomThings.Any(r => d.Texture.StartsWith(r, StringComparison.Ordinal)))
            .GroupBy(d => d.Texture).Where(g => g.Count() == 1).ToDictionary(g => g.Key, g => g.First().Centre.X);

    // The middle of how far the fittings seen both times moved along the page.
    private static float Moved(Dictionary<string, float> before, Dictionary<string, float> after)
    {
        List<float> moves = [.. after.Where(p => before.ContainsKey(p.Key)).Select(p => p.Value - before[p.Key]).Order()];
        return moves.Count == 0 ? float.NaN : moves[moves.Count / 2];
    }
}
