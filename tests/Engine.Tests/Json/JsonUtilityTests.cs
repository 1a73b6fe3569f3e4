/*
 * Tests the JSON reader and writer on small record classes whose public fields are the data.
 * Writing is checked against exact text: field order, number format, escapes and left-out members.
 * Reading is checked for what it accepts, what it leaves untouched and how it fails, which is with
 * one exception type, or false from the Try form. A fuzz run at the end pushes altered samples
 * through the same entry points.
 */
using System.Globalization;
using Engine.Core;
using Engine.Json;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Json;

public sealed class JsonUtilityTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    public sealed class Gift
    {
        /// <summary>
        /// The declaration order is part of the test, as the expected text lists the fields in this
        /// order.
        /// </summary>
        public float x;
        public float z;
        public byte type;
        public int coinAmount;
        public string giftName = string.Empty;
        /// <summary>
        /// A reference to a scene object, which is left out of the text and so is null after
        /// reading back.
        /// </summary>
        public SceneObject? go;
    }

    public sealed class GiftList
    {
        public List<Gift> list = new();
    }

    public sealed class Pair
    {
        public string k = string.Empty;
        public string v = string.Empty;
    }

    public sealed class Pairs
    {
        /// <summary>
        /// Starts as null, so a test can tell an absent member from an empty list.
        /// </summary>
        public List<Pair>? pairs;
    }

    public class Base
    {
        /// <summary>
        /// Declared before alpha on purpose for the test: sorting by name would swap the two and
        /// show in the output.
        /// </summary>
        public int zeta = 1;

        /// <summary>
        /// A property, not a field, so it must not be written.
        /// </summary>
        public int Ignored { get; set; } = 5;

        public int alpha = 2;
    }

    public sealed class Derived : Base
    {
        /// <summary>
        /// Left out of the text because a read-only field could not be set again on reading.
        /// </summary>
        public readonly int fixedValue = 9;
        public int beta = 3;
        public SceneObject[] objects = Array.Empty<SceneObject>();
        public List<SceneObject> more = new();
        public int aardvark = 4;
    }

    public sealed class Numbers
    {
        /// <summary>
        /// The initial values differ from the type's defaults, so a field that was reset shows up
        /// apart from one that was left alone.
        /// </summary>
        public int n = 42;
        public float f = 2.5f;
        public string s = "initial";
    }

    [Fact]
    public void AGiftListIsWrittenCompactInFieldOrderWithoutTheObjectReference()
    {
        game.BuildScene("S", _ => { });
        var gifts = new GiftList();
        // Covers quotes, a backslash, text outside ASCII and the signs < & >; only the quotes and
        // the backslash are expected to be escaped.
        gifts.list.Add(new Gift { x = 1.5f, z = -0.1f, type = 3, coinAmount = 10, giftName = "小熊 \"big\" \\ <&>", go = new SceneObject("gift") });
        gifts.list.Add(new Gift { x = 2f, z = 1f / 3f, type = 255, coinAmount = -1, giftName = "line\nnext\u0001" });

        string json = JsonUtility.ToJson(gifts);

        Assert.Equal(
            "{\"list\":[{\"x\":1.5,\"z\":-0.1,\"type\":3,\"coinAmount\":10,\"giftName\":\"小熊 \\\"big\\\" \\\\ <&>\"},"
            + "{\"x\":2,\"z\":0.33333334,\"type\":255,\"coinAmount\":-1,\"giftName\":\"line\\nnext\\u0001\"}]}",
            json);
        Assert.Equal("{\"list\":[]}", JsonUtility.ToJson(new GiftList()));

        // Into a buffer the bytes are the same text's, record after record on one writer.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        foreach (object record in new object[] { gifts, new GiftList(), gifts })
        {
            // Empties the buffer but keeps its storage, so the written span holds just the current
            // record. The long record comes again after the short one to show that nothing is left
            // over between writes.
            buffer.ResetWrittenCount();
            JsonUtility.ToJson(record, buffer);
            Assert.Equal(JsonUtility.ToJson(record), System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        }

        GiftList back = JsonUtility.FromJson<GiftList>(json);
        // Compared as tuples of the written fields, since Gift has no value equality and its
        // object reference does not survive.
        Assert.Equal(gifts.list.Select(g => (g.x, g.z, g.type, g.coinAmount, g.giftName)), back.list.Select(g => (g.x, g.z, g.type, g.coinAmount, g.giftName)));
        Assert.Null(back.list[0].go);
    }

    [Fact]
    public void OnlyPublicWritableFieldsAreWrittenBaseClassFirstInDeclarationOrder()
    {
        game.BuildScene("S", _ => { });
        var record = new Derived { objects = new[] { new SceneObject("a") } };
        record.more.Add(new SceneObject("b"));

        // Base fields come first, then the derived ones as declared, so aardvark stays last. The
        // read-only field, the property and both collections of scene objects are missing.
        Assert.Equal("{\"zeta\":1,\"alpha\":2,\"beta\":3,\"aardvark\":4}", JsonUtility.ToJson(record));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(3f, "3")]
    [InlineData(-2.75f, "-2.75")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(123456.79f, "123456.79")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    public void FloatsAreInvariantShortestRoundTripInAnyCulture(float value, string expected)
    {
        // German writes a decimal comma, so a writer that used the current culture would give
        // "0,1", which is not a JSON number.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        var record = new Numbers { f = value };

        string json = JsonUtility.ToJson(record);

        Assert.Equal($"{{\"n\":42,\"f\":{expected},\"s\":\"initial\"}}", json);
        // Exact equality shows that the short text still names the same float.
        Assert.Equal(value, JsonUtility.FromJson<Numbers>(json).f);
    }

    [Fact]
    public void ReadingDecodesEscapesIgnoresUnknownMembersAndAllowsTrailingWhiteSpace()
    {
        string text = "{\n\t\"version\": 3,\n\t\"pairs\": [{\"k\":\"a\\\"b\\\\c\",\"v\":\"x\\ny\\u4e2d\",\"extra\":{\"deep\":[1,2]}}]\n}\n      \t\r\n";

        Pairs read = JsonUtility.FromJson<Pairs>(text);

        Pair pair = Assert.Single(read.pairs!);
        Assert.Equal("a\"b\\c", pair.k);
        Assert.Equal("x\ny中", pair.v);
    }

    [Fact]
    public void AbsentMembersKeepTheirInitialValues()
    {
        Assert.Null(JsonUtility.FromJson<Pairs>("{}").pairs);

        // Only f is named, so n and s must keep what the field initializers gave them; "go" has no
        // matching field and is skipped.
        Numbers read = JsonUtility.FromJson<Numbers>("{\"f\":1.25,\"go\":{\"x\":1}}");
        Assert.Equal(42, read.n);
        Assert.Equal(1.25f, read.f);
        Assert.Equal("initial", read.s);
    }

    /// <summary>
    /// Besides broken syntax this holds well-formed JSON that does not fit: a top level other than
    /// an object, text or a fraction for an int, and 99999999999, which is beyond the int limit of
    /// 2147483647. The last row starts with a no-break space, which JSON does not count as white
    /// space.
    /// </summary>
    public static TheoryData<string?> Malformed() => new()
    {
        null,
        "",
        "  \n ",
        "{",
        "{\"n\":1,}",
        "{\"n\":1} x",
        "{\"n\":1}{}",
        "[1]",
        "null",
        "\"text\"",
        "{'n':1}",
        "{\"n\":1}/*c*/",
        "{\"n\":\"text\"}",
        "{\"n\":01}",
        "{\"n\":1.5}",
        "{\"n\":99999999999}",
        "{\"s\":\"unterminated}",
        "{\"s\":\"bad \\q escape\"}",
        "\u00a0{}",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedTextThrowsTheParseErrorAndTryFromJsonSaysFalse(string? text)
    {
        // Null and empty text must give the parse error too, not an argument error.
        Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<Numbers>(text));
        Assert.False(JsonUtility.TryFromJson(text, out Numbers? record));
        Assert.Null(record);

        var target = new Numbers();
        Assert.Throws<JsonParseException>(() => JsonUtility.FromJsonOverwrite(text, target));
    }

    [Fact]
    public void OverwriteSetsOnlyTheNamedFields()
    {
        // The values set here differ from the initial ones, so a reader that built a new record
        // instead of filling this one would show 42 and "initial".
        var target = new Numbers { n = 7, s = "kept" };

        JsonUtility.FromJsonOverwrite("{\"f\":-1,\"unknown\":true} \n", target);

        Assert.Equal(7, target.n);
        Assert.Equal(-1f, target.f);
        Assert.Equal("kept", target.s);
    }

    [Fact]
    public void NullWritesEmptyAndAGoodTextReadsWithTry()
    {
        // A null record gives an empty string and not the JSON word null; that empty text is
        // itself malformed for the reader.
        Assert.Equal(string.Empty, JsonUtility.ToJson(null));
        Assert.True(JsonUtility.TryFromJson("{\"n\":5}", out Numbers? record));
        Assert.Equal(5, record.n);
    }

    [Fact]
    public void MutatedTextsFailOnlyWithTheDocumentedError()
    {
        // The first two samples fit GiftList and Pairs; the third is valid JSON nested in shapes
        // the records do not expect.
        byte[][] samples =
        {
            """{"list":[{"x":1.5,"z":-2,"type":3,"coinAmount":40,"giftName":"bone"},{"x":0,"z":0,"type":255,"coinAmount":0,"giftName":"\u00e9\n"}]}"""u8.ToArray(),
            """{"pairs":[{"k":"a\"b","v":"{\"inner\":[1,2]}"},{"k":"","v":""}]}"""u8.ToArray(),
            """{"list":[[[[{"x":1}]]]],"deep":{"a":{"b":{"c":[true,false,null]}}}}"""u8.ToArray(),
        };

        ByteFuzzer.Run(samples, seed: 2203, count: 4000, TimeSpan.FromMilliseconds(500), 64L << 20, input =>
        {
            // Decoding replaces invalid UTF-8 with U+FFFD, so any bytes become a string the reader
            // has to cope with.
            string text = System.Text.Encoding.UTF8.GetString(input);
            // The Try form must answer false for bad input; an exception from it is not caught
            // here. Whatever it does accept must also be writable again.
            if (JsonUtility.TryFromJson(text, out GiftList? gifts))
            {
                Assert.NotNull(JsonUtility.ToJson(gifts));
            }

            JsonUtility.TryFromJson(text, out Pairs? _);
            try
            {
                // Only the parse error is caught, so any other exception type leaves the callback.
                JsonUtility.FromJsonOverwrite(text, new GiftList());
            }
            catch (JsonParseException)
            {
                // The documented failure.
            }
        }, tokens: ByteFuzzer.JsonTokens);
    }
}
