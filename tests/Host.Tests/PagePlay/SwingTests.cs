using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The swing, seen and heard on the page.</summary>
public sealed class SwingTests
{
    [Fact]
    public async Task TheSwingLeftEmptyComesToRestAndIsSilentThen()
    {
        // No toilet visit, where the cat is shut out of sight, while it is looked for.
        await PagePlay.Play("swing-rest", new SaveSeed().Grown("cat", 19f).Set("ToiletTimeout", "900"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForStill("Bed|");

            // Along the room to the swing (it stands right of where the view opens).
            var swingSide = new SwingSide { Right = true };
            Drawn? frame = await SwipeToTheSwing(play, swingSide);
            Assert.True(frame is not null, "the swing is not in view");

            // Carried onto the swing from wherever it walked meanwhile, the cat climbs onto the seat; a drop that missed is tried
            // again, from the swing back in view (a carry that missed may have left the room elsewhere).
            // A cat out of sight (in the bath, perhaps for long) or on the treadmill costs no try of its own.
            bool seated = false;
            for (int tries = 0, unseen = 0; tries < 8 && unseen < 24 && !seated;)
            {
                // Seated, it swings: the seat creaks. (A cat by the swing may have climbed on by itself.)
                if (await play.WithinFrames(60, () => Riding(play)))
                {
                    seated = true;
                    break;
                }

                bool? dropped = await CarryOntoTheSwing(play, swingSide);
                if (dropped is null)
                {
                    unseen++;
                }
                else
                {
                    tries++;
                }

                seated = dropped == true && await play.WithinFrames(360, () => Riding(play));
                if (!seated)
                {
                    await SwipeToTheSwing(play, swingSide);
                }
            }

            // The cat rides, then jumps off; it is then held up in the air so it cannot ride again.
            Assert.True(seated, "the cat never got on the swing");
            frame = await play.WaitForStill("SwingFrame|");
            // (It walks on as it lands, the farther between two frames the slower the machine: a press that missed it
            // is let go and tried again. It is held up away from the sides, where it would take the room along.)
            bool held = false;
            for (int tries = 0; tries < 8 && !held; tries++)
            {
                Drawn off = await play.WaitForDrawn("cat-Adult", TimeSpan.FromSeconds(120), c => !frame.Contains(c.Centre));
                await play.HoldStill();
                off = Drawn.Around(await play.FindDrawn("cat-Adult")) ?? off;
                (float X, float Y) up = (Math.Clamp(off.Centre.X, 250f, 1030f), 120f);
                await play.MousePress(off.Centre);
                await play.MouseMove(up, 8);
                held = await play.WithinFrames(120, async () => Drawn.Around(await play.FindDrawn("cat-Adult")) is { } cat && cat.Contains(up));
                if (!held)
                {
                    await play.MouseRelease();
                }
            }

            Assert.True(held, "the cat could not be lifted off the floor after its ride");

            // The seat settles within seconds, and from then on it makes no sound.
            await play.WaitForStill("SwingSeat|", TimeSpan.FromSeconds(120), TimeSpan.FromSeconds(1.5));
            IReadOnlyList<PageSound> before = await play.Sounds();
            Assert.Contains(before, s => s.Op == "play" && s.Clip.StartsWith("ToySwing", StringComparison.Ordinal));
            double mark = await play.PageTime();
            await play.WaitForFrames(480);
            IReadOnlyList<PageSound> later = (await play.Sounds()).Where(s => s.At > mark).ToList();
            Assert.DoesNotContain(later, s => s.Op == "play" && s.Clip.StartsWith("ToySwing", StringComparison.Ordinal));
            await play.MouseRelease();
        });
    }

    /// <summary>
    /// Drags the wall towards where the swing was last seen until the room comes to rest with the swing well in
    /// view; a swipe that carries it past the middle turns the next one back. Null when it never came into view.
    /// </summary>
    private static async Task<Drawn?> SwipeToTheSwing(PagePlay play, SwingSide side)
    {
        for (int swipes = 0; swipes < 8; swipes++)
        {
            await play.WaitForRoomAtRest(TimeSpan.FromSeconds(60));
            if (Drawn.Around(await play.FindDrawn("SwingFrame|")) is { Centre.X: > 200f and < 1080f } frame)
            {
                return frame;
            }

            await side.Look(play);
            await play.MouseDrag(side.Right ? (950, 262) : (330, 262), side.Right ? (150, 262) : (1130, 262));
        }

        return null;
    }

    private const float Middle = 640f;

    /// <summary>Which way along the room the swing was last seen from the view.</summary>
    private sealed class SwingSide
    {
        public bool Right { get; set; }

        public async Task Look(PagePlay play)
        {
            if (Drawn.Around(await play.FindDrawn("SwingFrame|")) is { } swing)
            {
                Right = swing.Centre.X > Middle;
            }
        }
    }

    /// <summary>
    /// Lifts the cat wherever it is (looked for with the pan arrows when it walked out of view), holds it by the
    /// screen's side towards the swing until the room has brought the swing into the middle, and lets it go
    /// over the swing once the room stands still. False when the press did not lift the cat or it was not let go
    /// over the swing, null when the cat was nowhere in sight or ran on the treadmill.
    /// </summary>
    private static async Task<bool?> CarryOntoTheSwing(PagePlay play, SwingSide side)
    {
        // A cat by a side is looked for that way first, one out of view on the swing's side (it walked on past it).
        bool right = Drawn.Around(await play.FindDrawn("cat-Adult")) is { } by ? by.Centre.X > Middle : side.Right;
        // (It may be out of sight in the bath for a while: then the carry is tried again later.)
        if (await play.TryLookAlongTheRoom("cat-Adult", right, () => side.Look(play)) is not { } cat)
        {
            await play.WaitForFrames(120);
            return null;
        }

        // A cat running on the treadmill is left to run: a press there speeds the belt up and keeps it on.
        if (await OnTheTreadmill(play))
        {
            await play.WaitForFrames(120);
            return null;
        }

        // The walking cat is pressed where the engine has it, not where a late frame showed it.
        await play.HoldStill();
        cat = Drawn.Around(await play.FindDrawn("cat-Adult")) ?? cat;
        double pressed = await play.PageTime();
        (float X, float Y) lifted = (Middle, Math.Max(150f, cat.Centre.Y - 120f));
        await play.MouseDrag(cat.Centre, (cat.Centre.X, lifted.Y), 4, release: false);
        await play.MouseMove(lifted, 10);
        if (!await play.WithinFrames(180, async () => (await play.Sounds()).Any(s => s.Op == "play" && s.Clip == "AnimalPickup" && s.At >= pressed)))
        {
            // The press missed a walking cat and swiped the room instead.
            await play.MouseRelease();
            await side.Look(play);
            await play.WaitForFrames(30);
            return false;
        }

        // Held near the side, the cat takes the room along (the other way, if the swing was not that way).
        for (int way = 0; way < 2 && !await SwingInTheMiddle(play); way++, side.Right = !side.Right)
        {
            await play.MouseMove((side.Right ? 1240f : 40f, lifted.Y), 10);
            bool found = await play.WithinFrames(1200, () => SwingInTheMiddle(play));
            await play.MouseMove(lifted, 10);
            if (found)
            {
                break;
            }
        }

        // A swing still by a side is not dropped onto: moving the cat there would take the room along
        // under it. The cat is let go in the middle instead, and the carry is tried again.
        Drawn frame = await play.WaitForStill("SwingFrame|");
        if (frame is not { Centre.X: > 300f and < 980f })
        {
            await play.MouseRelease();
            await play.WaitForFrames(30);
            return false;
        }

        await play.MouseMove(frame.At(0.5f, 0.6f), 10);
        await play.WaitForFrames(6);
        await play.MouseRelease();
        return true;
    }

    private static async Task<bool> OnTheTreadmill(PagePlay play)
    {
        IReadOnlyList<PageSound> sounds = await play.Sounds();
        PageSound? run = sounds.LastOrDefault(s => s.Op == "play" && s.Clip == "TreadmillRun");
        return run is not null && !sounds.Any(s => s.Op == "stop" && s.Clip == "TreadmillRun" && s.At >= run.At);
    }

    private static async Task<bool> SwingInTheMiddle(PagePlay play) =>
        Drawn.Around(await play.FindDrawn("SwingFrame|")) is { Centre.X: > 300f and < 980f };

    /// <summary>The cat is drawn sitting on the seat (its feet about level with the seat's plank, over it), and the swing has creaked.</summary>
    private static async Task<bool> Riding(PagePlay play)
    {
        Drawn? cat = Drawn.Around(await play.FindDrawn("cat-Adult")), seat = Drawn.Around(await play.FindDrawn("SwingSeat|"));
        return cat is not null && seat is not null && cat.Bottom > seat.Bottom - 60f && cat.Bottom < seat.Bottom + 20f && Math.Abs(cat.Centre.X - seat.Centre.X) < seat.W
            && (await play.Sounds()).Any(s => s.Op == "play" && s.Clip.StartsWith("ToySwing", StringComparison.Ordinal));
    }
}
