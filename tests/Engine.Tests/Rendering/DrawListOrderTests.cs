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
            Collect(list, frame);
            List<int> expected = DrawingOrder(list.Items).Select(x => x.Sequence).ToList();
            list.Sort();
            Assert.Equal(expected, list.Items.Select(x => x.Sequence));
        }
    }

    /// <summary>
    /// The frame before starts the sort of the next: whatever changed between them, the next
    /// frame's items come out in exactly the order a fresh stable sort gives, ties included.
    /// </summary>
    [Theory]
    [InlineData("unchanged")]
    [InlineData("a few moved")]
    [InlineData("one moved across all")]
    [InlineData("all keys equal")]
    [InlineData("keys made equal")]
    [InlineData("added at the end")]
    [InlineData("added in the middle")]
    [InlineData("removed from the middle")]
    [InlineData("removed from the end")]
    [InlineData("turned round")]
    public void TheNextFrameSortsAsAFreshSortWouldWhateverChanged(string change)
    {
        var random = new Random(change.Length);
        (int Rank, int Order, float Distance)[] before = change == "all keys equal" ? new (int, int, float)[300] : Fields(random, 300);
        List<(int Rank, int Order, float Distance)> next = before.ToList();
        switch (change)
        {
            case "a few moved":
                for (int i = 0; i < 10; i++)
                {
                    int at = random.Next(next.Count);
                    next[at] = next[at] with { Distance = random.Next(-50, 50) };
                }

                break;
            case "one moved across all":
                next[0] = (9, 9, -100f);
                next[^1] = (-9, -9, 100f);
                break;
            case "keys made equal":
                next = next.Select(_ => (1, 0, 2f)).ToList();
                break;
            case "added at the end":
                next.AddRange(Fields(random, 5));
                break;
            case "added in the middle":
                next.InsertRange(150, Fields(random, 5));
                break;
            case "removed from the middle":
                next.RemoveRange(100, 7);
                break;
            case "removed from the end":
                next.RemoveRange(290, 10);
                break;
            case "turned round":
                next = next.Select(f => (f.Rank, -f.Order, -f.Distance)).ToList();
                break;
        }

        var list = new DrawList(null);
        foreach ((int Rank, int Order, float Distance)[] frame in new[] { before, next.ToArray(), next.ToArray() })
        {
            Collect(list, frame);
            List<DrawItem> expected = DrawingOrder(list.Items).ToList();
            list.Sort();
            Assert.Equal(expected, list.Items);
        }
    }

    private static void Collect(DrawList list, (int Rank, int Order, float Distance)[] frame)
    {
        list.Clear();
        foreach ((int rank, int order, float distance) in frame)
        {
            DrawItem item = list.Add();
            item.SortingLayerRank = rank;
            item.SortingOrder = order;
            item.Distance = distance;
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
