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

        List<DrawItem> expected = list.Items
            .OrderBy(x => x.SortingLayerRank)
            .ThenBy(x => x.SortingOrder)
            .ThenByDescending(x => x.Distance)
            .ThenBy(x => x.Sequence)
            .ToList();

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
}
