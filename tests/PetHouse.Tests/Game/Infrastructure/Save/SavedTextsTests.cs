/*
 * Tests SavedTexts, a store of texts by key that takes a value as a plain string, as characters
 * with a shared flag, or as a record turned into JSON. Values are read back by key as a string or
 * a span, or pair by pair as a save does. For a save, the caller sizes one array with
 * BufferedChars and hands it, with a running count, to Stable for each pair; the texts obtained
 * that way must outlive later Set calls. Each test builds its own store.
 */
using PetHouse.Game.House.Coins;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>The save's pairs as kept texts: what is read back, what is shared and what a save may copy.</summary>
public sealed class SavedTextsTests
{
    /// <summary>
    /// Gives "(none)" only when the key is missing; a stored null comes back as null, so the two
    /// cases stay apart in the asserts.
    /// </summary>
    private static string? Read(SavedTexts texts, string key) => texts.TryGetString(key, out string? value) ? value : "(none)";

    /// <summary>
    /// The array needs room for BufferedChars characters. The count runs on across the pairs, so
    /// one copy does not land on another, and a null value comes out as an empty text.
    /// </summary>
    private static List<(string Key, string Text)> Saved(SavedTexts texts, char[] copies)
    {
        int used = 0;
        var saved = new List<(string, string)>();
        foreach (SavedTexts.Pair pair in texts)
        {
            saved.Add((pair.Key, pair.Stable(copies, ref used).ToString()));
        }

        return saved;
    }

    [Fact]
    public void AKeyReadsBackItsLastTextWhicheverWayEachWasStored()
    {
        var texts = new SavedTexts();
        texts.SetString("k", "plain");
        Assert.Equal("plain", Read(texts, "k"));
        texts.Set("k", "in its buffer", shared: false);
        Assert.Equal("in its buffer", Read(texts, "k"));
        // Shorter than the text before it: if the old tail were still counted, this would read
        // "shorts buffer".
        texts.Set("k", "short", shared: false);
        Assert.True(texts.TryGetText("k", out ReadOnlySpan<char> text));
        Assert.Equal("short", text.ToString());
        texts.Set("k", "0.25", shared: true);
        Assert.Equal("0.25", Read(texts, "k"));
        texts.SetString("k", null);

        // A null value is stored, reads as a null string and has no text.
        Assert.True(texts.ContainsKey("k"));
        Assert.Null(Read(texts, "k"));
        Assert.False(texts.TryGetText("k", out _));
        Assert.Equal("(none)", Read(texts, "missing"));
    }

    [Fact]
    public void ATextSavedAgainUnchangedOrMetBeforeMakesNoNewString()
    {
        var texts = new SavedTexts();
        texts.Set("meter", "41.5", shared: false);
        string first = Read(texts, "meter")!;
        texts.Set("meter", "41.5", shared: false);
        // Same compares references, so setting an equal text must leave the string already handed
        // out in place.
        Assert.Same(first, Read(texts, "meter"));

        texts.Set("a", "12.34", shared: true);
        texts.Set("b", "12.34", shared: true);
        Assert.Same(Read(texts, "a"), Read(texts, "b"));

        // Longer texts are not worth a place in the shared table.
        string longText = new('x', SavedTexts.ShortTextLength + 1);
        texts.Set("c", longText, shared: true);
        texts.Set("d", longText, shared: true);
        Assert.Equal(Read(texts, "c"), Read(texts, "d"));
        // Both keys were set from one string instance, yet each reads back as a string of its own.
        Assert.NotSame(Read(texts, "c"), Read(texts, "d"));
    }

    [Fact]
    public void ASavesCopiesKeepTheirTextsWhileTheBuffersAreRewritten()
    {
        var texts = new SavedTexts();
        texts.Set("clock", "100", shared: false);
        texts.SetString("name", null);
        texts.Set("pos", "1.5", shared: true);
        texts.Set("list", "[1,2]", shared: false);

        char[] copies = new char[texts.BufferedChars()];
        // Only the two unshared texts count, 3 + 5 = 8 characters; the null and the shared "1.5"
        // need no copy.
        Assert.Equal("100".Length + "[1,2]".Length, copies.Length);
        int used = 0;
        var held = new List<ReadOnlyMemory<char>>();
        foreach (SavedTexts.Pair pair in texts)
        {
            held.Add(pair.Stable(copies, ref used));
        }

        // The new texts are as long as the old ones, so a held text that still pointed into the
        // buffer would now read "999" instead of "100".
        texts.Set("clock", "999", shared: false);
        texts.Set("list", "[7,8]", shared: false);

        Assert.Equal(["100", "", "1.5", "[1,2]"], held.Select(m => m.ToString()));
        // A new pass sees the rewritten texts, with the keys still in the order they were first
        // set.
        Assert.Equal([("clock", "999"), ("name", ""), ("pos", "1.5"), ("list", "[7,8]")], Saved(texts, new char[texts.BufferedChars()]));
    }

    [Fact]
    public void ARecordIsStoredAsItsJsonWithItsQuotesEscapedAndRoomMadeKeepsTheText()
    {
        var texts = new SavedTexts();
        var trash = new TrashList { list = [new TrashData(1.25f, -0.5f, 2, 1)] };
        string escaped = Engine.Json.JsonUtility.ToJson(trash).Replace("\"", "\\\"", StringComparison.Ordinal);

        texts.SetRecord("TrashList", trash);
        Assert.Equal(escaped, Read(texts, "TrashList"));

        // Growing the room of a key that already has a text must carry that text over.
        texts.Reserve("TrashList", 4000);
        Assert.Equal(escaped, Read(texts, "TrashList"));

        // Room made ahead for a key not stored yet stores nothing.
        SavedTexts.ReserveAhead("Later", 300);
        Assert.False(texts.ContainsKey("Later"));
        // A second item makes this text differ from the one under "TrashList", so the last assert
        // cannot pass on the earlier record's text.
        trash.list.Add(new TrashData(3f, 0f, 1, 1));
        texts.SetRecord("Later", trash);
        Assert.Equal(Engine.Json.JsonUtility.ToJson(trash).Replace("\"", "\\\"", StringComparison.Ordinal), Read(texts, "Later"));
    }
}
