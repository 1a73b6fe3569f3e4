using Engine.Imaging;
using Engine.Rendering;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>A cat wearing the hat the child designed: the instrument it plays shows that hat, and the clothes rack takes it, seen all the way.</summary>
public sealed class HatsOnThePageTests
{
    private const string HatPicture = "Hatcat";

    // A picture of the designer's size, which a pet wears one room unit across.
    private static byte[] Hat()
    {
        var pixels = new Color32[350 * 200];
        Array.Fill(pixels, new Color32(230, 40, 160, 255));
        return ImageCodec.EncodePng(pixels, 350, 200);
    }

    [Fact]
    public async Task ACatWithItsHatOnTheXylophoneShowsItsOwnHatOnTheInstrument()
    {
        SaveSeed seed = new SaveSeed().Grown("cat", 3.5f).Hat("cat", Hat());
        await PagePlay.Play("hat-on-the-xylophone", seed, async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForStill("Bed|");
            Drawn cat = await play.WaitForDrawn("cat-Adult");

            // Held at the screen's right edge, the cat takes the room along until the instrument is in view.
            (float X, float Y) edge = (1270f, cat.Centre.Y - 40f);
            await play.MouseDrag(cat.Centre, edge, release: false);
            await PagePlay.Within(TimeSpan.FromSeconds(20), async () => Drawn.Around(await play.FindDrawn("XylophoneKey")) is { } k && k.Centre.X < 800f);
            await play.MouseMove((900f, edge.Y), 10);
            await play.WaitForStill("XylophoneKey");
            Drawn keys = Drawn.Around((await play.FindDrawn("XylophoneKey")).Take(6).ToList())!;
            await play.MouseMove(keys.Centre, 10);
            await play.WaitForFrames(6);
            await play.MouseRelease();

            // The double plays in the cat's place and the instrument shows the cat's own hat picture above the keys.
            await play.WaitForDrawn(HatPicture, TimeSpan.FromSeconds(10), h => h.Centre.X > keys.X && h.Centre.X < keys.Right && h.Bottom < keys.Bottom);
        });
    }

    [Fact]
    public async Task TheHatFliesInAnArcOntoTheRackAndWigglesThereUntilItVanishes()
    {
        SaveSeed seed = new SaveSeed().Grown("cat", 1f).Set("ClothesRackOwned", "1").Hat("cat", Hat());
        await PagePlay.Play("hat-on-the-rack", seed, async play =>
        {
            await play.TapDrawn("PlayButton|");
            Drawn rack = await play.WaitForStill("ClothesRack|");

            // The cat wears its own hat picture, and carries it to the rack.
            async Task<(Drawn? Hat, Drawn? Cat)> Look() => (Drawn.Around(await play.FindDrawn(HatPicture)), Drawn.Around(await play.FindDrawn("cat-Adult")));
            static bool Worn((Drawn? Hat, Drawn? Cat) l) =>
                l is ({ } hat, { } cat) && hat.Centre.X > cat.X && hat.Centre.X < cat.Right && hat.Centre.Y < cat.Centre.Y && hat.Bottom > cat.Y;
            await PagePlay.WaitUntil(async () => Worn(await Look()), async () => $"the cat does not wear its hat: {await Look()}");
            Drawn cat = (await Look()).Cat!;
            await play.MousePress(cat.Centre);
            await play.MouseMove(rack.Centre, 10);
            await play.WaitForFrames(6);
            await play.Watch(HatPicture);
            await play.MouseRelease();
            await play.WaitForGone(HatPicture, TimeSpan.FromSeconds(20));

            // Frames up to the last that drew the hat: the flight first, then the rest on the rack.
            var trail = (await play.Trail()).ToList();
            int last = trail.FindLastIndex(f => f.Box is not null);
            Assert.True(last > 0, "the hat was never drawn once it left the cat");
            List<Drawn> seen = trail.Take(last + 1).Where(f => f.Box is not null).Select(f => f.Box!).ToList();
            Drawn rest = seen[^1];
            Assert.True(rack.Contains(rest.Centre), $"the hat came to rest at {rest}, off the rack {rack}");

            // At rest it keeps its height and shakes sideways, a little.
            List<Drawn> onRack = seen.Skip(seen.FindLastIndex(d => Math.Abs(d.Centre.Y - rest.Centre.Y) > 1f) + 1).ToList();
            Assert.True(onRack.Count >= 3, $"the hat was drawn on the rack in only {onRack.Count} frames");
            float spread = onRack.Max(d => d.Centre.X) - onRack.Min(d => d.Centre.X);
            Assert.True(spread > 0.2f && spread < rest.W, $"the hat on the rack moved {spread:0.0} px sideways, not a wiggle");

            // On the way it rose above where it lands: an arc, not a slide.
            List<Drawn> flight = seen.Take(seen.Count - onRack.Count).ToList();
            Assert.True(flight.Count >= 2, $"the hat was drawn in only {flight.Count} frames of its flight");
            Assert.True(flight.Min(d => d.Y) < rest.Y - 10f, $"the hat never rose above the rack on its way (highest {flight.Min(d => d.Y):0}, rest {rest.Y:0})");
        });
    }
}
