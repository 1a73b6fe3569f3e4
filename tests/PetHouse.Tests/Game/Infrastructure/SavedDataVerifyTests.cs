/*
 * Holds two ways of checking a save file against the same verdict: Verify, which compares the
 * bytes with the expected pairs and returns null or a reason, and a full parse followed by a
 * comparison in FullRead. Each row is a whole file, and both ways must give the row's verdict.
 */
using System.Text;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure;

/// <summary>The in-place check of a written file gives the verdict the full read gives.</summary>
public sealed class SavedDataVerifyTests
{
    /// <summary>
    /// The name brings a non-ASCII letter, quotes and a line break, so escapes matter; the empty
    /// value can be written as "", as null or not at all.
    /// </summary>
    private static readonly List<KeyValuePair<string, string>> Expected =
    [
        new("Coins", "12"),
        new("Name", "Kätzchen \"Mia\"\n"),
        new("Empty", string.Empty),
    ];

    [Theory]
    [InlineData("""{"pairs":[{"k":"Coins","v":"12"},{"k":"Name","v":"K\u00e4tzchen \"Mia\"\n"},{"k":"Empty","v":""}]}""", true)]
    [InlineData("""{"pairs":[{"k":"Coins","v":"12"},{"v":"Kätzchen \"Mia\"\n","k":"Name"},{"k":"Empty","v":null}]}""", true)]
    [InlineData("""{"pairs":[{"k":"Coins","v":"12"},{"k":"Name","v":"Kätzchen \"Mia\"\n"},{"k":"Empty"}]}   """, true)]
    [InlineData("""{"pairs":[{"k":"Coins","v":"13"},{"k":"Name","v":"Kätzchen \"Mia\"\n"},{"k":"Empty","v":""}]}""", false)]
    [InlineData("""{"pairs":[{"k":"Coins","v":"12"},{"k":"Name","v":"Kätzchen \"Mia\"\n"}]}""", false)]
    [InlineData("""{"pairs":[{"k":"Coins","v":"12"},{"k":"Name","v":"Kätzchen \"Mia\"\n"},{"k":"Empty","v":""},{"k":"More","v":""}]}""", false)]
    [InlineData("""{"pairs":[{"k":"Coins","v":"12"},{"k":null,"v":"Kätzchen \"Mia\"\n"},{"k":"Empty","v":""}]}""", false)]
    [InlineData("""{"pairs":[{"k":"Coins","v":"12","v":"1"},{"k":"Name","v":"Kätzchen \"Mia\"\n"},{"k":"Empty","v":""}]}""", false)]
    [InlineData("""{"pairs":[{"k":"Coins","v":"12"},{"k":"Name","v":"Kätzchen \"Mia\"\n"},{"k":"Empty","v":""}]""", false)]
    [InlineData("""{"pairs":[{"k":"Coins","v":12},{"k":"Name","v":"Kätzchen \"Mia\"\n"},{"k":"Empty","v":""}]}""", false)]
    [InlineData("""{"pairs":null}""", false)]
    [InlineData("""{"pairs":[]}x""", false)]
    public void TheCheckAgreesWithTheFullRead(string file, bool valid)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(file);
        string? reason = SavedDataFormat.Verify(bytes, Expected);
        Assert.Equal(valid, reason is null);
        Assert.Equal(valid, FullRead(bytes));
    }

    private static bool FullRead(byte[] bytes)
    {
        // Equal counts are settled first, so Expected[i] below stays in range. The row with null
        // pairs relies on TryParse returning false, since the count is read right after it.
        if (!SavedDataFormat.TryParse(bytes, out SavedDataParserPairs record, out _) || record.pairs!.Count != Expected.Count)
        {
            return false;
        }

        // Pairs are compared by position. A null value counts as empty, but a null key matches
        // nothing.
        return record.pairs.Select((p, i) => p.k == Expected[i].Key && (p.v ?? string.Empty) == Expected[i].Value).All(x => x);
    }
}
