/*
 * Checks the page's layout from the boxes and draw order of its pictures. Each test starts the
 * game through PagePlay.Play, waits for pictures by the start of their texture name, then compares
 * them. Overlap tells whether two boxes share any area, and where they do, the higher Order is the
 * one on top. The first test stays on the title menu; the second goes into the house and drags the
 * cat to the toilet before looking.
 */
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>What sits on what, as the page draws it: the title menu's title, the toilet with a pet inside, the scroll arrows.</summary>
public sealed class PlacementOnThePageTests
{
    /// <summary>
    /// Left open after the blue value because FindDrawn matches by prefix, so whatever follows in
    /// the texture name does not matter.
    /// </summary>
    private const string PictureFrame = "Plate|Color32 { R = 204, G = 153, B = 102";

    [Fact]
    public async Task TheTitleKeepsClearOfTheWindowsAndThePictureFrames()
    {
        await PagePlay.Play("placement-title", null, async play =>
        {
            await play.WaitForStill("PlayButton|");
            Drawn title = await play.WaitForStill("text:Pet House");
            IReadOnlyList<Drawn> wall = [.. await play.FindDrawn("Window|"), .. await play.FindDrawn(PictureFrame)];
            // Assert.All passes on an empty list, so without this the test would succeed with
            // nothing to compare.
            Assert.NotEmpty(wall);
            Assert.All(wall, w => Assert.False(Overlap(title, w), $"the title {title} lies over {w}"));
        });
    }

    [Fact]
    public async Task APetOnTheToiletIsHiddenByItsDoorWithTheFlushButtonBesideAndTheArrowsStayOnTop()
    {
        SaveSeed seed = new SaveSeed().Grown("cat", 2f).Set("catNumber", "0").Set("AnimalId", "1").Set("animalId 0_first_time_appear", "1");
        await PagePlay.Play("placement-toilet", seed, async play =>
        {
            await play.TapDrawn("PlayButton|");
            Drawn cat = await play.WaitForStill("cat-Adult");
            Drawn toilet = await play.WaitForDrawn("Toilet|");
            await play.MouseDrag(cat.Centre, toilet.Centre, steps: 30);

            // Seated and shut in: every part of the cat that the door covers is drawn before the door.
            Drawn door = await play.WaitForStill("Door|");
            await play.WaitForFrames(90);
            // Read again after the wait, so the door and the cat's parts are compared as they
            // stand at nearly the same moment.
            door = await play.WaitForDrawn("Door|");
            IReadOnlyList<Drawn> parts = await play.FindDrawn("cat-Adult");
            Drawn inside = Drawn.Around(parts)!;
            Assert.True(door.Contains(inside.Centre), $"the cat {inside} is not in the toilet behind its door {door}");
            // Parts outside the door's box are left out, as their order against it hides nothing.
            Assert.All(parts.Where(p => Overlap(p, door)), p => Assert.True(p.Order < door.Order, $"the cat's {p} is drawn over the door {door}"));
            Drawn flush = await play.WaitForDrawn("Flush|");
            // Keeps the top edge and shortens the height: a cat 100 px high at Y 200 gives a head
            // from 200 to 245.
            Drawn head = inside with { H = inside.H * 0.45f };
            Assert.False(Overlap(flush, head), $"the flush button {flush} lies over the cat's head {head}");

            // The scroll arrow over the room is drawn after everything it lies on.
            Drawn arrow = await play.WaitForDrawn("ForwardButton|");
            IReadOnlyList<Drawn> under = (await play.FindDrawn(string.Empty)).Where(d => d.Order < arrow.Order || Overlap(d, arrow)).ToList();
            // The arrow's own picture is excluded, since its Order cannot be below itself.
            Assert.All(under.Where(d => Overlap(d, arrow) && !d.Texture.StartsWith("ForwardButton|", StringComparison.Ordinal)), d => Assert.True(d.Order < arrow.Order, $"{d} is drawn over the arrow {arrow}"));
        });
    }

    /// <summary>
    /// Strict comparisons, so boxes that only touch do not overlap: one ending at X 100 is clear of
    /// one starting there.
    /// </summary>
    private static bool Overlap(Drawn a, Drawn b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
