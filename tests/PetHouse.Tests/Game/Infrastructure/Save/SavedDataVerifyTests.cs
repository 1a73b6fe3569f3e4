/*
 * Checks that SavedDataFormat.Verify, which compares a file's bytes with an expected list of
 * pairs, reaches the same verdict as parsing the file and comparing the result. One test runs
 * fixed files through both Verify and FullRead against the shared Expected list. The other lets
 * WriteTo produce a file together with its expected list, then alters the value in that file and
 * requires Verify to notice.
 */
using System.Text;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>The in-place check of a written file gives the verdict the full read gives.</summary>
public sealed class SavedDataVerifyTests
{
    /// <summary>
    /// Order matters, as pairs are compared by position. The entries cover plain text, text that
    /// needs escapes or several bytes per character, and an empty value.
    /// </summary>
    private static readonly List<KeyValuePair<string, ReadOnlyMemory<char>>> Expected =
    [
        new("Coins", "12".AsMemory()),
        new("Name", "Kätzchen \"Mia\"\n".AsMemory()),
        new("Empty", ReadOnlyMemory<char>.Empty),
    ];

    /// <summary>
    /// Accepted files differ from Expected only in spelling: an escaped letter, v before k, a null
    /// or absent v for the empty value, trailing spaces. Refused ones differ in content, repeat or
    /// mistype a member, or are not one complete document.
    /// </summary>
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
        // Both verdicts are held to the same flag, so a file on which the two disagree fails one
        // of the asserts.
        Assert.Equal(valid, FullRead(bytes));
    }

    // A JSON value is kept in its stored form (quotes escaped, as the JSON setter stores it) and
    // expected as such: the written file must still verify, and a changed one must not.
    [Theory]
    [InlineData("""{\"list\":[{\"x\":1.5,\"type\":2}]}""")]
    [InlineData("""{"raw":"quotes"}""")]
    [InlineData("""{\"mixed\":"b"}""")]
    public void AJsonValueVerifiesInItsStoredFormAndAChangeInTheFileIsFound(string stored)
    {
        var pairs = new List<KeyValuePair<string, string?>> { new("Coins", "12"), new("TrashList", stored) };
        var expected = new List<KeyValuePair<string, ReadOnlyMemory<char>>>();
        var text = new StringBuilder();
        // Fills the file text and the expected list in one pass.
        SavedDataFormat.WriteTo(text, pairs, expected);
        byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());

        Assert.Null(SavedDataFormat.Verify(bytes, expected));
        Assert.True(SavedDataFormat.TryParse(bytes, out SavedDataParserPairs record, out _));
        // Reading removes the escapes, so all three inputs come back with bare quotes; the second
        // has no backslash and returns unchanged.
        Assert.Equal(stored.Replace("\\\"", "\"", StringComparison.Ordinal), record.pairs![1].v);

        // The first two edits keep the JSON valid but change the value; the third doubles a
        // backslash, so the quote after it ends the text early.
        foreach ((string from, string to) in new[] { ("[", "("), (":", ";"), ("\\\"", "\\\\\"") })
        {
            string changed = text.ToString();
            // Skips the five characters that open the value, so the edit lands inside it and not
            // in the key or an earlier pair.
            int value = changed.IndexOf("\"v\":\"", changed.IndexOf("TrashList", StringComparison.Ordinal), StringComparison.Ordinal) + 5;
            int at = changed.IndexOf(from, value, StringComparison.Ordinal);
            // Not every input holds each text: only the first has a bracket.
            if (at < 0)
            {
                continue;
            }

            byte[] tampered = Encoding.UTF8.GetBytes(changed[..at] + to + changed[(at + from.Length)..]);
            Assert.True(SavedDataFormat.Verify(tampered, expected) is not null, $"{from} -> {to} passed");
        }
    }

    private static bool FullRead(byte[] bytes)
    {
        // The count is compared first, which keeps Expected[i] below in range; a null list must
        // already have been refused by TryParse.
        if (!SavedDataFormat.TryParse(bytes, out SavedDataParserPairs record, out _) || record.pairs!.Count != Expected.Count)
        {
            return false;
        }

        return record.pairs.Select((p, i) => p.k == Expected[i].Key && (p.v ?? string.Empty) == Expected[i].Value.ToString()).All(x => x);
    }
}
