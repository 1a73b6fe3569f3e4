using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>A child carries a pet onto the house's stations with the mouse or a finger, and the save says it arrived.</summary>
public sealed class CarryTests
{
    /// <param name="fromTop">Where over the bed's picture the finger lets go, as a share of its height from the top.</param>
    [Theory]
    [InlineData(false, false, 0.5f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(true, false, 0.5f)]
    [InlineData(true, true, 0.5f)]
    [InlineData(false, false, 0.1f)] // the top fifth, where a finger lets go of a pet that hangs below it
    [InlineData(true, false, 0.1f)]
    public async Task APetCarriedFromTheFloorOntoTheBedSleepsThere(bool touch, bool heldBack, float fromTop)
    {
        string name = $"carry-bed-{(touch ? "touch" : "mouse")}{(heldBack ? "-held" : string.Empty)}-{fromTop:0.0}";
        await PagePlay.Play(name, new SaveSeed().Grown("cat", -3f), async play =>
        {
            await play.TapDrawn("PlayButton|");
            Drawn bed = await play.WaitForStill("Bed|");
            Drawn cat = await play.WaitForDrawn("cat-Adult");
            (float X, float Y) onto = bed.At(0.5f, fromTop);
            if (touch)
            {
                await play.TouchDrag(cat.Centre, onto, heldBack: heldBack);
            }
            else
            {
                await play.MouseDrag(cat.Centre, onto, heldBack: heldBack);
            }

            // The room stayed put: the drag carried the pet, it did not scroll.
            Drawn bedAfter = await play.WaitForDrawn("Bed|");
            Assert.True(Math.Abs(bedAfter.Centre.X - bed.Centre.X) < 2f, $"the room scrolled: the bed was at {bed}, now at {bedAfter}");
            await play.WaitForFrames(90);
            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.True(save.Keys.Any(k => k.StartsWith("BedSeat0Animal", StringComparison.Ordinal)), "the cat is not in bed; saved: " + string.Join(", ", save.Keys));
        });
    }
}
