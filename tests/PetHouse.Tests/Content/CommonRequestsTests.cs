/*
 * Runs the request routines of CommonRequests against a local RequestServer inside a headless
 * game, then checks callbacks, log lines and what the server received. A test hands its routine to
 * Run, which starts it on a Runner component and steps frames until it ends, so the assertions
 * that follow see a finished request. Results leave the callbacks through captured locals, and a
 * flag that is still false means no callback came. xUnit creates the class anew for each test
 * case, so no game or server is carried over.
 */
using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Testing;
using PetHouse.Content.Remote;
using Xunit;

namespace PetHouse.Tests.Content;

public sealed class CommonRequestsTests : IAsyncDisposable
{
    private readonly ContentGame content = new();
    private readonly RequestServer server = new();

    public async ValueTask DisposeAsync()
    {
        content.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// A routine needs a component to run on, hence the fresh object. StepUntil gives up after 20
    /// seconds of real time and returns false, so a request that hangs fails the assertion instead
    /// of blocking the test run.
    /// </summary>
    private void Run(IEnumerator routine)
    {
        Routine running = new SceneObject("runner").AddComponent<Runner>().StartRoutine(routine);
        Assert.True(content.StepUntil(() => !running.IsRunning));
    }

    [Fact]
    public void AGetParsesTheReplyIntoTheRecord()
    {
        Reply? reply = null;

        Run(CommonRequests.RequestInfo<Reply>(server.Url("/info"), r => reply = r));

        Assert.Equal("cat", reply?.name);
        Assert.Equal(3, reply?.count);
    }

    [Fact]
    public void APostSendsJsonWithOnlyTheContentTypeWhenThereIsNoSignature()
    {
        Reply? reply = null;
        json.JSONObject? lenient = null;

        // An empty signature must leave the "sign" header out, while the "S" of the next call must
        // bring it in. The calls run one after the other, which is why index 0 below is this post
        // and index 1 the signed one.
        Run(CommonRequests.RequestInfo<Reply>(server.Url("/info"), "{\"a\":1}", "sign", string.Empty, (_, r) => reply = r));
        Run(CommonRequests.RequestInfo<json.JSONObject>(server.Url("/info"), "{}", "sign", "S", (_, r) => lenient = r));

        Assert.Equal("posted", reply?.name);
        Assert.Equal("posted", lenient?.GetString("name"));
        Assert.Equal("{\"a\":1}", server.Bodies.First());
        string[] requests = server.Requests.ToArray();
        // The search ignores case and covers the request text as recorded; the path "/info" holds
        // no "sign" that could confuse it.
        Assert.DoesNotContain("Sign", requests[0], StringComparison.OrdinalIgnoreCase);
        Assert.Contains("sign", requests[1], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void AMalformedPostReplyIsLoggedWithItsTextAndACallbackThatThrowsIsLoggedToo()
    {
        bool called = false;
        string url = server.Url("/malformed");

        Run(CommonRequests.RequestInfo<Reply>(url, "{}", null, null, (_, _) => called = true));

        Assert.False(called);
        // Exactly one error entry may start with the url and the arrow, so a reply logged twice
        // would fail here too.
        LogEntry rejected = Assert.Single(content.Game.LogEntries, e => e.Level == LogLevel.Error && e.Text.StartsWith(url + "\n-> "));
        Assert.Contains("Malformed JSON", rejected.Text);
        Assert.EndsWith("\n\n{\"name\":", rejected.Text);

        // The exception is thrown inside the callback, yet the routine must still end, or Run
        // would fail; its message lands behind the same url and arrow prefix.
        Run(CommonRequests.RequestInfo<Reply>(server.Url("/info"), "{}", null, null, (_, _) => throw new InvalidOperationException("callback broke")));
        Assert.True(content.Game.LogContains(server.Url("/info") + "\n-> callback broke", LogLevel.Error));
    }

    [Fact]
    public void APostThatTakesLongerThanTheTimeOutEndsWithoutACallback()
    {
        // TimeoutSeconds is static and the image tests set it to 1 as well, so this line also
        // relies on each test starting from the default of 5.
        Assert.Equal(5, CommonRequests.TimeoutSeconds);
        CommonRequests.TimeoutSeconds = 1;
        bool called = false;

        Run(CommonRequests.RequestInfo<Reply>(server.Url("/slow"), "{}", null, null, (_, _) => called = true));

        Assert.False(called);
        Assert.True(content.Game.LogContains("<- MOREGAME: " + "Request timeout", LogLevel.Error));
    }

    [Fact]
    public void APostRedirectedMoreThanOnceFailsAndTheBlockingPostWaitsForItsAnswer()
    {
        bool called = false;

        Run(CommonRequests.RequestInfo<Reply>(server.Url("/redirect/2"), "{}", null, null, (_, _) => called = true));

        Assert.False(called);
        Assert.True(content.Game.LogContains("Redirect limit exceeded", LogLevel.Error));

        Reply? blocking = null;
        // No Run and no stepped frame here: the callback must have been called by the time this
        // method returns, or blocking is still null.
        CommonRequests.SyncRequestInfo<Reply>(server.Url("/info"), "{}", r => blocking = r);
        Assert.Equal("posted", blocking?.name);
    }

    [Fact]
    public void A404ToTheGetIsAWarningWithItsCode()
    {
        Run(CommonRequests.RequestInfo<Reply>(server.Url("/missing"), _ => { }));

        // The logged line is the url, two spaces, a line break, the status code and the reason. A
        // failed get is a warning, whereas the failed posts above are errors.
        Assert.True(content.Game.LogContains(server.Url("/missing") + "  \n< 404  <- MOREGAME: 404 Not Found", LogLevel.Warning));
    }

    /// <summary>
    /// The two widths sit on either side of the limit: 64 is still a thumbnail and is dropped, 65
    /// is handed over.
    /// </summary>
    [Theory]
    [InlineData(65, true)]
    [InlineData(64, false)]
    public void AnImageIsHandedOverOnlyWhenItIsWiderThanAThumbnail(int width, bool handed)
    {
        Texture2D? image = null;
        string? from = null;
        string url = server.Url("/image/" + width);

        Run(CommonRequests.RequestImage(url, (t, u) => (image, from) = (t, u)));

        Assert.Equal(handed, image is not null);
        if (handed)
        {
            Assert.Equal((65, 8), (image!.Width, image.Height));
            Assert.Equal(url, from);
        }
    }

    /// <summary>
    /// Three ways to fail: an error status, a timeout, which is logged with code 0 because no
    /// status arrived, and a body that is not a readable image, which is an error and not a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("/missing", "  \n< 404  <- MOREGAME: 404 Not Found", LogLevel.Warning)]
    [InlineData("/image/slow", "  \n< 0  <- MOREGAME: Request timeout", LogLevel.Warning)]
    [InlineData("/image/broken", "could not be decoded", LogLevel.Error)]
    public void AnImageThatFailsIsLoggedAndNotHandedOver(string path, string line, LogLevel level)
    {
        CommonRequests.TimeoutSeconds = 1;
        bool called = false;

        Run(CommonRequests.RequestImage(server.Url(path), (_, _) => called = true));

        Assert.False(called);
        Assert.True(content.Game.LogContains(line, level));
    }

    [Fact]
    public void WithoutNetworkOrUrlTheImageRequestSendsNothing()
    {
        bool called = false;

        Run(CommonRequests.RequestImage(string.Empty, (_, _) => called = true));
        // Changed only after the empty url has been tried, so each of the two log lines below has
        // its own cause.
        DeviceInfo.Profile.NetworkReachability = NetworkReachability.NotReachable;
        Run(CommonRequests.RequestImage(server.Url("/image/100"), (_, _) => called = true));

        Assert.False(called);
        Assert.True(content.Game.LogContains("You are request a null/empty url of image!", LogLevel.Warning));
        Assert.True(content.Game.LogContains("Internet not reachable!", LogLevel.Error));
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// The field names are the JSON keys of the server's replies, so renaming one breaks the
    /// mapping.
    /// </summary>
    public sealed class Reply
    {
        public string name = string.Empty;
        public int count;
    }

    public sealed class Runner : Behaviour
    {
    }
}
