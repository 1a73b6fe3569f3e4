/*
 * Tests a lenient JSON library from parsing through typed getters to writing, and its tokener
 * directly. The harness sets a German culture, whose decimal comma would expose number handling
 * that depends on the device. Malformed text must end in a JSONException, which listed cases, very
 * deep nesting and a seeded fuzz run check in turn. Some getters log a failed conversion instead
 * of throwing, so the harness log is examined as well.
 */
using System.Globalization;
using Engine.Testing;
using json;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class JsonLibraryTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start(new HarnessOptions { Culture = new CultureInfo("de-DE") });

    public void Dispose() => game.Dispose();

    [Fact]
    public void LenientObjectsParse()
    {
        // Single quotes, bare keys, ';' as a separator and a trailing comma are accepted. 0x1F is
        // hexadecimal, 16 + 15 = 31, and the leading zero makes 010 octal, which is 8.
        var o = new JSONObject("{'a':1; b:0x1F, c:010, d:\"x\\u0041\", e:2.5,}");
        Assert.Equal(1, o.GetInt("a"));
        Assert.Equal(31, o.GetInt("b"));
        Assert.Equal(8, o.GetInt("c"));
        Assert.Equal("xA", o.GetString("d"));
        Assert.Equal(2.5f, o.GetFloat("e")); // read in the invariant culture whatever the device's
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, o.GetKeys());
    }

    /// <summary>
    /// An empty slot between two commas counts as a null element, so "[1,,2]" has length 3 with
    /// index 1 null. A comma before the closing bracket adds none. A nullSlot of -1 matches no
    /// index, so no element may be null.
    /// </summary>
    [Theory]
    [InlineData("[1,,2]", 3, 1)]
    [InlineData("[1,2,]", 2, -1)]
    [InlineData("[]", 0, -1)]
    public void ArraySlots(string text, int length, int nullSlot)
    {
        var a = new JSONArray(text);
        Assert.Equal(length, a.Length());
        for (int i = 0; i < length; i++)
        {
            Assert.Equal(i == nullSlot, a.IsNull(i));
        }
    }

    public static TheoryData<string, string> Failures() => new()
    {
        { "{a:1, a:2}", "Duplicate key \"a\"" },
        { "{a:\"open", "Unterminated string at character" },
        { "{a 1}", "Expected a ':' after a key" },
        { "[1 :2]", "Expected a ',' or ']'" },
        { "(1)", "A JSONArray text must start with '['" },
        { "x", "A JSONObject text must begin with '{'" },
        { "{a:}", "Missing value" },
        { "{a:'\\q'}", "Illegal escape." },
        { "{a:1,", "A JSONObject text must end with '}'" },
        { "{a:1", "Expected a ',' or '}'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void MalformedTextFailsWithItsMessage(string text, string message)
    {
        // The first character picks the constructor: '(' and '[' go to the array, everything else
        // to the object. "(1)" therefore fails with the array's message and "x" with the object's.
        var e = Assert.Throws<JSONException>(() => text[0] is '(' or '[' ? (object)new JSONArray(text) : new JSONObject(text));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("{a:", "}")]
    [InlineData("[", "]")]
    [InlineData("{a:[", "]}")]
    public void DeepNestingFailsWithTheParsersOwnError(string open, string close)
    {
        // A 60 KB answer of nothing but nesting used to overflow the stack and end the process.
        int levels = 60_000 / open.Length;
        // The repeats depend on the length of the opener: 20,000 for "{a:", 60,000 for "[" and
        // 15,000 for "{a:[", which adds two levels each time.
        string deep = string.Concat(Enumerable.Repeat(open, levels)) + "1" + string.Concat(Enumerable.Repeat(close, levels));
        string wrapped = open[0] == '[' ? deep : "{x:" + deep + "}";

        var e = Assert.Throws<JSONException>(() => open[0] == '[' ? (object)new JSONArray(wrapped) : new JSONObject(wrapped));
        Assert.Contains("Nesting deeper than " + JSONTokener.MaxDepth, e.Message);

        // Nesting within the limit still reads, down to the innermost value.
        int allowed = JSONTokener.MaxDepth / (open.Length > 2 ? 2 : 1);
        // The outer array takes one level, hence one repeat fewer. For "[" the text then has
        // exactly MaxDepth arrays. Longer openers get half as many repeats, which leaves room for
        // the two levels in "{a:[".
        string fine = "[" + string.Concat(Enumerable.Repeat(open, allowed - 1)) + "1" + string.Concat(Enumerable.Repeat(close, allowed - 1)) + "]";
        Assert.Equal(1, new JSONArray(fine).Length());
    }

    [Fact]
    public void MutatedTextsFailOnlyWithTheParsersOwnError()
    {
        byte[][] samples =
        {
            "{'a':1; b:0x1F, c:010, d:\"x\\u0041\", e:2.5, f:[1,,2,{g:null}], h:{i:{j:[true,false]}}}"u8.ToArray(),
            "[{\"id\":7,\"name\":\"Hat\",\"tags\":[\"a\",\"b\"],\"price\":1.5e2}]"u8.ToArray(),
            "{data:{materials:[{url:'http://x/y.png',w:128}],list:((1,2),[3])}}"u8.ToArray(),
        };

        // The fixed seed makes a run repeatable. The predicate accepts JSONException as a proper
        // answer to broken input, so another exception type is a failure.
        ByteFuzzer.Run(samples, seed: 2204, count: 4000, TimeSpan.FromMilliseconds(500), 64L << 20, input =>
        {
            string text = System.Text.Encoding.UTF8.GetString(input);
            object parsed = text.TrimStart().StartsWith('[') ? new JSONArray(text) : new JSONObject(text);
            // Writing is part of the check: whatever the parser accepts must also turn back into
            // text without an error.
            _ = parsed.ToString();
        }, e => e is JSONException, ByteFuzzer.JsonTokens);
    }

    [Fact]
    public void TypedGetters()
    {
        var o = new JSONObject("{v:true, big:9999999999, n:'7', inner:{x:1}, list:[1]}");
        Assert.Equal("true", o.GetString("v"));
        Assert.True(o.GetBool("v"));
        Assert.Equal("9999999999", o.Get("big")); // too big for an int: stays a text
        // The value is above int.MaxValue, 2147483647. GetInt answers 0 and logs a line, whereas
        // Get on a missing key and GetJSONObject on a wrong type throw.
        Assert.Equal(0, o.GetInt("big"));
        Assert.True(game.LogContains("JSONObject[\"big\"] is not an int."));
        Assert.Equal(7, o.GetInt("n"));
        // A nested object is returned as its compact text, with the bare key now in quotes.
        Assert.Equal("{\"x\":1}", o.GetString("inner"));
        Assert.Equal(1, o.GetJSONArray("list").Length());
        Assert.Contains("not found", Assert.Throws<JSONException>(() => o.Get("missing")).Message);
        Assert.Contains("is not a JSONObject", Assert.Throws<JSONException>(() => o.GetJSONObject("v")).Message);
    }

    [Fact]
    public void CompactAndIndentedWriting()
    {
        var o = new JSONObject();
        o.Put("d", 1.5);
        o.Put("s", "a\u0001b</c\"");
        o.Put("i", 3);
        // The double is written as a quoted text with a point, even under the German culture,
        // while the int stays a bare number. The slash after '<' is escaped in both forms.
        Assert.Equal("{\"d\":\"1.5\",\"s\":\"ab<\\/c\\\"\",\"i\":3}", o.ToString());

        var writer = new StringWriter();
        o.Write(writer, 2, 0);
        Assert.Equal("{\n  \"d\": \"1.5\",\n  \"s\": \"a\\u0001b<\\/c\\\"\",\n  \"i\": 3\n}", writer.ToString());
    }

    [Fact]
    public void TokenerStepsBackOnceOnly()
    {
        var x = new JSONTokener("ab");
        Assert.Throws<JSONException>(() => x.Back());
        Assert.Equal('a', x.Next());
        x.Back();
        // One character can be given back at a time. A second Back without a Next in between
        // fails, just as it does before the first read.
        Assert.Throws<JSONException>(() => x.Back());
        Assert.Equal('b', x.SkipTo('b'));
        // SkipTo stops in front of the character it finds. If there is none it answers 0 and keeps
        // its position, so 'b' can still be read afterwards.
        Assert.Equal((char)0, x.SkipTo('z'));
        Assert.Equal('b', x.Next());
    }
}
