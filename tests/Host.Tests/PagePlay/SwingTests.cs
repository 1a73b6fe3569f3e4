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

            // Along the room to the swing, by dragging the wall, until the room has come to rest with it well in view.
            Drawn? frame = null;
            for (int swipes = 0; swipes < 5 && frame is not { Centre.X: > 200f and < 1080f }; swipes++)
            {
                await play.MouseDrag((950, 262), (150, 262));
                frame = await RoomAtRest(play);
            }

            Assert.True(frame is { Centre.X: > 200f and < 1080f }, $"the swing is not in view: {frame}");
            frame = await play.WaitForStill("SwingFrame|");
            Drawn seat = await play.WaitForDrawn("SwingSeat|");
            // Dropped on the swing, the cat climbs onto the seat; a drop that missed is tried again.
            bool seated = false;
            for (int tries = 0; tries < 4 && !seated; tries++)
            {
                Drawn cat = await play.WaitForDrawn("cat-Adult");
                await play.MouseDrag(cat.Centre, frame.At(0.5f, 0.6f));
                // Seated, it swings: the seat creaks.
                seated = await PagePlay.Within(TimeSpan.FromSeconds(6), async () => await OnTheSeat(play, seat)
                    && (await play.Sounds()).Any(s => s.Op == "play" && s.Clip.StartsWith("ToySwing", StringComparison.Ordinal)));
            }

            // The cat rides, then jumps off; it is then held up in the air so it cannot ride again.
            Assert.True(seated, "the cat never got on the swing");
            // (It walks on as it lands: a press that missed it is let go and tried again.)
            bool held = false;
            for (int tries = 0; tries < 5 && !held; tries++)
            {
                Drawn off = await play.WaitForDrawn("cat-Adult", TimeSpan.FromSeconds(40), c => !frame.Contains(c.Centre));
                await play.MousePress(off.Centre);
                await play.MouseMove((off.Centre.X, 120), 8);
                held = await PagePlay.Within(TimeSpan.FromSeconds(2), async () => Drawn.Around(await play.FindDrawn("cat-Adult")) is { } cat && cat.Contains((off.Centre.X, 120)));
                if (!held)
                {
                    await play.MouseRelease();
                }
            }

            Assert.True(held, "the cat could not be lifted off the floor after its ride");

            // The seat settles within seconds, and from then on it makes no sound.
            await play.WaitForStill("SwingSeat|", TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(1.5));
            IReadOnlyList<PageSound> before = await play.Sounds();
            Assert.Contains(before, s => s.Op == "play" && s.Clip.StartsWith("ToySwing", StringComparison.Ordinal));
            double mark = await play.PageTime();
            await play.WaitForFrames(480);
            IReadOnlyList<PageSound> later = (await play.Sounds()).Where(s => s.At > mark).ToList();
            Assert.DoesNotContain(later, s => s.Op == "play" && s.Clip.StartsWith("ToySwing", StringComparison.Ordinal));
            await play.MouseRelease();
        });
    }

    /// <summary>Where the swing is drawn once the room has stopped gliding after a swipe (null when out of view).</summary>
    private static async Task<Drawn?> RoomAtRest(PagePlay play)
    {
        Drawn? last = Drawn.Around(await play.FindDrawn("SwingFrame|"));
        DateTime end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        for (int same = 0; same < 5 && DateTime.UtcNow < end;)
        {
            await Task.Delay(100);
            Drawn? now = Drawn.Around(await play.FindDrawn("SwingFrame|"));
            same = (now is null && last is null) || (now is not null && last is not null && Math.Abs(now.Centre.X - last.Centre.X) < 1f) ? same + 1 : 0;
            last = now;
        }

        return last;
    }

    /// <summary>The cat is drawn sitting on the seat: its feet about level with the seat's plank, over it.</summary>
    private static async Task<bool> OnTheSeat(PagePlay play, Drawn seat)
    {
        Drawn? cat = Drawn.Around(await play.FindDrawn("cat-Adult"));
        return cat is not null && cat.Bottom > seat.Bottom - 60f && cat.Bottom < seat.Bottom + 20f && Math.Abs(cat.Centre.X - seat.Centre.X) < seat.W;
    }
}
