/*
 * Pins down how BetterList grows, pools its arrays and edits its contents. Arrays that a list
 * outgrows, trims away or releases go to a pool kept per element type, from which later lists of
 * that type take them. The pool is static, so lists in one test affect each other through it, and
 * the order of Add, Release and PooledCount calls matters. Pool cleaning depends on the frame
 * count, which is why a running EngineHarness is needed.
 */
using Engine.Testing;
using KRFramework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class BetterListTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void CapacityDoublesFrom32AndLargeJumpsRoundUpTo64s()
    {
        var list = new BetterList<int>();
        var capacities = new List<int>();
        for (int i = 1; i <= 65; i++)
        {
            list.Add(i);
            // These are the counts at which a new array is needed: the first item, then one more
            // than 32 and one more than 64.
            if (i is 1 or 33 or 65)
            {
                capacities.Add(list.buffer!.Length);
            }
        }

        Assert.Equal(new[] { 32, 64, 128 }, capacities);

        var reserved = new BetterList<int>();
        reserved.Reserve(100);
        // Reserving 100 on an empty list gives 3 * 64 = 192, not the next multiple, 128.
        Assert.Equal(192, reserved.buffer!.Length);
    }

    [Fact]
    public void OutgrownArraysAreReusedByTheNextListOfThatType()
    {
        var first = new BetterList<string>();
        // 65 items take the list through 32 and 64 to 128, which leaves one array of 32 and one of
        // 64 in the pool.
        for (int i = 0; i < 65; i++)
        {
            first.Add("x");
        }

        string[] pooled32 = PoolPeek(32);
        var second = new BetterList<string>();
        second.Add("a");
        Assert.Same(pooled32, second.buffer);
        Assert.Equal(0, BetterList<string>.PooledCount(32));
        // With "a" already stored, the last of these 32 adds is item 33. It forces growth to 64,
        // which takes the pooled 64 and gives back the 32.
        for (int i = 0; i < 32; i++)
        {
            second.Add("b");
        }

        Assert.Equal(64, second.buffer!.Length);
        Assert.Equal(0, BetterList<string>.PooledCount(64));
        Assert.Equal(1, BetterList<string>.PooledCount(32)); // the second list's own 32 went back
    }

    private static string[] PoolPeek(int length)
    {
        // Take an array of that length out of the pool and put it back, to learn its identity.
        var probe = new BetterList<string>();
        // Works only while the pool holds an array of exactly this length; otherwise Reserve makes
        // a new one and the identity says nothing.
        probe.Reserve(length);
        string[] array = probe.buffer!;
        probe.Release();
        return array;
    }

    [Fact]
    public void ToArrayTrimsToTheListsOwnArray()
    {
        var list = new BetterList<int>();
        for (int i = 0; i < 5; i++)
        {
            list.Add(i);
        }

        int[] array = list.ToArray()!;
        Assert.Equal(5, array.Length);
        // The result is the list's live buffer, not a copy, so writing to the array changes the
        // list. A list that never held anything gives null instead of an empty array.
        Assert.Same(array, list.buffer);
        Assert.Null(new BetterList<int>().ToArray());
    }

    [Fact]
    public void OddLengthsLeaveThePoolAfter12000UnusedFramesAndPowersOfTwoStay()
    {
        var trimmed = new BetterList<long>();
        for (int i = 0; i < 5; i++)
        {
            trimmed.Add(i);
        }

        trimmed.Trim(); // the 32 goes to the pool, the list keeps a 5
        trimmed.Release(); // the 5 goes to the pool
        Assert.Equal(1, BetterList<long>.PooledCount(5));
        Assert.Equal(1, BetterList<long>.PooledCount(32));

        game.Step(12001);
        // One cleaning visit per frame in which the pool is searched; visit both nodes.
        for (int i = 0; i < 2; i++)
        {
            game.Step();
            // Releasing a list that has no buffer adds nothing to the pool.
            new BetterList<long>().Release();
            var touch = new BetterList<long>();
            // Adding searches the pool, which triggers the cleaning visit, and borrows the 32;
            // Release puts it back, so its count is 1 again at the end.
            touch.Add(1);
            touch.Release();
        }

        Assert.Equal(0, BetterList<long>.PooledCount(5));
        Assert.Equal(1, BetterList<long>.PooledCount(32));
    }

    public static TheoryData<string, int[]> EditCases() => new()
    {
        { "insert at -1 appends", new[] { 1, 2, 3, 9 } },
        { "insert past size appends", new[] { 1, 2, 3, 9 } },
        { "insert at 1", new[] { 1, 9, 2, 3 } },
        { "remove at size does nothing", new[] { 1, 2, 3 } },
        { "remove at 0", new[] { 2, 3 } },
        { "insert range at 1", new[] { 1, 7, 8, 2, 3 } },
        { "pop", new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void EditsFollowTheirIndexRules(string edit, int[] expected)
    {
        var list = new BetterList<int>();
        list.Add(1);
        list.Add(2);
        list.Add(3);
        switch (edit)
        {
            case "insert at -1 appends": list.Insert(-1, 9); break;
            case "insert past size appends": list.Insert(list.size + 3, 9); break;
            case "insert at 1": list.Insert(1, 9); break;
            case "remove at size does nothing": list.RemoveAt(list.size); break;
            case "remove at 0": list.RemoveAt(0); break;
            // The count of 5 is larger than the source array, and only its two elements are
            // inserted.
            case "insert range at 1": list.InsertRange(1, new[] { 7, 8 }, 5); break;
            case "pop": Assert.Equal(3, list.Pop()); break;
        }

        Assert.Equal(expected, list.ToList());
    }

    [Fact]
    public void InsertRangeOutOfRangeFailsAndLeavesTheList()
    {
        var list = new BetterList<int>();
        list.Add(1);
        // Unlike Insert, which appends when the index is out of range, InsertRange throws, and it
        // does so before changing the list.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.InsertRange(5, new[] { 2 }, 1));
        Assert.Equal(new[] { 1 }, list.ToList());
    }

    [Fact]
    public void SortIsStable()
    {
        var list = new BetterList<(int Key, string Tag)>();
        foreach (var item in new[] { (2, "a"), (1, "b"), (2, "c"), (1, "d"), (0, "e") })
        {
            list.Add(item);
        }

        // Equal keys must keep their insertion order: b before d for key 1, a before c for key 2.
        list.Sort((l, r) => l.Key - r.Key);
        Assert.Equal(new[] { "e", "b", "d", "a", "c" }, list.Select(x => x.Tag));

        // A comparison that calls everything equal must leave the list exactly as it is.
        list.Sort((_, _) => 0);
        Assert.Equal(new[] { "e", "b", "d", "a", "c" }, list.Select(x => x.Tag));
    }
}
