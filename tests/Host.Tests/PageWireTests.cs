/*
 * Compares two flat tables of dotted names, one read out of picture.js and one gathered from the
 * host's constants by reflection. HostTable takes the encoder's numbers through EncoderNames and
 * derives the shader and message names with Upper; PageTable hands the script to Read, whose
 * TableReader walks the PageWire literal. Numbers are held as long on both sides, so boxed values
 * compare equal. The remaining tests check that the name list is complete, that shader kinds fit
 * their bits, and that the reader refuses what it cannot parse.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Xunit;

namespace Host.Tests;

/// <summary>
/// The page's table of the wire format (PageWire in wwwroot/picture.js) against the host's constants:
/// every entry has the host's value, and every constant the host writes has its entry.
/// </summary>
public sealed partial class PageWireTests
{
    /// <summary>The page's name of each of the encoder's numbers; shader kinds and message kinds are named by rule.</summary>
    private static readonly (string Page, string Encoder)[] EncoderNames =
    [
        ("MESSAGE.FRAME", nameof(PictureEncoder.FrameMessage)),
        ("MESSAGE.TEXTURE", nameof(PictureEncoder.TextureMessage)),
        ("MESSAGE.DROP", nameof(PictureEncoder.DropMessage)),
        ("MESSAGE.PACKED_TEXTURE", nameof(PictureEncoder.PackedTextureMessage)),
        ("PACKED_REPEAT", nameof(PictureEncoder.PackedRepeat)),
        ("WHITE_TEXTURE", nameof(PictureEncoder.WhiteTexture)),
        ("TEXTURE_HEADER", nameof(PictureEncoder.TextureHeader)),
        ("OP.CLEAR", nameof(PictureEncoder.OpClear)),
        ("OP.QUAD", nameof(PictureEncoder.OpQuad)),
        ("OP.MESH", nameof(PictureEncoder.OpMesh)),
        ("FLAG.POINT_FILTER", nameof(PictureEncoder.PointFilter)),
        ("FLAG.REPEAT", nameof(PictureEncoder.Repeat)),
        ("FLAG.ROUNDED", nameof(PictureEncoder.Rounded)),
        ("FLAG.EXTRA", nameof(PictureEncoder.Extra)),
        ("FLAG.VERTEX_COLOURS", nameof(PictureEncoder.VertexColours)),
        ("FLAG.STILL", nameof(PictureEncoder.Still)),
        ("SHADER_SHIFT", nameof(PictureEncoder.ShaderShift)),
        ("SHADER_MASK", nameof(PictureEncoder.ShaderMask)),
    ];

    [Fact]
    public void ThePagesTableHoldsExactlyTheHostsWireFormat()
    {
        Dictionary<string, object> page = PageTable();
        Dictionary<string, object> host = HostTable();

        // Each check turns the offending names into sentences and expects none, so a failure says
        // which entries are wrong. Missing names, surplus names and differing values are checked
        // in turn.
        Assert.Empty(host.Keys.Except(page.Keys).Select(k => $"{k} (host: {host[k]}) has no entry in the page's table"));
        Assert.Empty(page.Keys.Except(host.Keys).Select(k => $"{k} (page: {page[k]}) is nothing the host writes"));
        Assert.Empty(host.Keys.Intersect(page.Keys).Where(k => !Equals(host[k], page[k])).Select(k => $"{k}: host {host[k]}, page {page[k]}"));
    }

    /// <summary>
    /// Guards EncoderNames itself: a constant added to the encoder but not listed there would be
    /// absent from HostTable, and the table comparison would not notice it.
    /// </summary>
    [Fact]
    public void EveryNumberTheEncoderWritesHasAPageNameAndEveryShaderKindFitsItsBits()
    {
        // IsLiteral keeps const fields and leaves out static readonly ones; texts are not numbers
        // on the wire and are skipped.
        string[] constants = typeof(PictureEncoder).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType != typeof(string))
            .Select(f => f.Name)
            .ToArray();
        Assert.Empty(constants.Except(EncoderNames.Select(n => n.Encoder)));

        // A kind must survive the mask unchanged. Were the mask 7, a kind of 8 would come out as
        // 0.
        Assert.All(Enum.GetValues<PictureEncoder.ShaderKind>(), kind => Assert.Equal((uint)kind, (uint)kind & PictureEncoder.ShaderMask));
        // The shifted shader bits must not overlap any of these flags, or setting a flag would
        // change the shader kind. A new flag has to be added to this list.
        Assert.Equal(0u, (PictureEncoder.ShaderMask << PictureEncoder.ShaderShift) & (PictureEncoder.PointFilter | PictureEncoder.Repeat | PictureEncoder.Rounded | PictureEncoder.Extra | PictureEncoder.VertexColours | PictureEncoder.Still));
    }

    /// <summary>
    /// In the first case 1 &lt;&lt; 9 is read as 512 and C gets the prefix "B."; in the second,
    /// notes before a name and after a comma are passed over, and so are the trailing commas.
    /// </summary>
    [Theory]
    [InlineData("A: 1, B: { C: 1 << 9, D: 'x' },", "A=1 B.C=512 B.D=x")]
    [InlineData("// a note\n  E: {\n    F: 0, // why\n  },", "E.F=0")]
    public void TheTablesReaderTakesTheFormsTheTableIsWrittenIn(string body, string expected)
    {
        string read = string.Join(" ", Read("window.PageWire = Object.freeze({\n" + body + "\n});\n").Select(e => e.Key + "=" + e.Value));
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// The sum stops at '+', where a comma or brace is due; the bare B is neither a number nor a
    /// quoted text; the second A finds its name taken.
    /// </summary>
    [Theory]
    [InlineData("A: 1 + 2,")]
    [InlineData("A: B,")]
    [InlineData("A: 'x', A: 'y',")]
    public void ATableEntryTheReaderCannotTakeFailsInsteadOfBeingSkipped(string body) =>
        Assert.ThrowsAny<FormatException>(() => Read("window.PageWire = Object.freeze({\n" + body + "\n});\n"));

    private static Dictionary<string, object> HostTable()
    {
        // The constants may be of different integer types, and a boxed uint never equals a boxed
        // long, so each is converted to long. A page name listed twice makes ToDictionary throw.
        var table = EncoderNames.ToDictionary(
            n => n.Page,
            n => (object)Convert.ToInt64(typeof(PictureEncoder).GetField(n.Encoder)!.GetRawConstantValue(), CultureInfo.InvariantCulture));
        foreach (PictureEncoder.ShaderKind kind in Enum.GetValues<PictureEncoder.ShaderKind>())
        {
            table["SHADER." + Upper(kind.ToString())] = (long)kind;
        }

        table["TAG"] = PageMessages.Tag;
        foreach ((string group, Type kinds) in new[] { ("TO_HOST", typeof(PageMessages.ToHost)), ("TO_PAGE", typeof(PageMessages.ToPage)), ("SOUND_OP", typeof(PageMessages.SoundOp)) })
        {
            foreach (FieldInfo field in kinds.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            {
                // These groups hold texts: a const of another type would fail the cast here.
                table[group + "." + Upper(field.Name)] = (string)field.GetRawConstantValue()!;
            }
        }

        return table;
    }

    /// <summary>
    /// "PackedTexture" becomes "PACKED_TEXTURE". A run of capitals is not split, so "HTTPServer"
    /// would become "HTTPSERVER".
    /// </summary>
    private static string Upper(string pascal) => Words().Replace(pascal, "_").ToUpperInvariant();

    /// <summary>
    /// Matches the empty place between a small letter or digit and a capital, so the replacement
    /// adds an underscore and loses no letter.
    /// </summary>
    [GeneratedRegex("(?<=[a-z0-9])(?=[A-Z])")]
    private static partial Regex Words();

    private static Dictionary<string, object> PageTable() =>
        Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "wwwroot", "picture.js")));

    /// <summary>
    /// The entries of the page's <c>window.PageWire = Object.freeze({ ... });</c> by their dotted
    /// names: numbers (also as <c>1 &lt;&lt; n</c>), quoted texts and nested tables; anything else is refused.
    /// </summary>
    private static Dictionary<string, object> Read(string script)
    {
        // Ends just before the brace, which the reader's first Expect takes. Reading stops at the
        // matching close, so the rest of the script is not parsed.
        const string Opening = "window.PageWire = Object.freeze(";
        int start = script.IndexOf(Opening, StringComparison.Ordinal);
        if (start < 0)
        {
            throw new FormatException("the page script has no PageWire table");
        }

        var reader = new TableReader(script, start + Opening.Length);
        var entries = new Dictionary<string, object>();
        reader.Table("", entries);
        return entries;
    }

    /// <summary>
    /// A small recursive reader. The captured parameter "at" is its one cursor, shared by all the
    /// methods: each leaves it just past what it took, so the order of calls matters.
    /// </summary>
    private sealed class TableReader(string text, int at)
    {
        public void Table(string prefix, Dictionary<string, object> entries)
        {
            Expect('{');
            while (true)
            {
                Skip();
                // Checked at the top of each round, so an empty table and a comma after the last
                // entry are both accepted.
                if (Peek() == '}')
                {
                    at++;
                    return;
                }

                string name = Name();
                Expect(':');
                Skip();
                if (Peek() == '{')
                {
                    // The nested table writes into the same dictionary under a longer prefix,
                    // which keeps the result flat.
                    Table(prefix + name + ".", entries);
                }
                else if (!entries.TryAdd(prefix + name, Value()))
                {
                    throw Fault($"{prefix}{name} twice");
                }

                Skip();
                if (Peek() == ',')
                {
                    at++;
                }
                else if (Peek() != '}')
                {
                    // Whatever a value leaves unread is caught here, such as the "+ 2" of "1 + 2".
                    throw Fault("a ',' or '}'");
                }
            }
        }

        private object Value()
        {
            if (Peek() == '\'')
            {
                // The text runs to the next single quote and is taken as written; escapes are not
                // interpreted.
                int end = text.IndexOf('\'', at + 1);
                string value = text[(at + 1)..end];
                at = end + 1;
                return value;
            }

            long number = Number();
            Skip();
            if (text.AsSpan(at).StartsWith("<<"))
            {
                at += 2;
                Skip();
                // Takes one shift at most: 1 << 9 gives 512. A further operator is left for Table
                // to refuse.
                number <<= (int)Number();
            }

            return number;
        }

        /// <summary>
        /// Reads plain decimal digits only. Of 0x10 it would take the 0 and leave the x, which
        /// Table then refuses.
        /// </summary>
        private long Number()
        {
            int begin = at;
            while (at < text.Length && char.IsAsciiDigit(text[at]))
            {
                at++;
            }

            return at > begin ? long.Parse(text[begin..at], CultureInfo.InvariantCulture) : throw Fault("a number or a quoted text");
        }

        private string Name()
        {
            int begin = at;
            while (at < text.Length && (char.IsAsciiLetterOrDigit(text[at]) || text[at] == '_'))
            {
                at++;
            }

            return at > begin ? text[begin..at] : throw Fault("a name");
        }

        private void Expect(char c)
        {
            Skip();
            if (Peek() != c)
            {
                throw Fault($"'{c}'");
            }

            at++;
        }

        /// <summary>
        /// The zero character at the end of the text matches nothing the callers look for, so a
        /// table cut short ends in a Fault and not in an endless loop.
        /// </summary>
        private char Peek() => at < text.Length ? text[at] : '\0';

        // Spaces, line ends and line comments.
        private void Skip()
        {
            while (at < text.Length)
            {
                if (char.IsWhiteSpace(text[at]))
                {
                    at++;
                }
                else if (text.AsSpan(at).StartsWith("//"))
                {
                    int end = text.IndexOf('\n', at);
                    // Stops on the line end, which the next round skips as white space. A note on
                    // the last line runs to the end of the text.
                    at = end < 0 ? text.Length : end;
                }
                else
                {
                    return;
                }
            }
        }

        /// <summary>
        /// Returns the exception for the caller to throw, which lets it stand in a conditional
        /// expression. The excerpt is at most 30 characters, and empty at the end of the text.
        /// </summary>
        private FormatException Fault(string wanted) =>
            new($"PageWire table: {wanted} expected at \"{text.Substring(at, Math.Min(30, text.Length - at))}\"");
    }
}
