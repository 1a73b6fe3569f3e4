/*
 * Checks how the console's routes are built and matched, and then how a running server answers
 * real requests. The first two tests read the route table directly. The other two start the shared
 * ConsoleServer on a free port, send its token with each request and stop it in a finally block.
 * The test thread is also the game's main thread, so Get and Wait must step the game while a
 * request is pending; blocking on the task instead would stall handlers that run there.
 */
using System.Net;
using Engine.Testing;
using PetHouse.DevTools.Remote;
using Servers;
using Xunit;

namespace PetHouse.Tests.DevTools.Remote;

/// <summary>The console's routes as declared on their handlers, and its file routes over a web address instead of a folder.</summary>
[Collection(ConsoleStateCollection.Name)]
public sealed class RouteTests
{
    [Fact]
    public void TheDeclaredRoutesComeFirstThenTheTwoFileRoutesAndChangingRoutesTakePostOnly()
    {
        (string Path, string Method, bool Answers, bool Main)[] table =
        [
            ("/console/out", "GET", true, false),
            ("/console/out", "HEAD", true, false),
            ("/upload", "POST", true, true),
            ("/upload", "GET", false, false),
            ("/console/run", "POST", true, false),
            ("/console/run", "GET", false, false),
            ("/console/commandHistory", "GET", true, false),
            ("/console/complete", "POST", true, false),
            ("/console/complete", "GET", false, false),
        ];
        // Only the first five entries come from handlers; the two file routes after them are
        // checked separately below.
        List<RouteAttribute> declared = RouteAttribute.registeredRoutes.Take(5).ToList();
        foreach ((string path, string method, bool answers, bool main) in table)
        {
            // A route answers only if both its path and its method pattern match. Rows that expect
            // no answer find null, and the main-thread flag then counts as false.
            RouteAttribute? route = declared.FirstOrDefault(r => r.m_route.IsMatch(path) && r.m_methods.IsMatch(method));
            Assert.True(answers == route is not null, method + " " + path);
            Assert.Equal(main, route?.m_runOnMainThread ?? false);
        }

        Assert.All(RouteAttribute.registeredRoutes, r => Assert.NotNull(r.m_callback));
        // Five declared routes plus two file routes. The download route stands before the one that
        // goes by file extension, so it is tried first.
        Assert.Equal(7, RouteAttribute.registeredRoutes.Count);
        Assert.Equal("^/download/", RouteAttribute.registeredRoutes[5].m_route.ToString());
        Assert.Matches(RouteAttribute.registeredRoutes[6].m_route, "/notes/today.log");
        Assert.DoesNotMatch(RouteAttribute.registeredRoutes[6].m_route, "/notes/today.exe");
    }

    [Fact]
    public void AHandlerThatTakesTheWrongArgumentsIsLeftOutWithALine()
    {
        using EngineHarness game = EngineHarness.Start();

        // Only the class below is scanned, so with Wrong left out the download route follows
        // straight after Good.
        List<RouteAttribute> routes = RouteAttribute.Build([typeof(Handlers)]);

        Assert.Equal(["^/good$", "^/download/"], routes.Take(2).Select(r => r.m_route.ToString()));
        Assert.True(game.LogContains("Method Handlers.Wrong takes the wrong arguments for a console route."));
    }

    [Fact]
    public void AWebAddressAsTheRootIsFetchedOnTheMainThreadAndAFileItLacksFallsBackToTheCache()
    {
        using StandInServers servers = StandInServers.Start();
        using EngineHarness game = EngineHarness.Start();
        game.BuildScene("Empty", _ => { });
        string published = Path.Combine(game.Folders.PersistentData, "published");
        Directory.CreateDirectory(Path.Combine(published, "notes"));
        // The space in the name checks that "%20" in a request is decoded before the lookup; the
        // download header below shows the decoded name.
        File.WriteAllText(Path.Combine(published, "notes", "a b.txt"), "from the web");
        servers.Content.Publish(published);
        File.WriteAllText(Path.Combine(game.Folders.TemporaryCache, "cached.txt"), "from the cache");
        int port = ConsoleServerTests.FreePort();
        ConsoleServer.Instance.StartServer(port, false);
        try
        {
            ConsoleServer.fileRoot = servers.BaseOf(ContentStandIn.DefaultName) + "/";
            string q = "?token=" + ConsoleServer.Token;
            string root = $"http://127.0.0.1:{port}";
            using var http = new HttpClient();

            Assert.Equal((HttpStatusCode.OK, "from the web"), Get(game, http, root + "/notes/a%20b.txt" + q));
            HttpResponseMessage download = Wait(game, http.GetAsync(root + "/download/notes/a%20b.txt" + q));
            Assert.Equal("attachment; filename=a b.txt", download.Content.Headers.GetValues("Content-disposition").Single());
            // This file was never published, so the web lookup fails and the temporary cache
            // answers; "missing.txt" is in neither place and gives 404.
            Assert.Equal((HttpStatusCode.OK, "from the cache"), Get(game, http, root + "/cached.txt" + q));
            Assert.Equal(HttpStatusCode.NotFound, Get(game, http, root + "/missing.txt" + q).Status);
        }
        finally
        {
            // The server is a shared instance, so without this a failed assertion would leave it
            // listening during later tests.
            ConsoleServer.Current?.Stop();
        }
    }

    [Fact]
    public void AKnownRouteAskedWithAnotherMethodIsRefusedWith405AndTheMethodsItTakes()
    {
        using EngineHarness game = EngineHarness.Start();
        game.BuildScene("Empty", _ => { });
        int port = ConsoleServerTests.FreePort();
        ConsoleServer.Instance.StartServer(port, false);
        try
        {
            string root = $"http://127.0.0.1:{port}";
            string q = "?token=" + ConsoleServer.Token;
            using var http = new HttpClient();
            (string Method, string Path, HttpStatusCode Status, string? Allow)[] table =
            [
                ("GET", "/console/run", HttpStatusCode.MethodNotAllowed, "POST"),
                ("PUT", "/console/run", HttpStatusCode.MethodNotAllowed, "POST"),
                ("HEAD", "/console/complete", HttpStatusCode.MethodNotAllowed, "POST"),
                ("DELETE", "/console/complete", HttpStatusCode.MethodNotAllowed, "POST"),
                ("POST", "/console/out", HttpStatusCode.MethodNotAllowed, "GET, HEAD"),
                ("GET", "/upload", HttpStatusCode.MethodNotAllowed, "POST"),
                ("GET", "/console/out", HttpStatusCode.OK, null),
                ("GET", "/console/commandHistory", HttpStatusCode.OK, null),
                ("GET", "/no/such/route", HttpStatusCode.NotFound, null),
                ("POST", "/no/such/route", HttpStatusCode.NotFound, null),
            ];
            // A known path asked with the wrong method gives 405 and lists what it takes, such as
            // "GET, HEAD" for "/console/out". An unknown path gives 404 without a list, whatever
            // the method.
            foreach ((string method, string path, HttpStatusCode status, string? allow) in table)
            {
                // The same query values go with each request, so the rows differ only in method
                // and path.
                using var request = new HttpRequestMessage(new HttpMethod(method), root + path + q + "&command=help&index=0");
                HttpResponseMessage response = Wait(game, http.SendAsync(request));
                Assert.True(status == response.StatusCode, $"{method} {path}: {response.StatusCode}");
                // The .NET client files Allow under the content headers, so these are read first
                // and the general headers second; null means that neither has it.
                string? allowed = response.Content.Headers.Allow.Count > 0 ? string.Join(", ", response.Content.Headers.Allow)
                    : response.Headers.TryGetValues("Allow", out IEnumerable<string>? values) ? string.Join(", ", values) : null;
                Assert.Equal(allow, allowed);
            }
        }
        finally
        {
            ConsoleServer.Current?.Stop();
        }
    }

    private static (HttpStatusCode Status, string Body) Get(EngineHarness game, HttpClient http, string url)
    {
        HttpResponseMessage response = Wait(game, http.GetAsync(url));
        // The body is read through Wait as well, so frames keep running until it has arrived in
        // full.
        return (response.StatusCode, Wait(game, response.Content.ReadAsStringAsync()));
    }

    // The game's frames run while the request waits, so handlers that need the main thread get it.
    private static T Wait<T>(EngineHarness game, Task<T> task)
    {
        Deadline until = Deadline.In(TimeSpan.FromSeconds(20));
        while (!task.IsCompleted && !until.Passed)
        {
            game.Step(1, 1f / 60f);
            // The short sleep gives the server's threads time to work between frames.
            Thread.Sleep(1);
        }

        Assert.True(task.IsCompleted, "the console did not answer");
        // The task has finished, so this does not block; a failed request throws here.
        return task.Result;
    }

    /// <summary>
    /// Sample handlers for the Build test: Good takes a RequestContext as a route needs, while
    /// Wrong takes a string and is refused.
    /// </summary>
    public static class Handlers
    {
        [Route("^/good$")]
        public static void Good(RequestContext request) => request.pass = true;

        [Route("^/wrong$")]
        public static string Wrong(string text) => text;
    }
}
