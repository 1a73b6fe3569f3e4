using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The drawing order: sorting layer, sorting order, farther first, then submission order.</summary>
public sealed class DrawListOrderTests
{
    [Fact]
    public void SortsByLayerOrderDistanceThenSubmission()
    {
        // Many ties on every field, and distances that are not numbers, as a broken transform gives.
        var random = new Random(7);
        float[] distances = { 0f, -0f, 1.5f, -2f, -2.5f, 10f, 1e-42f, -1e-42f, float.NaN, -float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        var list = new DrawList(null);
        for (int i = 0; i < 2000; i++)
        {
            DrawItem item = list.Add();
            item.SortingLayerRank = random.Next(-1, 2) * (random.Next(2) == 0 ? 1 : int.MaxValue);
            item.SortingOrder = random.Next(-2, 3) * (random.Next(2) == 0 ? 1 : 1 << 29);
            item.Distance = distances[random.Next(distances.Length)];
        }

        List<DrawItem> expected = DrawingOrder(list.Items).ToList();

        list.Sort();
        Assert.Equal(expected, list.Items);

        // Sorting again, and sorting a frame collected into the reused items, keeps the same rule.
        list.Sort();
        Assert.Equal(expected, list.Items);
        list.Clear();
        for (int i = 0; i < 3; i++)
        {
            DrawItem item = list.Add();
            item.SortingOrder = 2 - i;
        }

        list.Sort();
        Assert.Equal(new[] { 2, 1, 0 }, list.Items.Select(x => x.Sequence));
    }

    /// <summary>
    /// Frames collected one after another into the same list: the sort starts from the last
    /// frame's order, which must not leak into this one's, whether little moved, everything
    /// turned round, or the number of items changed.
    /// </summary>
    [Fact]
    public void EachFrameIsSortedAfreshWhateverTheLastFrameWas()
    {
        var random = new Random(11);
        var list = new DrawList(null);
        (int Rank, int Order, float Distance)[] fields = Fields(random, 600);
        var frames = new List<(int Rank, int Order, float Distance)[]> { fields };

        // A few items move: the last order nearly holds.
        (int Rank, int Order, float Distance)[] moved = ((int, int, float)[])fields.Clone();
        for (int i = 0; i < 20; i++)
        {
            int at = random.Next(moved.Length);
            moved[at].Distance = random.Next(-50, 50);
        }

        frames.Add(moved);

        // Every order turned round: far too many moves for the last order to help.
        frames.Add(moved.Select(f => (f.Rank, -f.Order, -f.Distance)).ToArray());
        frames.Add(Fields(random, 601));
        frames.Add(Fields(random, 601));
        frames.Add(Fields(random, 3));

        foreach ((int Rank, int Order, float Distance)[] frame in frames)
        {
            list.Clear();
            foreach ((int rank, int order, float distance) in frame)
            {
                DrawItem item = list.Add();
                item.SortingLayerRank = rank;
                item.SortingOrder = order;
                item.Distance = distance;
            }

            List<int> expected = DrawingOrder(list.Items).Select(x => x.Sequence).ToList();
            list.Sort();
            Assert.Equal(expected, list.Items.Select(x => x.Sequence));
        }
    }

    private static IEnumerable<DrawItem> DrawingOrder(IEnumerable<DrawItem> items) => items
        .OrderBy(x => x.SortingLayerRank)
        .ThenBy(x => x.SortingOrder)
        .ThenByDescending(x => x.Distance)
        .ThenBy(x => x.Sequence);

    private static (int Rank, int Order, float Distance)[] Fields(Random random, int count) =>
        Enumerable.Range(0, count).Select(_ => (random.Next(0, 3), random.Next(-3, 4), (float)random.Next(-50, 50))).ToArray();
}
