using Engine.Testing;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>Stickers pulled out of the hat designer's list by finger on a phone held sideways, at a slant as a child pulls them.</summary>
public sealed class HatDesignerPullTests
{
    /// <summary>
    /// Each pull goes up out of the list at its angle from the vertical (to the right, and to the left below
    /// zero) and on onto the crown: every one within 45 degrees of the vertical places a sticker there; a
    /// pull mostly sideways moves the list instead.
    /// </summary>
    [Fact]
    public async Task PullsUpToFortyFiveDegreesFromTheVerticalPlaceTheStickerAndSidewaysOnesScrollTheList()
    {
        SaveSeed seed = new SaveSeed().Grown("cat", -4f).Grown("puppy", -2f).Grown("cow", 0f).Grown("elephant", 2f).Grown("horse", 4f)
            .Coins(100).Set("GamesUnlocked", "1").Set("ToiletTimeout", "900");
        await PagePlay.PlayOn("hat-slanted-pulls", Viewport.PhoneLandscape, seed, async play =>
        {
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            await play.WaitForDrawn("cat-Adult");
            Deadline end = Deadline.In(TimeSpan.FromSeconds(40));
            while ((await play.FindDrawn("GameCard|Postcard")).Count == 0)
            {
                Assert.False(end.Passed, "the games list did not open; drawn: " + await play.DrawnNames());
                await play.TouchTap((await play.WaitForStill("GamesButton|")).Centre);
                await Task.Delay(1000);
            }

            await play.TouchTap((await play.WaitForStill("GameCard|Postcard")).Centre);
            await play.WaitPastAd();
            await play.TouchTap((await play.WaitForStill("Hat|Hat3|", TimeSpan.FromSeconds(30))).Centre);
            Drawn crown = await play.WaitForStill("Hat|Hat3|");

            var missed = new List<string>();
            foreach (float degrees in new[] { 0f, 20f, -30f, 40f, -44f })
            {
                int before = await OnTheCrown(play, crown);
                await Pull(play, degrees, crown);
                if (!await PagePlay.Within(TimeSpan.FromSeconds(5), async () => await OnTheCrown(play, crown) > before))
                {
                    missed.Add($"{degrees} degrees");
                }
            }

            Assert.True(missed.Count == 0, "these pulls placed no sticker on the crown: " + string.Join(", ", missed));

            // Mostly sideways: the list moves along with the finger, and no sticker comes out.
            int placed = await OnTheCrown(play, crown);
            Drawn first = (await play.FindDrawn("Sticker|")).Where(s => s.Y > crown.Bottom - 10f).MinBy(s => Math.Abs(s.Centre.X - crown.Centre.X))!;
            await Pull(play, -70f, crown, onToTheCrown: false);
            Drawn? moved = (await play.FindDrawn(first.Texture)).Where(s => s.Y > crown.Bottom - 10f).MinBy(s => Math.Abs(s.X - first.X));
            Assert.True(moved is null || Math.Abs(moved.X - first.X) > 20f, $"a sideways pull did not move the list: {first} is now {moved}");
            Assert.Equal(placed, await OnTheCrown(play, crown));
        });
    }

    // Up out of the list from a sticker button in the middle of the screen at the angle, then on to the crown in the same touch.
    private static async Task Pull(PagePlay play, float degrees, Drawn crown, bool onToTheCrown = true)
    {
        Drawn list = (await play.FindDrawn("Sticker|")).Where(s => s.Y > crown.Bottom - 10f).MinBy(s => Math.Abs(s.Centre.X - crown.Centre.X))!;
        await play.WaitForStill(list.Texture);
        (float X, float Y) from = list.Centre;
        double a = degrees * Math.PI / 180d;
        (float X, float Y) slant = (from.X + (float)(Math.Sin(a) * 80d), from.Y - (float)(Math.Cos(a) * 80d));
        await play.TouchPath(onToTheCrown ? [from, slant, crown.At(0.5f, 0.6f)] : [from, slant], steps: 8);
        await play.WaitForFrames(20);
    }

    private static async Task<int> OnTheCrown(PagePlay play, Drawn crown) =>
        (await play.FindDrawn("Sticker|")).Count(s => crown.Contains(s.Centre));
}
