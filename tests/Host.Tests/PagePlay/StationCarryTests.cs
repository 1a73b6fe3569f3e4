using System.Globalization;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys.Physics;
using SceneData.House.Toys;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>
/// A child carries the cat onto each kind of station, by mouse or finger, sometimes with the
/// host's frames held back; the save written at the quit has the cat where it was put.
/// </summary>
public sealed class StationCarryTests
{
    public enum Station
    {
        Pod,
        Bath,
        Swing,
        Xylophone,
    }

    /// <summary>What the cat is dropped on, where the room shows it, and where (in room units along x) a cat on it is saved.</summary>
    /// The cat starts between stations, so it does not walk into one by itself before it is carried.
    private static (string Picture, float SeedX, float SavedFrom, float SavedTo) Where(Station station) => station switch
    {
        Station.Pod => ("Pod|", -3f, -1.9f, -0.9f), // the left pod
        Station.Bath => ("Bath|", 3.5f, 9f, 11f),
        // The seat swings up to its ropes' length either way of the frame.
        Station.Swing => ("SwingFrame|", 3.5f, HousePhysicsToys.SwingPosition.X - ToySwing.Reach, HousePhysicsToys.SwingPosition.X + ToySwing.Reach),
        _ => ("XylophoneKey", 3.5f, 28.7f, 30.9f),
    };

    /// <summary>How long (in frames of the game) a dropped cat is given to land and take its place before the quit.</summary>
    private const int SettleFrames = 90;

    [Theory]
    [InlineData(Station.Pod, false, false)]
    [InlineData(Station.Pod, true, true)]
    [InlineData(Station.Bath, false, true)]
    [InlineData(Station.Bath, true, false)]
    [InlineData(Station.Swing, false, false)]
    [InlineData(Station.Swing, true, true)]
    [InlineData(Station.Xylophone, false, true)]
    [InlineData(Station.Xylophone, true, false)]
    public async Task TheCatCarriedOntoAStationIsSavedThere(Station station, bool touch, bool heldBack)
    {
        (string picture, float seedX, float from, float to) = Where(station);
        string name = $"carry-{station}-{(touch ? "touch" : "mouse")}{(heldBack ? "-held" : string.Empty)}";
        await PagePlay.Play(name, new SaveSeed().Grown("cat", seedX).Set("MatchingMachine", "1"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForStill("Bed|");
            Drawn cat = await play.WaitForDrawn("cat-Adult");
            if (station == Station.Pod)
            {
                await play.WaitForStill(picture);
            }

            Drawn target;
            if ((await play.FindDrawn(picture)).Count > 0)
            {
                target = Picture(await play.FindDrawn(picture), station);
                await Carry(play, cat.Centre, target.Centre, touch, heldBack);
            }
            else
            {
                target = await CarryIntoView(play, cat.Centre, picture, station, touch, heldBack);
                await (touch ? play.TouchMove(target.Centre) : play.MouseMove(target.Centre, 10));
                await play.WaitForFrames(6);
                await (touch ? play.TouchRelease() : play.MouseRelease());
            }

            await play.WaitForFrames(SettleFrames);
            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            float x = float.Parse(save["catx"], CultureInfo.InvariantCulture);
            Assert.InRange(x, from, to);
        });
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task TheCatLiftedOutOfAPodIsCarriedToBed(bool touch, bool heldBack)
    {
        await PagePlay.Play($"carry-pod-to-bed-{(touch ? "touch" : "mouse")}", new SaveSeed().Grown("cat", -3f).Set("MatchingMachine", "1"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            Drawn bed = await play.WaitForStill("Bed|");
            await play.WaitForStill("Pod|");
            Drawn pod = (await play.FindDrawn("Pod|"))[0];
            Drawn cat = await play.WaitForDrawn("cat-Adult");
            await Carry(play, cat.Centre, pod.Centre, touch, heldBack: false);

            // In the pod, then out of it again and onto the bed.
            Drawn inPod = await play.WaitForDrawn("cat-Adult", TimeSpan.FromSeconds(10), c => c.Centre.X > pod.X && c.Centre.X < pod.Right && c.Bottom < pod.Bottom);
            await play.WaitForFrames(60);
            inPod = await play.WaitForDrawn("cat-Adult");
            Assert.True(inPod.Centre.X > pod.X && inPod.Centre.X < pod.Right, $"the cat {inPod} did not stay in the pod {pod}");
            await Carry(play, inPod.Centre, bed.At(0.5f, 0.3f), touch, heldBack);

            await play.WaitForFrames(SettleFrames);
            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.True(save.Keys.Any(k => k.StartsWith("BedSeat0Animal", StringComparison.Ordinal)), "the cat is not in bed");
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheCatStandingOverAToyIsCarriedNotTheToy(bool touch)
    {
        await PagePlay.Play($"carry-over-toy-{(touch ? "touch" : "mouse")}", new SaveSeed().Grown("cat", 6f, 0.3f), async play =>
        {
            await play.TapDrawn("PlayButton|");
            Drawn bed = await play.WaitForStill("Bed|");
            Drawn toilet = await play.WaitForDrawn("Toilet|");
            Drawn cat = await play.WaitForDrawn("cat-Adult");

            // Pressed where the cat is drawn over the toilet.
            float x0 = Math.Max(cat.X, toilet.X), x1 = Math.Min(cat.Right, toilet.Right), y0 = Math.Max(cat.Y, toilet.Y), y1 = Math.Min(cat.Bottom, toilet.Bottom);
            Assert.True(x1 > x0 + 4f && y1 > y0 + 4f, $"the cat {cat} does not stand over the toilet {toilet}");
            await Carry(play, ((x0 + x1) / 2f, (y0 + y1) / 2f), bed.At(0.5f, 0.3f), touch, heldBack: true);

            await play.WaitForFrames(SettleFrames);
            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.True(save.Keys.Any(k => k.StartsWith("BedSeat0Animal", StringComparison.Ordinal)), "the cat is not in bed");
        });
    }

    /// <summary>
    /// Holds the cat in the screen's edge zone a little at a time, taking the room along, until the station stands
    /// clear of both sides. The room moves only while the finger is in the zone and is looked at while it stands, so
    /// a loaded page's slow answers cannot carry the station past the view.
    /// </summary>
    private static async Task<Drawn> CarryIntoView(PagePlay play, (float X, float Y) from, string picture, Station station, bool touch, bool heldBack)
    {
        const float clear = 200f;
        float width = await play.Page.EvaluateAsync<float>("() => window.innerWidth");
        float zone = DragEdgeScroll.Zone(width);
        (float X, float Y) rest = (width * 0.7f, from.Y - 40f);
        Task Move((float X, float Y) to) => touch ? play.TouchMove(to, 1) : play.MouseMove(to);
        await (touch ? play.TouchDrag(from, rest, heldBack: heldBack, release: false) : play.MouseDrag(from, rest, heldBack: heldBack, release: false));
        for (int step = 0; step < 120; step++)
        {
            await play.WaitForRoomAtRest();
            IReadOnlyList<Drawn> seen = await play.FindDrawn(picture);
            Drawn? shown = seen.Count > 0 ? Picture(seen, station) : null;
            if (shown is { } s && s.Centre.X >= clear && s.Centre.X <= width - clear)
            {
                return s;
            }

            // Half way into the zone the room moves at half speed: a step of a few frames there moves it a good
            // deal less than the width the station may stand in.
            bool back = shown is { } past && past.Centre.X < clear;
            await Move((back ? zone / 2f : width - zone / 2f, rest.Y));
            await play.WaitForFrames(8);
            await Move(rest);
        }

        throw new Xunit.Sdk.XunitException($"'{picture}' was not carried into view; drawn: {await play.DrawnNames()}");
    }

    private static Drawn Picture(IReadOnlyList<Drawn> parts, Station station) =>
        Drawn.Around(parts.Take(station == Station.Xylophone ? 6 : 1).ToList()) ?? throw new Xunit.Sdk.XunitException("the station is not drawn");

    private static Task Carry(PagePlay play, (float X, float Y) from, (float X, float Y) to, bool touch, bool heldBack) =>
        touch ? play.TouchDrag(from, to, heldBack: heldBack) : play.MouseDrag(from, to, heldBack: heldBack);
}
