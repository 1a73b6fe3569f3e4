using System.Globalization;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>The enter, stay and exit walk both worlds make their contact and trigger calls with.</summary>
public sealed class ContactDiffTests
{
    private sealed class ClassPair : IPairRecord
    {
        public long Key { get; set; }

        public int Step;
    }

    private record struct StructPair(long Key, int Step) : IPairRecord;

    private readonly struct Log<T>(List<string> lines, Func<T, int> stepOf) : IContactDelivery<T>
        where T : IPairRecord
    {
        public void Deliver(T record, ContactPhase phase) => lines.Add($"{phase} {record.Key}@{stepOf(record)}");
    }

    /// <summary>
    /// Each step's keys (steps split by '|') go through the walk; each delivery is written as
    /// "Phase key@step", the step being the one whose record was handed out.
    /// </summary>
    [Theory]
    [InlineData("nothing touches", "|", "|")]
    [InlineData("pairs begin, stay and end", "1 2|1 2|", "Enter 1@1 Enter 2@1|Stay 1@2 Stay 2@2|Exit 1@2 Exit 2@2")]
    [InlineData("keys met in key order", "1 3 5|2 3 4 5 6", "Enter 1@1 Enter 3@1 Enter 5@1|Exit 1@1 Enter 2@2 Stay 3@2 Enter 4@2 Stay 5@2 Enter 6@2")]
    [InlineData("added out of order, called in key order", "5 1 3|3", "Enter 1@1 Enter 3@1 Enter 5@1|Exit 1@1 Stay 3@2 Exit 5@1")]
    [InlineData("a pair that ends and begins again enters again", "7||7|7", "Enter 7@1|Exit 7@1|Enter 7@3|Stay 7@4")]
    [InlineData("the largest pair key is not mistaken for the end", "5|9223372028264841215", "Enter 5@1|Exit 5@1 Enter 9223372028264841215@2")]
    public void EachStepCallsNewKeysEnterKeptKeysStayAndLostKeysExit(string why, string steps, string expected)
    {
        _ = why;
        Assert.Equal(expected, Run<ClassPair>(steps, (key, step, diff) =>
        {
            ClassPair r = diff.Rent();
            r.Key = key;
            r.Step = step;
            return r;
        }, r => r.Step));
        Assert.Equal(expected, Run<StructPair>(steps, (key, step, _) => new StructPair(key, step), r => r.Step));
    }

    private static string Run<T>(string steps, Func<long, int, ContactDiff<T>, T> make, Func<T, int> stepOf)
        where T : IPairRecord, new()
    {
        var diff = new ContactDiff<T>();
        var perStep = new List<string>();
        int step = 0;
        foreach (string keys in steps.Split('|'))
        {
            step++;
            diff.Clear();
            foreach (string key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                diff.Add(make(long.Parse(key, CultureInfo.InvariantCulture), step, diff));
            }

            diff.SortByKey();
            var lines = new List<string>();
            var log = new Log<T>(lines, stepOf);
            diff.Walk(ref log);
            perStep.Add(string.Join(" ", lines));
        }

        return string.Join("|", perStep);
    }

    [Fact]
    public void RecordsComeBackForReuseOnlyAfterTheirLastCall()
    {
        var diff = new ContactDiff<ClassPair>();
        var lines = new List<string>();
        var log = new Log<ClassPair>(lines, r => r.Step);

        ClassPair a = Put(diff, 1, 1), b = Put(diff, 2, 1);
        diff.Walk(ref log);

        // a and b are last step's now: still owed their exit or stay, so not handed out.
        ClassPair c = Put(diff, 1, 2);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        diff.Walk(ref log);
        Assert.Equal(["Enter 1@1", "Enter 2@1", "Stay 1@2", "Exit 2@1"], lines);

        // Their calls are done: both come back before anything new is made, and c, still last step's, does not.
        ClassPair[] next = [diff.Rent(), diff.Rent()];
        Assert.Equal(new HashSet<ClassPair> { a, b }, next.ToHashSet());
        Assert.DoesNotContain(diff.Rent(), new[] { a, b, c });
    }

    private static ClassPair Put(ContactDiff<ClassPair> diff, long key, int step)
    {
        ClassPair r = diff.Rent();
        r.Key = key;
        r.Step = step;
        diff.Add(r);
        return r;
    }
}
