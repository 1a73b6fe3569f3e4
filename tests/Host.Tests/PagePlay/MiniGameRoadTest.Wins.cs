using System.Globalization;
using Engine.Testing;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The mini-games played to a win: a child who misses declines the video, goes home and opens the game again.</summary>
public sealed partial class MiniGameRoadTest
{
    // Goes at a win before the road gives up; each go fails only on a miss of about one in twenty.
    private const int Tries = 4;

    /// <summary>
    /// Opens <paramref name="card"/> from the games list and plays it with <paramref name="go"/> until a go
    /// shows the win's window; a lost go (the window of one more go) is declined and the game opened again.
    /// <paramref name="go"/> notes what it saw, for the message when every go is lost.
    /// </summary>
    private static async Task<int> UntilWon(PagePlay play, string card, string drawn, Func<List<string>, Task<bool>> go)
    {
        var seen = new List<string>();
        for (int i = 1; i <= Tries; i++)
        {
            int coins = await Counter(play);
            await OpenGame(play, card, drawn);
            var notes = new List<string>();
            if (await go(notes))
            {
                return coins;
            }

            seen.Add($"go {i}: " + string.Join("; ", notes));
            await DeclineAndGoHome(play, touch: false);
        }

        Assert.Fail($"{card} was lost {Tries} times:\n" + string.Join('\n', seen));
        return 0;
    }

    /// <summary>Waits until the game shows its win's window (true), its window of one more go (false) or, with <paramref name="playing"/> drawn, goes on (null).</summary>
    private static async Task<bool?> Outcome(PagePlay play, string playing)
    {
        bool? outcome = null;
        await PagePlay.WaitUntil(
            async () =>
            {
                IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
                outcome = all.Any(d => d.Texture.StartsWith(Won, StringComparison.Ordinal)) ? true
                    : all.Any(d => d.Texture.StartsWith(OneMoreGo, StringComparison.Ordinal)) ? false
                    : null;
                return outcome is not null || all.Any(d => d.Texture.StartsWith(playing, StringComparison.Ordinal));
            },
            async () => "the game neither went on nor ended; drawn: " + await play.DrawnNames(),
            TimeSpan.FromSeconds(60));
        return outcome;
    }

    // Basketball --------------------------------------------------------------------------------

    /// <summary>
    /// By mouse: three shots aimed by the dotted flight through the rim reach the first trophy's level; the
    /// win's window, home, where the shelf shows the trophy and the counter the clear shots' coins.
    /// Returns the counter's number.
    /// </summary>
    private static async Task<int> BasketballToTheTrophy(PagePlay play)
    {
        int coins = await UntilWon(play, "Basketball", "CannonBase|", async notes =>
        {
            bool? won;
            while ((won = await Outcome(play, Dot)) is null)
            {
                notes.Add(await AimAndShoot(play));
            }

            return won.Value;
        });

        await play.WaitForStill(Again, still: TimeSpan.FromSeconds(1)); // the window pops in
        await GoHome(play, play.Click);

        // The room has turned to the trophy shelf, where the new cup stands.
        await play.WaitForDrawn("Cup|", TimeSpan.FromSeconds(30));

        // Levels 0, 1 and 2 pay 1, 1 and 2 coins.
        int now = await Counter(play);
        Assert.Equal(coins + 4, now);
        return now;
    }

    private const string Dot = "BasketballDot|";

    /// <summary>
    /// Takes the cannon with the mouse and turns it, steep first, until the dotted flight comes down
    /// through the middle of the rim (the pet's middle, half its width above the dots' line), then lets go.
    /// Returns what it aimed at.
    /// </summary>
    private static async Task<string> AimAndShoot(PagePlay play)
    {
        Drawn cannon = await play.WaitForStill("CannonBase|");
        Drawn rim = await play.WaitForStill("BasketballRim", still: TimeSpan.FromSeconds(0.5));
        Drawn pet = (await play.FindDrawn(string.Empty)).Where(d => d.Texture.EndsWith("-Adult", StringComparison.Ordinal))
            .GroupBy(d => d.Texture).Select(g => Drawn.Around(g.ToList())!).MinBy(p => p.Y)
            ?? throw new Xunit.Sdk.XunitException("no pet sits in the cannon; drawn: " + await play.DrawnNames());
        float radius = pet.W / 2f;

        // The barrel turns about a point above the carriage and points at the mouse.
        (float X, float Y) pivot = (cannon.Centre.X, cannon.Y);
        float reach = Math.Min(450f, pivot.Y - 20f);
        await play.MousePress(cannon.Centre);

        // Where the flight comes down through the rim's height, against the rim's middle, with the barrel
        // at `degrees` right of upright; null when it does not come back down that low.
        float? lastMiss = null;
        async Task<float?> Miss(float degrees)
        {
            float a = degrees * MathF.PI / 180f;
            await play.MouseMove((pivot.X + (reach * MathF.Sin(a)), pivot.Y - (reach * MathF.Cos(a))), 3);
            IReadOnlyList<Drawn> dots = await SteadyDots(play);
            float? x = CrossingDown(dots, rim.Centre.Y + radius);
            lastMiss = x - rim.Centre.X;
            return lastMiss;
        }

        // Steep shots come down short of the basket; turning flatter they come down farther on, up to the
        // farthest; the first angle past the rim and the last short of it hold the high shot through it.
        float shortOf = 0f, past = float.NaN;
        for (float degrees = 4f; degrees <= 44f; degrees += 4f)
        {
            if (await Miss(degrees) is >= 0f)
            {
                past = degrees;
                break;
            }

            shortOf = degrees;
        }

        float aim = shortOf;
        if (!float.IsNaN(past))
        {
            float lo = shortOf, hi = past;
            for (int i = 0; i < 10; i++)
            {
                aim = (lo + hi) / 2f;
                if (await Miss(aim) is not { } miss)
                {
                    break;
                }

                if (Math.Abs(miss) < 3f)
                {
                    break;
                }

                if (miss < 0f)
                {
                    lo = aim;
                }
                else
                {
                    hi = aim;
                }
            }
        }

        await play.MouseRelease();
        await play.WaitForGone(Dot);
        return string.Create(CultureInfo.InvariantCulture, $"shot at {aim:0.0} degrees, the dots {(lastMiss is { } m ? $"{m:0} px from" : "short of")} the rim's middle {rim}");
    }

    /// <summary>The dotted flight once the barrel has stopped turning: the same dots a few frames apart.</summary>
    private static async Task<IReadOnlyList<Drawn>> SteadyDots(PagePlay play)
    {
        Deadline end = Deadline.In(TimeSpan.FromSeconds(20));
        IReadOnlyList<Drawn> before = await play.FindDrawn(Dot);
        while (true)
        {
            await play.WaitForFrames(4);
            IReadOnlyList<Drawn> now = await play.FindDrawn(Dot);
            bool same = now.Count == before.Count && now.Count >= 10
                && now.Zip(before).All(p => Math.Abs(p.First.X - p.Second.X) < 0.5f && Math.Abs(p.First.Y - p.Second.Y) < 0.5f);
            if (same)
            {
                return now;
            }

            Assert.False(end.Passed, $"the dotted flight never settled ({now.Count} dots)");
            before = now;
        }
    }

    /// <summary>
    /// The x where the flight the dots draw (one dot per equal time step, so x is linear and y quadratic in
    /// the dot's number) comes down through the page height <paramref name="y"/>; null when it never does.
    /// </summary>
    private static float? CrossingDown(IReadOnlyList<Drawn> dots, float y)
    {
        List<(float X, float Y)> points = [.. dots.Select(d => d.Centre).OrderBy(p => p.X)];
        int n = points.Count;
        double[] ks = [.. Enumerable.Range(0, n).Select(k => (double)k)];
        (double x0, double x1) = Line(ks, [.. points.Select(p => (double)p.X)]);
        (double c, double b, double a) = Parabola(ks, [.. points.Select(p => (double)p.Y)]);

        // Page y grows downward: the flight rises (y falls) to its top and comes down again.
        double disc = (b * b) - (4 * a * (c - y));
        if (a <= 0 || disc < 0)
        {
            return null;
        }

        double k = (-b + Math.Sqrt(disc)) / (2 * a);
        return (float)(x0 + (x1 * k));
    }

    private static (double A, double B) Line(double[] t, double[] v)
    {
        double mt = t.Average(), mv = v.Average();
        double b = t.Zip(v).Sum(p => (p.First - mt) * (p.Second - mv)) / t.Sum(x => (x - mt) * (x - mt));
        return (mv - (b * mt), b);
    }

    // Least squares v = c + b t + a t^2, by the normal equations.
    private static (double C, double B, double A) Parabola(double[] t, double[] v)
    {
        double s0 = t.Length, s1 = t.Sum(), s2 = t.Sum(x => x * x), s3 = t.Sum(x => x * x * x), s4 = t.Sum(x => x * x * x * x);
        double r0 = v.Sum(), r1 = t.Zip(v).Sum(p => p.First * p.Second), r2 = t.Zip(v).Sum(p => p.First * p.First * p.Second);
        double det = Det(s0, s1, s2, s1, s2, s3, s2, s3, s4);
        return (
            Det(r0, s1, s2, r1, s2, s3, r2, s3, s4) / det,
            Det(s0, r0, s2, s1, r1, s3, s2, r2, s4) / det,
            Det(s0, s1, r0, s1, s2, r1, s2, s3, r2) / det);
    }

    private static double Det(double a, double b, double c, double d, double e, double f, double g, double h, double i) =>
        (a * ((e * i) - (f * h))) - (b * ((d * i) - (f * g))) + (c * ((d * h) - (e * g)));

    // Jumper ------------------------------------------------------------------------------------

    // What a pet can stand on (a see-through cloud gives way under it).
    private static readonly string[] Steps = ["JumperIsland|", "JumperPlank|", "JumperSlab|"];

    /// <summary>
    /// By mouse: up the platforms as drawn to the level's gift, each hop onto a step of the row above from
    /// which the row beyond goes on; the win's window, home, where the gift box comes into the room.
    /// Returns the counter's number.
    /// </summary>
    private static async Task<int> JumperToTheGift(PagePlay play)
    {
        int coins = await UntilWon(play, "Jumper", "JumperHopLeft", async notes =>
        {
            Drawn left = await play.WaitForStill("JumperHopLeft");
            Drawn right = await play.WaitForStill("JumperHopRight");
            Deadline end = Deadline.In(TimeSpan.FromSeconds(120));
            while (true)
            {
                Assert.False(end.Passed, "the pet did not reach the gift; " + string.Join("; ", notes));
                if (await Landed(play) is not { } stand)
                {
                    return await Outcome(play, "JumperHopLeft") ?? throw new Xunit.Sdk.XunitException("the hop buttons went and came back");
                }

                (bool toLeft, string why) = NextHop(stand.Pet, stand.Steps, (left.Centre.X + right.Centre.X) / 2f);
                notes.Add($"score {stand.Score}: {why}");
                await play.Click((toLeft ? left : right).Centre);

                // The score counts the hop as it starts (or the game ends).
                await PagePlay.WaitUntil(
                    async () => await Score(play) != stand.Score || (await play.FindDrawn("JumperHopLeft")).Count == 0,
                    async () => $"the hop at score {stand.Score} did not start; drawn: {await play.DrawnNames()}");
            }
        });

        await play.WaitForStill(Again, still: TimeSpan.FromSeconds(1)); // the window pops in
        await GoHome(play, play.Click);

        // The room turns to where the toy will stand, and the gift box to open comes in there.
        float middle = play.Page.ViewportSize!.Width / 2f;
        await PagePlay.WaitUntil(
            async () => (await play.FindDrawn("GiftGift")).Any(g => Math.Abs(g.Centre.X - middle) < middle / 3f),
            async () => "no gift box came into the middle of the room; boxes: " + string.Join(", ", await play.FindDrawn("GiftGift")),
            TimeSpan.FromSeconds(30));
        int now = await Counter(play);
        Assert.True(now >= coins, $"the counter went down from {coins} to {now}");
        return now;
    }

    /// <summary>What the jumper shows with the pet at rest on its step: the pet, the steps and the score.</summary>
    private sealed record Stand(Drawn Pet, IReadOnlyList<Drawn> Steps, string Score);

    /// <summary>
    /// Waits until the pet stands still where it landed and the view has stopped following it (the same
    /// picture a few frames apart); null once the hop buttons are gone (the game has ended).
    /// </summary>
    private static async Task<Stand?> Landed(PagePlay play)
    {
        Deadline end = Deadline.In(TimeSpan.FromSeconds(30));
        Stand? before = null;
        while (true)
        {
            IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
            if (!all.Any(d => d.Texture.StartsWith("JumperHopLeft", StringComparison.Ordinal)))
            {
                return null;
            }

            Drawn? pet = Drawn.Around([.. all.Where(d => d.Texture.StartsWith("cat-Adult", StringComparison.Ordinal))]);
            List<Drawn> steps = [.. all.Where(d => Steps.Any(t => d.Texture.StartsWith(t, StringComparison.Ordinal)))];
            Stand? now = pet is null ? null : new Stand(pet, steps, await Score(play));
            if (now is not null && before is not null && now.Score == before.Score && Same(now, before))
            {
                return now;
            }

            Assert.False(end.Passed, "the pet never came to rest; drawn: " + string.Join(", ", all.Select(d => d.Texture).Distinct()));
            before = now;
            await play.WaitForFrames(4);
        }

        // The pet breathes as it stands: its feet and middle stay within a few pixels.
        static bool Same(Stand a, Stand b) =>
            Math.Abs(a.Pet.Centre.X - b.Pet.Centre.X) < 4f && Math.Abs(a.Pet.Bottom - b.Pet.Bottom) < 4f
            && a.Steps.Count == b.Steps.Count && a.Steps.Zip(b.Steps).All(p => Math.Abs(p.First.Y - p.Second.Y) < 1f);
    }

    /// <summary>The score the jumper shows on its star tile.</summary>
    private static async Task<string> Score(PagePlay play)
    {
        IReadOnlyList<Drawn> all = await play.FindDrawn(string.Empty);
        Drawn? tile = all.FirstOrDefault(d => d.Texture.StartsWith("MinigameTile|Star", StringComparison.Ordinal));
        return all.FirstOrDefault(d => tile is not null && d.Texture.StartsWith("text:", StringComparison.Ordinal) && tile.Contains(d.Centre))?.Texture ?? "none";
    }

    /// <summary>
    /// Which way to hop (left: true) from the steps drawn: onto a step of the next row up, one column to a
    /// side, preferring one with more steps within reach in the row beyond, then the one nearer the middle
    /// (between the hop buttons).
    /// </summary>
    private static (bool Left, string Why) NextHop(Drawn pet, IReadOnlyList<Drawn> steps, float middle)
    {
        // Rows above the pet's feet, nearest first; a step is a column away when nearer than two widths.
        List<List<Drawn>> rows = [.. steps.Where(s => s.Centre.Y < pet.Bottom - 40f).GroupBy(s => MathF.Round(s.Centre.Y / 40f))
            .OrderByDescending(g => g.Key).Select(g => g.ToList())];
        static bool Beside(Drawn a, float x) => Math.Abs(a.Centre.X - x) > a.W / 2f && Math.Abs(a.Centre.X - x) < 2f * a.W;
        List<Drawn> next = rows.Count > 0 ? [.. rows[0].Where(s => Beside(s, pet.Centre.X))] : [];
        List<Drawn> beyond = rows.Count > 1 ? rows[1] : [];
        string seen = $"pet {pet}; rows above: " + string.Join(" / ", rows.Take(2).Select(r => string.Join(", ", r.Select(s => $"{s.Centre.X:0},{s.Centre.Y:0}"))));
        Drawn? best = next.OrderByDescending(s => beyond.Count(b => Beside(b, s.Centre.X))).ThenBy(s => Math.Abs(s.Centre.X - middle)).FirstOrDefault();
        return best is null
            ? (pet.Centre.X > middle, "no step within a hop, so toward the middle; " + seen)
            : (best.Centre.X < pet.Centre.X, $"to the step at {best.Centre.X:0},{best.Centre.Y:0}; " + seen);
    }
}
