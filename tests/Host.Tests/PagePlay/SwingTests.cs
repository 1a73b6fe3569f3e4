using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The swing, seen and heard on the page.</summary>
public sealed class SwingTests
{
    [Fact]
    public async Task TheSwingLeftEmptyComesToRestAndIsSilentThen()
    {
        await PagePlay.Play("swing-rest", new SaveSeed().Grown("cat", 19f), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForStill("Bed|");

            // Along the room to the swing, by dragging the wall.
            for (int i = 0; i < 2; i++)
            {
                await play.MouseDrag((950, 262), (150, 262));
                await Task.Delay(400);
            }

            Drawn frame = await play.WaitForStill("SwingFrame|");
            Drawn seat = await play.WaitForDrawn("SwingSeat|");
            for (int tries = 0; tries < 3 && !await OnTheSeat(play, seat); tries++)
            {
                Drawn cat = await play.WaitForDrawn("cat-Adult");
                await play.MouseDrag(cat.Centre, frame.At(0.5f, 0.6f));
                await Task.Delay(1500);
            }

            // The cat rides, then jumps off; it is then held up in the air so it cannot ride again.
            Assert.True(await OnTheSeat(play, seat), "the cat never got on the swing");
            Drawn off = await play.WaitForDrawn("cat-Adult", TimeSpan.FromSeconds(40), c => !frame.Contains(c.Centre));
            await play.MousePress(off.Centre);
            await play.MouseMove((off.Centre.X, 120), 8);

            // The seat settles within seconds, and from then on it makes no sound.
            await play.WaitForStill("SwingSeat|", TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(1.5));
            IReadOnlyList<PageSound> before = await play.Sounds();
            Assert.Contains(before, s => s.Op == "play" && s.Clip.StartsWith("ToySwing", StringComparison.Ordinal));
            double mark = await play.PageTime();
            await Task.Delay(8000);
            IReadOnlyList<PageSound> later = (await play.Sounds()).Where(s => s.At > mark).ToList();
            Assert.DoesNotContain(later, s => s.Op == "play" && s.Clip.StartsWith("ToySwing", StringComparison.Ordinal));
            await play.MouseRelease();
        });
    }

    /// <summary>The cat is drawn sitting on the seat: its feet about level with the seat's plank, over it.</summary>
    private static async Task<bool> OnTheSeat(PagePlay play, Drawn seat)
    {
        Drawn? cat = Drawn.Around(await play.FindDrawn("cat-Adult"));
        return cat is not null && cat.Bottom > seat.Bottom - 60f && cat.Bottom < seat.Bottom + 20f && Math.Abs(cat.Centre.X - seat.Centre.X) < seat.W;
    }
}
