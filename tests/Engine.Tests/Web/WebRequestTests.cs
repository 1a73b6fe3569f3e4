/*
 * Tests the engine's WebRequest against a real loopback server, local files and a canned handler.
 * A request is sent on the test thread, the network works in the background, and completion shows
 * only as frames are stepped, so most tests go through Run or StepUntil. The server's queues and
 * completion sources tell what really arrived or was given up. SendBlocking is the exception, as
 * it waits without the test stepping frames.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Testing;
using Engine.Timing;
using Engine.Web;
using Xunit;
using WebRequest = Engine.Web.WebRequest;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// An upper limit for a wait that should succeed, generous enough for a slow machine; a passing
    /// test doesn't use it up.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly LoopbackServer server = new();
    private readonly EngineHarness game = EngineHarness.Start();

    /// <summary>
    /// Gives the engine an empty scene to run, as these tests need frames but no objects.
    /// </summary>
    public WebRequestTests() => game.BuildScene("S", _ => { });

    public void Dispose()
    {
        // The engine goes first, so its requests are ended before the server they talk to is
        // stopped.
        game.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until the condition holds, giving the network real time between frames.</summary>
    private bool StepUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before each step, so one that already holds costs no frame, and
        // when true is returned no frame has run since it came to hold.
        while (!condition())
        {
            if (watch.Elapsed > Patience)
            {
                return false;
            }

            game.Step();
            // Frames without a pause would race ahead of the network and burn the processor while
            // waiting.
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>
    /// Sends the request and steps until it is done, with or without an error. Only a request that
    /// never ends fails here, so callers check Error themselves.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        Assert.True(StepUntil(() => request.IsDone), $"{request} did not finish");
        return request;
    }

    [Fact]
    public void AGetDeliversCodeBodyAndHeadersOnTheMainThreadDuringAFrame()
    {
        var request = WebRequest.Get(server.Url("/hello"));
        WebRequestOperation op = request.Send();
        (bool MainThread, int Frame)? completion = null;
        op.Completed += _ => completion = (MainThread.IsCurrent, Time.FrameCount);
        // However fast the server is, the request can't be done yet, because no frame has run
        // since Send.
        Assert.False(request.IsDone);
        Assert.Equal(0f, op.Progress);

        int framesBefore = Time.FrameCount;
        Assert.True(StepUntil(() => request.IsDone));

        // StepUntil stops right after the frame that finished the request, so the frame noted by
        // the callback must equal the current count. The flag shows that the callback ran on the
        // main thread.
        Assert.Equal((true, Time.FrameCount), completion);
        Assert.True(completion!.Value.Frame > framesBefore);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hi 小猫", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("hi 小猫"), request.Bytes);
        // The server sent "X-Test"; the lower case lookup shows that case doesn't matter in header
        // names.
        Assert.Equal("yes", request.GetResponseHeader("x-test"));
        Assert.Equal("text/plain; charset=utf-8", request.ResponseHeaders["Content-Type"]);
        Assert.Null(request.GetResponseHeader("X-Absent"));
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(1f, op.Progress);
    }

    [Theory]
    [InlineData("/hello", "HI 小猫", false)]
    [InlineData("/status/404", null, false)]
    [InlineData("/hello", null, true)]
    public void APreparationRunsOffTheEngineThreadOnlyForAGoodAnswerAndItsFailureIsKept(string path, string? made, bool throws)
    {
        var request = WebRequest.Get(server.Url(path));
        int? preparedOn = null;
        request.Send(text =>
        {
            // Noted before the possible throw, so the thread is known in the failing case too.
            preparedOn = Environment.CurrentManagedThreadId;
            return throws ? throw new FormatException("bad reply") : text.ToUpperInvariant();
        });
        Assert.True(StepUntil(() => request.IsDone));

        Assert.Equal(made, request.Prepared);
        Assert.Equal(throws ? "bad reply" : null, request.PrepareError?.Message);
        // The preparation ran exactly when the request had no error: for both /hello cases, but
        // not for the 404. Its own exception lands in PrepareError and leaves Error null.
        Assert.Equal(request.Error is null, preparedOn is not null);
        // Thread ids are positive, so -1 stands for "never ran" and lets the 404 case pass.
        Assert.NotEqual(Environment.CurrentManagedThreadId, preparedOn ?? -1);
        // The reply text stays as received, whether the preparation changed it, threw or was
        // skipped.
        Assert.Equal(path == "/hello" ? "hi 小猫" : "nope", request.Text);
    }

    [Theory]
    [InlineData(400, "400 Bad Request")]
    [InlineData(404, "404 Not Found")]
    [InlineData(500, "500 Internal Server Error")]
    [InlineData(503, "503 Service Unavailable")]
    public void AnErrorStatusIsAnHttpErrorWithCodeAndReasonPhrase(int code, string error)
    {
        // The body of an error reply is still delivered, and Error is made of the code and its
        // reason phrase.
        WebRequest request = Run(WebRequest.Get(server.Url($"/status/{code}")));

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(error, request.Error);
        Assert.Equal("nope", request.Text);
    }

    [Fact]
    public void AStatusBelow400IsNoError()
    {
        WebRequest request = Run(WebRequest.Get(server.Url("/status/204")));

        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal(204, request.ResponseCode);
    }

    [Fact]
    public void ARequestThatTakesTooLongEndsAsATimeout()
    {
        // /slow never answers, so only the timeout can end this request, and the response code
        // stays 0.
        var request = WebRequest.Get(server.Url("/slow"));
        request.Timeout = 1;

        Run(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(0, request.ResponseCode);
        // Timing out must also close the connection, which the server notices a little later.
        Assert.True(StepUntil(() => server.SlowAbandoned.Task.IsCompleted));
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, false)]
    [InlineData(5, WebRequest.DefaultRedirectLimit, true)]
    public void RedirectsAreFollowedUpToTheLimit(int hops, int limit, bool arrives)
    {
        // The limit counts redirects followed, not requests. With 3 hops and a limit of 2 the
        // client asks for /redirect/3, /2 and /1, which makes limit + 1 = 3 requests, and gives up
        // at the third redirect. With a limit of 0 the first redirect already ends it.
        var request = WebRequest.Get(server.Url($"/redirect/{hops}"));
        request.RedirectLimit = limit;

        Run(request);

        if (arrives)
        {
            Assert.Null(request.Error);
            Assert.Equal(200, request.ResponseCode);
            Assert.StartsWith("landed", request.Text);
            Assert.Equal(hops + 1, server.Requests.Count(r => r.StartsWith("GET /redirect/", StringComparison.Ordinal)));
        }
        else
        {
            Assert.True(request.IsNetworkError);
            Assert.Equal("Redirect limit exceeded", request.Error);
            Assert.Equal(limit + 1, server.Requests.Count);
        }
    }

    [Fact]
    public void ARedirectToALocalFileIsRefused()
    {
        // A file address is readable when asked for directly, as FileUrisAreReadFromDisk shows,
        // but a server must not be able to steer a request to one.
        WebRequest request = Run(WebRequest.Get(server.Url("/to-file")));

        Assert.True(request.IsNetworkError);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void SeeOtherAfterAPostFetchesWithGet()
    {
        WebRequest request = Run(WebRequest.Post(server.Url("/see-other"), "x=1", "application/x-www-form-urlencoded"));

        Assert.Equal("GET", request.Text);
    }

    [Fact]
    public void APostCarriesItsBodyContentTypeAndHeaders()
    {
        string json = "{\"event\":\"开始\",\"n\":1}";
        var request = WebRequest.Post(server.Url("/echo"), json, "application/json;charset=utf-8");
        request.SetRequestHeader("sign", "abc123");
        request.SetRequestHeader("User-Agent", "PetHouse/1.0");
        // Setting a header a second time replaces the first value instead of adding to it.
        request.SetRequestHeader("sign", "replaced");

        Run(request);

        LoopbackServer.Received received = Assert.Single(server.Bodies);
        Assert.Equal("application/json;charset=utf-8", received.ContentType);
        Assert.Equal(Encoding.UTF8.GetBytes(json), received.Body);
        Assert.Equal("replaced", received.Headers["sign"]);
        Assert.Equal("PetHouse/1.0", received.Headers["User-Agent"]);
        Assert.Equal(json, request.Text);

        // The value 255 never occurs in UTF-8, so these bytes survive only if the body isn't
        // passed through text. The JSON post is still in the queue, hence Last.
        byte[] raw = { 0, 1, 2, 255 };
        Run(WebRequest.Post(server.Url("/echo"), raw, "application/octet-stream"));
        Assert.Equal(raw, server.Bodies.Last().Body);
    }

    [Fact]
    public void AMultipartFormDeliversItsFieldsAndFile()
    {
        var form = new WebForm();
        form.AddField("user", "小明");
        form.AddField("note", "a b;c");
        form.AddBinaryData("screenshot", Encoding.UTF8.GetBytes("PNGDATA"), "shot 1.png", "image/png");

        WebRequest request = Run(WebRequest.PostForm(server.Url("/form"), form));

        Assert.Null(request.Error);
        // The server sorts the fields, so "note" leads although it was added second. The first
        // semicolon belongs to its value "a b;c" and the next one is the server's separator.
        Assert.Equal("note=a b;c;user=小明;file screenshot shot 1.png image/png PNGDATA", request.Text);
    }

    [Fact]
    public void FileUrisAreReadFromDisk()
    {
        // The blank in the folder name lets the loop below try the path both raw and with %20.
        string folder = Path.Combine(game.DataRoot, "streaming", "some dir");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "words.txt");
        File.WriteAllText(path, "小猫=kitten");

        // The path is absolute and brings its own leading slash on a Unix system, so the forms
        // have three slashes, four slashes, an escaped blank and the host name localhost. All must
        // reach the same file and report 200 as a web server would.
        foreach (string url in new[] { "file://" + path, "file:///" + path, "file://" + path.Replace(" ", "%20"), "file://localhost" + path })
        {
            WebRequest request = Run(WebRequest.Get(url));
            Assert.Null(request.Error);
            Assert.Equal(200, request.ResponseCode);
            Assert.Equal("小猫=kitten", request.Text);
        }

        WebRequest missing = Run(WebRequest.Get("file://" + path + ".gone"));
        Assert.True(missing.IsNetworkError);
        Assert.StartsWith("Cannot read file", missing.Error);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file://otherhost/share/x")]
    [InlineData("")]
    [InlineData("file:///tmp/a%00b")]
    [InlineData("file:relative/path")]
    public void ABadUrlIsANetworkErrorOnALaterFrame(string url)
    {
        var request = WebRequest.Get(url);
        // Neither Get nor Send may throw for a malformed address, an unsupported scheme or a
        // foreign file host. The failure arrives like any other result, on a later frame.
        request.Send();
        Assert.False(request.IsDone);

        Assert.True(StepUntil(() => request.IsDone));
        Assert.True(request.IsNetworkError);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void NoServerIsANetworkError()
    {
        // Borrows a free port from the system and gives it back, so that nothing is listening
        // there when the request comes. The port must be read before Stop, while the listener is
        // still bound.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        WebRequest request = Run(WebRequest.Get($"http://127.0.0.1:{port}/x"));

        Assert.True(request.IsNetworkError);
        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    /// <summary>
    /// Sends a request from a routine and notes in Journal how far it got. Url must be set before
    /// Start runs, since the routine reads it there.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string? Url;
        public readonly List<string> Journal = new();

        protected internal override void Start() => StartRoutine(Fetch());

        private IEnumerator Fetch()
        {
            var request = WebRequest.Get(Url!);
            Journal.Add("sent");
            // Yielding the operation holds the routine until the request is done, so the reply can
            // be read on the next line.
            yield return request.Send();
            Journal.Add($"done {request.IsDone} {request.ResponseCode} {request.Text}");
        }
    }

    [Fact]
    public void ARoutineWaitsForTheRequest()
    {
        var fetcher = new SceneObject("f").AddComponent<Fetcher>();
        // Setting this after AddComponent is early enough, because Start waits for a frame and
        // none has been stepped yet.
        fetcher.Url = server.Url("/hello");

        Assert.True(StepUntil(() => fetcher.Journal.Count == 2));
        Assert.Equal(new[] { "sent", "done True 200 hi 小猫" }, fetcher.Journal);
    }

    [Fact]
    public void ProgressFollowsTheBodyAsItArrives()
    {
        var request = WebRequest.Get(server.Url("/half"));
        WebRequestOperation op = request.Send();

        Assert.True(StepUntil(() => request.DownloadProgress >= 0.5f));
        // The server holds back the second half until released, so progress can't run past 500 of
        // 1000 bytes and an exact comparison is possible.
        Assert.Equal(0.5f, request.DownloadProgress);
        Assert.Equal(0.5f, op.Progress);
        Assert.False(request.IsDone);

        server.ReleaseHalf.SetResult();
        Assert.True(StepUntil(() => request.IsDone));
        Assert.Equal(1000, request.Bytes.Length);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void TheTextFollowsTheCharsetOfTheAnswer()
    {
        Assert.Equal("café", Run(WebRequest.Get(server.Url("/latin1"))).Text);
    }

    [Fact]
    public void ABlockingSendWaitsAtMostItsLimit()
    {
        var quick = WebRequest.Get(server.Url("/hello"));
        // Returns true because the reply came within the limit. The test steps no frame here, yet
        // the request is done on return.
        Assert.True(quick.SendBlocking(Patience));
        Assert.True(quick.IsDone);
        Assert.Equal("hi 小猫", quick.Text);

        var slow = WebRequest.Get(server.Url("/slow"));
        // When the limit passes, the call returns false but doesn't leave the request open: it is
        // done, carries the timeout error, and its connection is dropped.
        Assert.False(slow.SendBlocking(TimeSpan.FromMilliseconds(200)));
        Assert.True(slow.IsDone);
        Assert.True(slow.IsNetworkError);
        Assert.Equal("Request timeout", slow.Error);
        Assert.True(StepUntil(() => server.SlowAbandoned.Task.IsCompleted));
    }

    [Fact]
    public void AnAbortedRequestEndsAsANetworkError()
    {
        var request = WebRequest.Get(server.Url("/slow"));
        request.Send();
        // Waits until the server has the request on record, so the abort meets one that is truly
        // under way and not one still to be sent.
        Assert.True(StepUntil(() => server.Requests.Contains("GET /slow")));

        request.Abort();

        Assert.True(StepUntil(() => request.IsDone));
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void QuittingCancelsRequestsInFlight()
    {
        var request = WebRequest.Get(server.Url("/slow"));
        request.Send();
        Assert.True(StepUntil(() => server.Requests.Contains("GET /slow")));

        // Restart ends the running game, and the connection must be dropped with it. Ten frames of
        // the new run then show that the old request isn't completed there.
        game.Restart();

        Assert.True(StepUntil(() => server.SlowAbandoned.Task.IsCompleted));
        game.Step(10);
        Assert.False(request.IsDone);
    }

    [Theory]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Injected", "v\r\nEvil: 1")]
    [InlineData("", "v")]
    public void AHeaderThatWouldBreakTheRequestIsRefused(string name, string value)
    {
        var request = WebRequest.Post(server.Url("/echo"), "body", "text/plain");
        // A name with a blank, an empty name and a value with a line break are each refused with a
        // logged error. The request itself goes out without that header and succeeds, as the
        // single entry in Bodies shows.
        request.SetRequestHeader(name, value);

        Run(request);

        Assert.True(game.LogContains("refused", LogLevel.Error));
        Assert.Null(request.Error);
        Assert.DoesNotContain("Evil", server.Bodies.Single().Headers.Keys);
    }

    /// <summary>
    /// Answers every request with the same text and no network, and keeps the addresses it was
    /// asked for. The list is locked because a handler may be called from another thread than the
    /// test's.
    /// </summary>
    private sealed class CannedHandler : HttpMessageHandler
    {
        public readonly List<string> Seen = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (Seen)
            {
                Seen.Add(request.RequestUri!.ToString());
            }

            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("canned") });
        }
    }

    [Fact]
    public void TheHandlerComesFromTheEngineOptions()
    {
        var handler = new CannedHandler();
        using var other = EngineHarness.Start(new HarnessOptions { HttpHandler = handler });
        // Names under .invalid are reserved never to resolve, so an answer can only come from the
        // handler.
        var request = WebRequest.Get("http://service.invalid/config");
        request.Send();

        var watch = Stopwatch.StartNew();
        // StepUntil would step the harness of the class, while this request belongs to the one
        // started here, so the loop steps that one itself.
        while (!request.IsDone && watch.Elapsed < Patience)
        {
            other.Step();
        }

        Assert.Equal("canned", request.Text);
        Assert.Equal(new[] { "http://service.invalid/config" }, handler.Seen);
    }
}
