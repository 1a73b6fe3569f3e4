using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>
/// On a phone held sideways every tappable thing takes a finger's 48 CSS px, however small it is
/// drawn: a tap a few pixels off its drawing, where a finger lands beside it, still means it.
/// </summary>
public sealed class FingerMarginTests
{
    // How far off the drawing the finger lands.
    private const float Off = 6f;

    // A finger's size in CSS px, and how far a walking pet may come between the look and the tap.
    private const float Finger = 48f, Walk = 30f;

    // What walks or lies loose in the room: a finger landing on it means it, not the thing beside it.
    private static readonly string[] Loose = ["cat-", "Trash", "Coin"];

    /// <summary>
    /// What is tapped: how it is reached and found as drawn, where beside it the finger lands, whether
    /// it stands in the room among what walks or lies loose there, and how it answers.
    /// </summary>
    private sealed record Target(string Name, Func<PagePlay, Task<Drawn>> Find, Func<Drawn, (float X, float Y)> Beside, bool InTheRoom, Func<PagePlay, Task> Answered);

    private static readonly Target[] Targets =
    [
        // The puppy egg's price in the shop's top row, below its plate: the egg is bought.
        new("shop price",
            async play =>
            {
                await play.TouchTap((await play.WaitForStill("ShopButton|")).Centre);
                await play.WaitForStill("puppyEgg|", sized: true);
                Drawn price = (await play.FindDrawn("text:10")).Single(d => d.Texture == "text:10");
                return (await play.FindDrawn("Plate|")).Single(d => d.Contains(price.Centre));
            },
            d => (d.Centre.X, d.Bottom + Off),
            InTheRoom: false,
            async play => await play.WaitForDrawn("puppy-Egg")),

        // The rate star's X, beside it towards the star: the star goes, and no grown-up's question comes.
        new("rate star's X",
            async play => await play.WaitForStill("RateClose|", TimeSpan.FromSeconds(30), sized: true),
            d => (d.X - Off, d.Centre.Y),
            InTheRoom: false,
            async play =>
            {
                await play.WaitForGone("RateStar|");
                await play.WaitForFrames(30);
                Assert.Empty(await play.FindDrawn("text:Parents only"));
            }),

        // The Christmas gift by the tree at the room's right end, below it: it opens.
        new("Christmas gift",
            async play => await play.LookAlongTheRoom("GiftChristmas|", right: true),
            d => (d.Centre.X, d.Bottom + Off),
            InTheRoom: true,
            async play => await play.WaitForGone("GiftChristmas|")),
    ];

    [Fact]
    public async Task OnThePhoneATapAFewPixelsOffWhatIsDrawnSmallStillMeansIt()
    {
        SaveSeed seed = new SaveSeed().Grown("cat", -3f).Set("GamesUnlocked", "1").Coins(50);
        await PagePlay.PlayOn("finger-margin", Viewport.PhoneLandscape, seed, async play =>
        {
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            await play.WaitForGone("PlayButton|");
            var missed = new List<string>();
            foreach (Target target in Targets)
            {
                Drawn drawn = await target.Find(play);
                Assert.True(drawn.H < 48f || drawn.W < 48f, $"the {target.Name} is drawn {drawn.W:0}x{drawn.H:0} CSS px: this test means a finger beside something small");
                (float X, float Y) at = target.Beside(drawn);
                if (target.InTheRoom)
                {
                    // The cat wanders and leaves trash: the finger goes in where neither is.
                    Assert.True(await play.WithinFrames(1200, async () => !(await Near(play, at, Finger / 2f + Walk)).Any(d => Loose.Any(d.Texture.StartsWith))), $"something loose stayed by the {target.Name}: {string.Join("; ", await Near(play, at, Finger / 2f + Walk))}");
                }

                IReadOnlyList<Drawn> around = await Near(play, at, Finger / 2f);
                await play.TouchTap(at);
                try
                {
                    await target.Answered(play);
                }
                catch (Xunit.Sdk.XunitException e)
                {
                    missed.Add($"{target.Name} drawn at {drawn}, tapped at {at} with {string.Join("; ", around)} around it: {e.Message}");
                }
            }

            Assert.True(missed.Count == 0, string.Join('\n', missed));
        });
    }

    // What the page draws within a square of half-size `reach` around the point.
    private static async Task<IReadOnlyList<Drawn>> Near(PagePlay play, (float X, float Y) at, float reach) =>
        [.. (await play.FindDrawn(string.Empty)).Where(d => d.X <= at.X + reach && d.Right >= at.X - reach && d.Y <= at.Y + reach && d.Bottom >= at.Y - reach)];
}
