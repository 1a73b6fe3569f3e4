/*
 * Feeds WebRequestDownload broken or odd HTTP answers and checks the error code and what is left
 * on disk. A test queues raw bytes with server.Next, runs a download into a folder that already
 * holds "the good file", then compares the target. A queued answer serves one request; once the
 * queue is empty the server answers honestly, which is how the follow-up downloads succeed.
 * TIMEOUT_TIME is static state that some tests lower and Dispose puts back.
 */
using System.Text;
using PetHouse.Content.Downloads;
using Xunit;
using Code = PetHouse.Content.Downloads.WebRequestDownload.ErrorCodeEnum;

namespace PetHouse.Tests.Content.Downloads;

/// <summary>Answers a content server should never give, written byte by byte by a loopback server.</summary>
public sealed class WebRequestDownloadAnswerTests : IDisposable
{
    /// <summary>
    /// The answer heads spell 6000 and 2500 out as text, so a change to Size or Cut has to be made
    /// there as well.
    /// </summary>
    private const int Size = 6000;
    private const int Cut = 2500;
    private readonly RawHttpServer server;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pethouse-answers-" + Guid.NewGuid().ToString("N"));

    public WebRequestDownloadAnswerTests()
    {
        var body = new byte[Size];
        // The fixed seed gives the same body on every run, so a failing byte comparison can be
        // repeated.
        new Random(5).NextBytes(body);
        server = new RawHttpServer(body);
        Directory.CreateDirectory(folder);
        // An old file stands at the target from the start, so a wrong replacement shows up as
        // changed content.
        File.WriteAllText(Target, "the good file");
    }

    public void Dispose()
    {
        // The time-out is static and would otherwise stay at 300 or 500 ms for tests that run
        // later.
        WebRequestDownload.TIMEOUT_TIME = WebRequestDownload.DefaultTimeout;
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string Target => Path.Combine(folder, "extra.bin");

    private WebRequestDownload Fetch(Action<WebRequestDownload>? during = null) => DownloadRig.Fetch(server.BaseUrl, folder, "extra.bin", during);

    private const string Ok = "HTTP/1.1 200 OK\r\nConnection: close\r\n";

    /// <summary>
    /// Each head leaves the body length missing, unreadable or contradictory. Where 2500 is one of
    /// two lengths, a reader that picked it would take the 2500 bytes sent for the whole file.
    /// </summary>
    public static TheoryData<string> LengthsThatCannotTellACut() => new()
    {
        Ok + "\r\n",
        Ok + "Content-Length: many\r\n\r\n",
        Ok + "Content-Length: -6000\r\n\r\n",
        Ok + "Content-Length: 6000\r\nContent-Length: 2500\r\n\r\n",
        Ok + "Content-Length: 2500\r\nContent-Length: 6000\r\n\r\n",
        Ok + "Content-Length: 2500, 6000\r\n\r\n",
    };

    [Theory]
    [MemberData(nameof(LengthsThatCannotTellACut))]
    public void AnAnswerClosedEarlyWithoutOneUsableLengthNeverReplacesTheFileAndIsFetchedAgain(string head)
    {
        server.Next(head, Cut);

        WebRequestDownload cut = Fetch();

        Assert.Equal(Code.DownloadError, cut.errorCode);
        Assert.Equal("the good file", File.ReadAllText(Target));

        // Nothing is queued any more, so this request gets the honest answer and the file must
        // arrive complete.
        WebRequestDownload again = Fetch();

        Assert.Equal(Code.None, again.errorCode);
        Assert.Equal(server.Body, File.ReadAllBytes(Target));
    }

    /// <summary>
    /// Sends the head, the first count bytes of body and the optional tail, then holds the
    /// connection open for the stall. The flush comes before the delay so that the client has the
    /// bytes while it waits. The server closes the connection when this returns, and disposing the
    /// server cancels a stall still running.
    /// </summary>
    private static Func<Stream, CancellationToken, Task> Write(string head, byte[] body, int count, TimeSpan stall = default, byte[]? tail = null) => async (stream, cancel) =>
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body.AsMemory(0, count), cancel);
        await stream.WriteAsync(tail ?? [], cancel);
        await stream.FlushAsync(cancel);
        await Task.Delay(stall, cancel);
    };

    /// <summary>
    /// Chunk sizes are hexadecimal on the wire: 2500 becomes "9c4" and 6000 becomes "1770".
    /// </summary>
    private static string Chunk(int count) => count.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n";

    /// <summary>
    /// The first column is also the key of the switch in the test. The two stall rows have no arm
    /// of their own and share the default one, so a misspelt key would silently turn into a stall.
    /// </summary>
    public static TheoryData<string, Code, bool> HostileAnswers() => new()
    {
        // what the server does                       result             the file arrives whole
        { "chunks without the last one", Code.DownloadError, false },
        { "chunks with the last one and no length", Code.None, true },
        { "no HTTP at all", Code.NoResponse, false },
        { "a 206 for part of the file to a plain request", Code.None, true },
        { "8 MiB more than the length", Code.None, true },
        { "a stall mid-body", Code.TimeOut, false },
        { "an abort during a stall", Code.Abort, false },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void AHostileAnswerEndsAsItShouldAndOnlyAWholeFileReplacesTheTarget(string what, Code expected, bool whole)
    {
        byte[] body = server.Body;
        // Half a second is far below the 10-second stall, so the stall row ends by time-out and
        // not by the server closing.
        WebRequestDownload.TIMEOUT_TIME = 500;
        // The partial 206 carries 2500 bytes yet its row expects the whole file, so the rest has
        // to come from a further, honest answer. In the 8 MiB row the target must equal the
        // 6000-byte body exactly, so nothing past the stated length may be written.
        server.Next(what switch
        {
            "chunks without the last one" => Write(Ok + "Transfer-Encoding: chunked\r\n\r\n" + Chunk(Cut), body, Cut, tail: "\r\n"u8.ToArray()),
            "chunks with the last one and no length" => Write(Ok + "Transfer-Encoding: chunked\r\n\r\n" + Chunk(Size), body, Size, tail: "\r\n0\r\n\r\n"u8.ToArray()),
            "no HTTP at all" => Write("SSH-2.0-OpenSSH\r\n\r\n", body, Cut),
            "a 206 for part of the file to a plain request" => Write("HTTP/1.1 206 Partial Content\r\nContent-Range: bytes 0-2499/6000\r\nContent-Length: 2500\r\nConnection: close\r\n\r\n", body, Cut),
            "8 MiB more than the length" => Write(Ok + "Content-Length: 6000\r\n\r\n", body, Size, tail: new byte[8 * 1024 * 1024]),
            _ => Write(Ok + "Content-Length: 6000\r\n\r\n", body, Cut, stall: TimeSpan.FromSeconds(10)),
        });

        WebRequestDownload download = Fetch(d =>
        {
            // Waiting for all 2500 bytes sent places the abort inside the stall, not before the
            // body has begun.
            if (what == "an abort during a stall" && d.completedSize >= Cut)
            {
                d.Abort();
            }
        });

        Assert.Equal(expected, download.errorCode);
        Assert.Equal(whole ? body : "the good file"u8.ToArray(), File.ReadAllBytes(Target));
    }

    public static TheoryData<string, bool> ChunkedAnswers() => new()
    {
        // what the second of two chunks does             the file arrives whole at once
        { "is one byte shorter than its size line", false },
        { "is one byte longer than its size line", false },
        { "ends its data with a bare LF", false },
        { "has a size line that is not a number", false },
        { "is followed by the last chunk without its closing line", false },
        { "carries an extension, and a trailer follows", true },
    };

    /// <summary>
    /// A chunk that does not match its size line is a cut: the target stays, only bytes of whole
    /// chunks are kept, and the resume that follows makes exactly the server's file.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChunkedAnswers))]
    public void AChunkThatDoesNotMatchItsSizeLineIsACutNeverData(string what, bool whole)
    {
        byte[] body = server.Body;
        // This is the same moment as RawHttpServer.Modified, so a later request that gives it as
        // If-Modified-Since is answered with 304 and the kept bytes can be resumed.
        var wire = new List<byte>(Encoding.ASCII.GetBytes(Ok + "Last-Modified: Sun, 01 Jun 2025 12:00:00 GMT\r\nTransfer-Encoding: chunked\r\n\r\n"));
        void Text(string text) => wire.AddRange(Encoding.ASCII.GetBytes(text));
        void Data(int from, int to) => wire.AddRange(body[from..to]);
        // The first chunk is correct in every case, which makes 3000 bytes the least that must be
        // kept.
        Text(Chunk(3000));
        Data(0, 3000);
        Text("\r\n");
        switch (what)
        {
            case "is one byte shorter than its size line":
                // The size line promises 3000 bytes but 2999 follow, so the CR is counted as data
                // and the chunk's end is not where it should be.
                Text(Chunk(3000));
                Data(3000, 5999);
                Text("\r\n0\r\n\r\n");
                break;
            case "is one byte longer than its size line":
                // Here 2999 is promised and 3000 are sent, so the last body byte stands where the
                // CR belongs.
                Text(Chunk(2999));
                Data(3000, 6000);
                Text("\r\n0\r\n\r\n");
                break;
            case "ends its data with a bare LF":
                Text(Chunk(3000));
                Data(3000, 6000);
                Text("\n0\r\n\r\n");
                break;
            case "has a size line that is not a number":
                Text("g0\r\n");
                Data(3000, 6000);
                Text("\r\n0\r\n\r\n");
                break;
            case "is followed by the last chunk without its closing line":
                // All 6000 bytes arrive in whole chunks, but the blank line that ends a chunked
                // body is missing, so the answer still counts as cut.
                Text(Chunk(3000));
                Data(3000, 6000);
                Text("\r\n0\r\n");
                break;
            default:
                // "bb8" is 3000 in hexadecimal; the text after the semicolon and the X-Sum trailer
                // are legal and must not end up in the file.
                Text("bb8 ; part=two\r\n");
                Data(3000, 6000);
                Text("\r\n0\r\nX-Sum: 1\r\n\r\n");
                break;
        }

        byte[] answer = [.. wire];
        server.Next((stream, cancel) => stream.WriteAsync(answer, cancel).AsTask());

        WebRequestDownload download = Fetch();

        Assert.Equal(whole ? Code.None : Code.DownloadError, download.errorCode);
        Assert.Equal(whole ? body : "the good file"u8.ToArray(), File.ReadAllBytes(Target));
        if (!whole)
        {
            // The temporary file ends with a fixed-size trailer for the modification time; it is
            // sliced off to leave the body bytes.
            byte[] kept = File.ReadAllBytes(Target + WebRequestDownload.TEMP_EXTENSION_NAME)[..^WebRequestDownload.FILE_LAST_MODIFIED_SIZE];
            Assert.Equal(body[..kept.Length], kept);
            // A bad second chunk leaves exactly 3000 bytes. With just the closing line missing,
            // the second chunk is whole, so up to 6000 may be kept.
            Assert.InRange(kept.Length, 3000, what.StartsWith("is followed", StringComparison.Ordinal) ? 6000 : 3000);

            Assert.Equal(Code.None, Fetch().errorCode);
            Assert.Equal(body, File.ReadAllBytes(Target));
        }
    }

    [Fact]
    public void A206FromByteZeroToAPlainRequestStartsTheFileAfreshInsteadOfAfterTheKeptBytes()
    {
        // Leaves 2500 bytes in the temporary file. Adding the next answer's 6000 after them would
        // give 8500 bytes instead of the server's file.
        server.Next(Ok + "Content-Length: 6000\r\n\r\n", Cut);
        Assert.Equal(Code.DownloadError, Fetch().errorCode);
        server.Next("HTTP/1.1 206 Partial Content\r\nContent-Range: bytes 0-5999/6000\r\nContent-Length: 6000\r\nConnection: close\r\n\r\n", Size);

        Assert.Equal(Code.None, Fetch().errorCode);

        Assert.Equal(server.Body, File.ReadAllBytes(Target));
        // Heads[1] is the second download's first request, the one the 206 answered.
        Assert.Contains("If-Modified-Since", server.Heads[1], StringComparison.Ordinal);
    }

    [Fact]
    public void MutatedAnswersEndWithinBudgetAndOnlyASuccessReplacesTheTarget()
    {
        WebRequestDownload.TIMEOUT_TIME = 300;
        // 600 bytes match the lengths written in the seeds, including the chunk size 258, which is
        // hexadecimal for 600.
        byte[] body = server.Body.AsSpan(0, 600).ToArray();
        byte[][] seeds =
        [
            [.. Encoding.ASCII.GetBytes(Ok + "Content-Length: 600\r\nLast-Modified: Sun, 01 Jun 2025 12:00:00 GMT\r\n\r\n"), .. body],
            [.. Encoding.ASCII.GetBytes(Ok + "Transfer-Encoding: chunked\r\n\r\n258\r\n"), .. body, .. "\r\n0\r\n\r\n"u8.ToArray()],
            [.. Encoding.ASCII.GetBytes("HTTP/1.1 206 Partial Content\r\nContent-Range: bytes 0-599/600\r\nContent-Length: 600\r\nConnection: close\r\n\r\n"), .. body],
        ];
        string[] tokens = ["\r\n", "Content-Length: ", "Content-Range: bytes ", "Transfer-Encoding: chunked\r\n", "-1", "99999999999999999999", ", ", "HTTP/1.1 304 Not Modified\r\n", "0\r\n\r\n"];
        Engine.Testing.ByteFuzzer.Run(seeds, seed: 120, count: 150, TimeSpan.FromSeconds(3), 64L << 20, answer =>
        {
            // Resetting both files makes the rounds independent; kept bytes from one would change
            // what the next one requests.
            File.WriteAllText(Target, "the good file");
            File.Delete(Target + WebRequestDownload.TEMP_EXTENSION_NAME);
            server.Next((stream, cancel) => stream.WriteAsync(answer, cancel).AsTask());
            var download = new WebRequestDownload(server.BaseUrl);
            download.Start(folder, "extra.bin", null, null);
            Assert.True(SpinWait.SpinUntil(() => download.isDone, TimeSpan.FromSeconds(3)));
            // Success is not compared with a body, because a mutated answer can still be valid
            // with other bytes, and a follow-up request gets the server's 6000-byte body.
            if (download.errorCode != Code.None)
            {
                Assert.Equal("the good file", File.ReadAllText(Target));
            }
        }, tokens: tokens);
    }
}
