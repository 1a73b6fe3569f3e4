using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>The set of ignored pairs both worlds ask for every pair of boxes that meet.</summary>
public sealed class PairSetTests
{
    /// <summary>
    /// Adds and removes as a house does (many pets ignoring each other, bodies made again with new
    /// ids) and checks every answer against a hash set: removing from the middle of a run of keys
    /// that share slots must leave the keys after it reachable.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 200)]
    [InlineData(3, 5000)]
    public void AnswersAsAHashSetThroughAddsAndRemoves(int seed, int ids)
    {
        var random = new Random(seed);
        var set = new PairSet();
        var expected = new HashSet<long>();
        for (int n = 0; n < 20000; n++)
        {
            int a = random.Next(1, ids), b = random.Next(1, ids);
            if (a == b)
            {
                continue;
            }

            long key = PhysicsWorld.PairKey(a, b);
            if (random.Next(3) == 0)
            {
                Assert.Equal(expected.Remove(key), set.Remove(key));
            }
            else
            {
                Assert.Equal(expected.Add(key), set.Add(key));
            }

            long asked = PhysicsWorld.PairKey(random.Next(1, ids), random.Next(1, ids));
            Assert.Equal(expected.Contains(asked), set.Contains(asked));
            Assert.Equal(expected.Count, set.Count);
        }

        foreach (long key in expected)
        {
            Assert.True(set.Contains(key));
        }

        set.Clear();
        Assert.All(expected, key => Assert.False(set.Contains(key)));
        Assert.False(set.Remove(expected.FirstOrDefault(1)));
    }

    [Fact]
    public void ZeroIsNoPairKey()
    {
        var set = new PairSet();
        Assert.False(set.Contains(0));
        Assert.False(set.Remove(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => set.Add(0));
    }
}
