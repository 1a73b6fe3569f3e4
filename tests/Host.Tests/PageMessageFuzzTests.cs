/*
 * Feeds malformed page events straight to `PageServer.HandleMessage`, without a browser or a
 * socket. One test sends fixed bad shapes, each to a new server; the other sends 4000 mutated
 * seeds to a single server, so state left by one event carries into the next. An exception that
 * escapes the handler fails either test.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Host.Tests;

/// <summary>Mutated page events: each is taken or dropped with a line, never thrown out of the socket.</summary>
[Collection(InProcess.Name)]
public sealed class PageMessageFuzzTests
{
    /// <summary>
    /// Well-formed starting points, so that a few edits give messages that are nearly right and get
    /// past the first checks.
    /// </summary>
    private static readonly string[] Seeds =
    {
        "{\"t\":\"down\",\"id\":1,\"x\":10.5,\"y\":20}",
        "{\"t\":\"move\",\"id\":1,\"x\":11,\"y\":21}",
        "{\"t\":\"up\",\"id\":1,\"x\":12,\"y\":22}",
        "{\"t\":\"cancel\",\"id\":2,\"x\":0,\"y\":0}",
        "{\"t\":\"key\",\"key\":\"Escape\"}",
        "{\"t\":\"visible\",\"v\":false}",
    };

    /// <summary>Shapes that look risky or once threw: a root that is no object, numbers out of range, deep nesting.</summary>
    public static TheoryData<string> Fixed => new()
    {
        "[]", "3", "null", "\"down\"", "{\"t\":null}", "{\"t\":5}",
        "{\"t\":\"down\",\"id\":99999999999,\"x\":1,\"y\":1}",
        "{\"t\":\"down\",\"id\":1,\"x\":1e39,\"y\":1}",
        "{\"t\":\"down\",\"id\":1.5,\"x\":1,\"y\":1}",
        "{\"t\":\"visible\",\"v\":\"no\"}",
        "{\"t\":\"key\",\"key\":[]}",
        new string('[', 5000) + new string(']', 5000),

        // Found by the mutator: half of a surrogate pair is no text JSON can read.
        "{\"t\":\"key\",\"key\":\"\ud83d\"}",
    };

    [Theory]
    [MemberData(nameof(Fixed))]
    public void AKnownBadEventIsDropped(string message) => NewServer().HandleMessage(message);

    [Fact]
    public void ThousandsOfMutatedEventsNeverThrowAndEachIsHandledQuickly()
    {
        PageServer server = NewServer();
        // The fixed seed repeats the same messages in the same order, so a failure can be
        // reproduced.
        var random = new Random(2202);
        var slowest = TimeSpan.Zero;
        for (int i = 0; i < 4000; i++)
        {
            string message = Mutate(Seeds[random.Next(Seeds.Length)], random);
            var clock = Stopwatch.StartNew();
            server.HandleMessage(message);
            slowest = clock.Elapsed > slowest ? clock.Elapsed : slowest;
        }

        // Judges the single slowest event, since an average over 4000 would hide it.
        Assert.True(slowest < TimeSpan.FromMilliseconds(200), $"slowest event took {slowest}");
    }

    private static PageServer NewServer()
    {
        var options = new HostOptions { Headless = true };
        return new PageServer(options, new GameLoop(options, _ => { }), new FrameHub());
    }

    /// <summary>
    /// Applies one to five random edits, each to the result of the one before.
    /// </summary>
    private static string Mutate(string seed, Random random)
    {
        var text = new StringBuilder(seed);
        // Picked from by single `char`, so an insertion can be half of the surrogate pair.
        const string fragments = "{}[]\":,.-+e0123456789 \\\u00e9\ud83d\ude00nulltruefalse";
        for (int n = random.Next(1, 6); n > 0; n--)
        {
            // `at` may equal the length, which suits insertion; deleting and overwriting then fall
            // through to the default case.
            int at = random.Next(text.Length + 1);
            switch (random.Next(4))
            {
                case 0 when text.Length > 0 && at < text.Length:
                    text.Remove(at, 1);
                    break;
                case 1:
                    text.Insert(at, fragments[random.Next(fragments.Length)]);
                    break;
                case 2 when at < text.Length:
                    // The upper bound is exclusive, so this writes printable ASCII from 0x20 to
                    // 0x7E.
                    text[at] = (char)random.Next(0x20, 0x7F);
                    break;
                default:
                    // Repeats up to 15 leading characters at `at`; `Math.Min` keeps the copy
                    // within a shorter text.
                    text.Insert(at, text.ToString(0, Math.Min(text.Length, random.Next(1, 16))));
                    break;
            }
        }

        return text.ToString();
    }
}
