/*
 * Walks a text one character at a time with a single step of pushback, and turns it into JSON
 * values. Next moves forward, Back makes the following Next repeat the last character, and
 * NextClean, NextString and NextTo are built on Next. NextValue picks the kind of value from its
 * first character and, for brackets, hands this same tokener to a JSONObject or JSONArray
 * constructor, which calls NextValue again for its elements. Character 0 stands for the end of the
 * text throughout.
 */
using System.Globalization;
using System.Text;

namespace json;

/// <summary>Reads characters and JSON values from a text, leniently (see <see cref="JSONObject"/>).</summary>
public sealed class JSONTokener
{
    private const string ValueStoppers = ",:]}/\\\"[{;=#";

    // The whole input is read up front: the callers parse short server answers, and a text
    // buffer makes stepping back and skipping ahead exact.
    private readonly string text;
    /// <summary>
    /// Next unread character in the text. Back leaves it alone and sets useLastChar instead.
    /// </summary>
    private int position;
    /// <summary>
    /// Characters consumed so far, for error messages; unlike position it goes down by one on Back.
    /// </summary>
    private int index;
    private char lastChar;
    private bool useLastChar;
    private bool hasRead;
    private int depth;

    /// <summary>Deepest nesting of objects and arrays read; deeper text would overflow the stack.</summary>
    public const int MaxDepth = 512;

    public JSONTokener(TextReader reader)
    {
        try
        {
            text = reader.ReadToEnd();
        }
        catch (IOException e)
        {
            throw new JSONException("IOException;" + e.Message, e);
        }
    }

    public JSONTokener(string s)
        : this(new StringReader(s ?? string.Empty))
    {
    }

    public void Back()
    {
        // One character is remembered, so a second Back in a row, or one before the first read,
        // throws.
        if (useLastChar || !hasRead)
        {
            throw new JSONException("Stepping back two steps is not supported");
        }

        // Next did not count the end of the text, so stepping back from it must not lower index.
        if (lastChar != 0)
        {
            index--;
        }

        useLastChar = true;
    }

    public static int Dehexchar(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };

    public bool More()
    {
        char next = Next();
        if (next == 0)
        {
            return false;
        }

        Back();
        return true;
    }

    public char Next()
    {
        if (useLastChar)
        {
            useLastChar = false;
            if (lastChar != 0)
            {
                index++;
            }

            return lastChar;
        }

        hasRead = true;
        // A 0 character inside the text ends it as well. position does not move here, so further
        // calls keep returning 0.
        if (position >= text.Length || text[position] == 0)
        {
            lastChar = (char)0;
            return lastChar;
        }

        lastChar = text[position++];
        index++;
        return lastChar;
    }

    public char next(char c)
    {
        char n = Next();
        if (n != c)
        {
            throw SyntaxError("Expected '" + c + "' and instead saw '" + n + "'");
        }

        return n;
    }

    public string Next(int n)
    {
        var sb = new StringBuilder(n);
        for (int i = 0; i < n; i++)
        {
            char c = Next();
            if (c == 0)
            {
                throw SyntaxError("Substring bounds error");
            }

            sb.Append(c);
        }

        return sb.ToString();
    }

    /// <summary>The next character above a space, or 0 at the end.</summary>
    public char NextClean()
    {
        while (true)
        {
            char c = Next();
            if (c == 0 || c > ' ')
            {
                return c;
            }
        }
    }

    /// <summary>
    /// Expects the opening quote to be consumed already, and consumes the closing one. The other
    /// kind of quote is ordinary text inside, and a raw line break is an error.
    /// </summary>
    public string NextString(char quote)
    {
        var sb = new StringBuilder();
        while (true)
        {
            char c = Next();
            switch (c)
            {
                case (char)0:
                case '\n':
                case '\r':
                    throw SyntaxError("Unterminated string");
                case '\\':
                    c = Next();
                    switch (c)
                    {
                        case 'b': sb.Append('\b'); break;
                        case 't': sb.Append('\t'); break;
                        case 'n': sb.Append('\n'); break;
                        case 'f': sb.Append('\f'); break;
                        case 'r': sb.Append('\r'); break;
                        case 'u':
                            // Four hexadecimal digits become one UTF-16 unit: 0041 gives 'A'. A
                            // character beyond U+FFFF takes two such escapes.
                            string hex = Next(4);
                            if (!int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
                            {
                                throw SyntaxError("Illegal escape.");
                            }

                            sb.Append((char)code);
                            break;
                        case '"':
                        case '\'':
                        case '/':
                        case '\\':
                            sb.Append(c);
                            break;
                        default:
                            throw SyntaxError("Illegal escape.");
                    }

                    break;
                default:
                    if (c == quote)
                    {
                        return sb.ToString();
                    }

                    sb.Append(c);
                    break;
            }
        }
    }

    public string NextTo(char delimiter) => NextTo(c => c == delimiter);

    public string NextTo(string delimiters) => NextTo(c => delimiters.Contains(c));

    private string NextTo(Func<char, bool> isDelimiter)
    {
        var sb = new StringBuilder();
        while (true)
        {
            char c = Next();
            // The delimiter or line break stays unread for the caller.
            if (isDelimiter(c) || c == 0 || c == '\n' || c == '\r')
            {
                if (c != 0)
                {
                    Back();
                }

                return sb.ToString().Trim();
            }

            sb.Append(c);
        }
    }

    /// <summary>Skips to <paramref name="to"/> and leaves it unread; when it never comes, nothing is skipped and 0 is returned.</summary>
    public char SkipTo(char to)
    {
        // The read state is saved, pending pushback included, so that a failed search can put the
        // reader back where it was.
        int savedPosition = position, savedIndex = index;
        char savedLast = lastChar;
        bool savedUse = useLastChar;
        while (true)
        {
            char c = Next();
            if (c == 0)
            {
                position = savedPosition;
                index = savedIndex;
                lastChar = savedLast;
                useLastChar = savedUse;
                return (char)0;
            }

            if (c == to)
            {
                Back();
                return c;
            }
        }
    }

    /// <summary>
    /// Builds the exception for the caller to throw. For "{a 1}" the missing colon is noticed at
    /// '}', so the message ends in "at character 5".
    /// </summary>
    public JSONException SyntaxError(string message) => new(message + " at character " + index);

    public object NextValue()
    {
        char c = NextClean();
        switch (c)
        {
            case '"':
            case '\'':
                return NextString(c);
            case '[':
            case '(':
            case '{':
                // depth counts brackets opened through NextValue, so an outermost object read by
                // its own constructor is not included. The finally below keeps the count right
                // after a failure.
                if (depth >= MaxDepth)
                {
                    throw SyntaxError("Nesting deeper than " + MaxDepth);
                }

                // The constructors check the opening bracket themselves, so it must be unread.
                Back();
                depth++;
                try
                {
                    return c == '{' ? new JSONObject(this) : new JSONArray(this);
                }
                finally
                {
                    depth--;
                }
        }

        var sb = new StringBuilder();
        // Spaces inside are kept and outer ones trimmed, so "a b ," yields "a b". The character
        // that ended the value is put back, because the caller needs it as separator or closing
        // bracket.
        while (c >= ' ' && !ValueStoppers.Contains(c))
        {
            sb.Append(c);
            c = Next();
        }

        Back();
        string s = sb.ToString().Trim();
        if (s.Length == 0)
        {
            throw SyntaxError("Missing value");
        }

        return JSONObject.StringToValue(s);
    }

    public override string ToString() => " at character " + index;
}
