using Microsoft.Playwright;
using Quoxabee;
using Xunit;

namespace Host.Tests;

[Collection(InProcess.Name)]
public sealed class PageTests
{
    [Fact]
    public async Task ThePageShowsTheGamesFramesAndSendsTouchesBack()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        IPage page = browser.Page;

        // Frames arrive over the socket and are drawn on the canvas.
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 3", null, new PageWaitForFunctionOptions { Timeout = 20000 });

        // A click on the canvas reaches the engine as a touch in screen pixels.
        await page.Mouse.ClickAsync(640, 360);
        bool touched = false;
        for (int i = 0; i < 50 && !touched; i++)
        {
            touched = await run.OnEngine(() => Engine.Input.Input.MousePosition.X > 0f);
            await Task.Delay(100);
        }

        Assert.True(touched);
        await browser.Screenshot("page.png");
    }

    /// <summary>
    /// A press to a host the page hears from goes by a request the page waits on, and the frame that
    /// answers it is on the canvas by the time the page has handled the press: before the display's
    /// next refresh. Where the page may share memory with a worker, its press worker makes some of the
    /// requests (each way is tried, and the faster kept); where it may not, or its worker never
    /// answers, the page makes them all itself. Nothing of it goes by the socket, and the engine takes it.
    /// </summary>
    [Theory]
    [InlineData("by the worker", "", true)]
    [InlineData("no shared memory", "Object.defineProperty(window, 'crossOriginIsolated', { value: false });", false)]
    [InlineData("silent worker", "const W = window.Worker; window.Worker = class extends W { constructor() { super(URL.createObjectURL(new Blob(['onmessage = () => {};']))); } };", false)]
    public async Task APressIsOnTheCanvasBeforeThePageHasHandledIt(string name, string initScript, bool byWorker)
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address, initScript: initScript + WatchPresses);
        IPage page = browser.Page;
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 3", null, new PageWaitForFunctionOptions { Timeout = 20000 });

        for (int i = 0; i < 5; i++)
        {
            await page.Mouse.ClickAsync(100 + (i * 40), 700);
            await Task.Delay(200);
        }

        int[] answeredAtOnce = await page.EvaluateAsync<int[]>(AnsweredAtOnce);
        string[] bySocket = await page.EvaluateAsync<string[]>("() => window.bySocket");
        Assert.Equal(5, answeredAtOnce.Length);
        Assert.True(answeredAtOnce.Sum() >= 1, "no press was on the canvas by the time the page had handled it (within the next refresh, drawn by its worker)");
        Assert.DoesNotContain("down", bySocket);
        int made = await page.EvaluateAsync<int>("() => window.ownRequests");
        Assert.True(byWorker ? made < 5 : made == 5, $"{name}: the page's own thread sent {made} of the 5 presses by a request");
        Assert.True(await page.EvaluateAsync<bool>("() => window.crossOriginIsolated") || !byWorker, "the page may not share memory with its workers");

        Assert.True(await run.WaitOnEngine(() => Engine.Input.Input.MousePosition.X >= 100f, TimeSpan.FromSeconds(10)), "the presses did not reach the engine");
    }

    // Per press, 1 where its answer was on the canvas once the page had handled it (on this thread),
    // or within the refresh that comes next (by the drawing worker).
    internal const string AnsweredAtOnce = "() => window.presses.map(p => (window.pageStats.offscreen ? p.refresh : p.after) > p.before ? 1 : 0)";

    // Each press: the last input the drawn frame reflects before the page handled it, after, and once the next refresh is over; the
    // kinds of what went by the socket; the presses the page's own thread sent by a request.
    internal const string WatchPresses = """
        (() => {
          window.presses = [];
          window.bySocket = [];
          window.ownRequests = 0;
          const open = XMLHttpRequest.prototype.open;
          const pressing = url => String(url).includes('/press');
          XMLHttpRequest.prototype.open = function (method, url, ...rest) { if (pressing(url)) window.ownRequests++; return open.call(this, method, url, ...rest); };
          const fetched = window.fetch;
          window.fetch = (url, ...rest) => { if (pressing(url)) window.ownRequests++; return fetched(url, ...rest); };
          window.addEventListener('pointerdown', () => window.presses.push({ before: window.pageStats.ack }), true);
          window.addEventListener('pointerdown', () => {
            const press = window.presses[window.presses.length - 1];
            press.after = window.pageStats.ack;
            // A page that hands its frames to a drawing worker has handed the answer over by now; the
            // worker draws it during the refresh that comes next and says so before the one after begins.
            requestAnimationFrame(() => requestAnimationFrame(() => { press.refresh = window.pageStats.ack; }));
          });
          const send = WebSocket.prototype.send;
          WebSocket.prototype.send = function (data) { if (typeof data === 'string') window.bySocket.push(JSON.parse(data).t); return send.call(this, data); };
        })();
        """;

    /// <summary>
    /// A host gone quiet is not waited on: while it holds a press's answer back the page goes on with
    /// its display frames (its thread does not wait on the host), and the drag that follows the press
    /// goes by the socket at once and waits at the host for the press, so once the press comes the
    /// engine has it, then the move and the release.
    /// </summary>
    [Fact]
    public async Task APressToAQuietHostLeavesThePageRunningAndWhatFollowsInOrder()
    {
        await using HostRun run = await HostRun.StartAsync(pageProbe: true);
        await using Browser browser = await Browser.OpenAsync(run.Host.Address, initScript: WatchQuiet);
        IPage page = browser.Page;
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 3 && window.pageProbe !== undefined", null, new PageWaitForFunctionOptions { Timeout = 20000 });

        var requested = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await page.RouteAsync(url => url.Contains("/press?", StringComparison.Ordinal), async route =>
        {
            requested.TrySetResult();
            await release.Task;
            await route.ContinueAsync();
        });

        // The engine holds its frames back, so the socket goes quiet.
        await page.EvaluateAsync("() => window.pageProbe.stall(4000)");
        await page.WaitForFunctionAsync("() => performance.now() - window.heardAt > 500", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await page.Mouse.MoveAsync(200, 500);
        await page.Mouse.DownAsync();
        await requested.Task.WaitAsync(TimeSpan.FromSeconds(20));
        int refreshes = await page.EvaluateAsync<int>("() => window.refreshes");
        await page.WaitForFunctionAsync($"() => window.refreshes >= {refreshes + 10}", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await page.Mouse.MoveAsync(900, 300, new MouseMoveOptions { Steps = 3 });
        await page.Mouse.UpAsync();
        await page.WaitForFunctionAsync("() => window.bySocket.includes('up')", null, new PageWaitForFunctionOptions { Timeout = 20000 });

        release.TrySetResult();
        string[] pointer = (await page.EvaluateAsync<string[]>("() => window.bySocket")).Where(k => k is "down" or "move" or "up").ToArray();
        Assert.DoesNotContain("down", pointer);
        Assert.Equal("up", pointer[^1]);
        Assert.True(await run.WaitOnEngine(() => Engine.Input.Input.MousePosition.X >= 880f, TimeSpan.FromSeconds(20)), "the drag after the press did not reach the engine");
    }

    /// <summary>
    /// On a slowed page whose press's answer is long on its way back, the finger's moves after the
    /// press reach the game meanwhile: the game takes a press as a swipe from where the finger is a
    /// moment after it went down, so moves held until the answer was back made a swipe a tap.
    /// </summary>
    [Fact]
    public async Task AFingerThatMovesOnAfterAPressReachesTheGameBeforeThePressesAnswerIsBack()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address, initScript: WatchQuiet);
        IPage page = browser.Page;
        await PagePictureTests.ThrottleCpu(page, 4);
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 3 && window.pressWorkerReady", null, new PageWaitForFunctionOptions { Timeout = 30000 });

        var answered = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await page.RouteAsync(url => url.Contains("/press?", StringComparison.Ordinal), async route =>
        {
            // The host has the press and has answered it; the answer is held on its way back.
            IAPIResponse response = await route.FetchAsync();
            answered.TrySetResult(response.Status);
            await release.Task;
            await route.FulfillAsync(new RouteFulfillOptions { Response = response });
        });

        await page.Mouse.MoveAsync(200, 500);
        await page.Mouse.DownAsync();
        Assert.Equal(200, await answered.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        await page.Mouse.MoveAsync(900, 300, new MouseMoveOptions { Steps = 3 });
        bool moved = await run.WaitOnEngine(() => Engine.Input.Input.MousePosition.X >= 880f, TimeSpan.FromSeconds(20));
        release.TrySetResult();
        Assert.True(moved, "the finger's moves after the press reached the game only once the press's answer was back");

        await page.Mouse.UpAsync();
        await page.WaitForFunctionAsync("() => window.bySocket.includes('up')", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        // The press went once, by its request.
        Assert.DoesNotContain("down", await page.EvaluateAsync<string[]>("() => window.bySocket"));
    }

    // When the page last heard from the host, the display frames it has had, the kinds of what went
    // by the socket, and whether the press worker is ready.
    private const string WatchQuiet = """
        (() => {
          window.heardAt = performance.now();
          window.refreshes = 0;
          window.bySocket = [];
          window.pressWorkerReady = false;
          const refresh = () => { window.refreshes++; requestAnimationFrame(refresh); };
          requestAnimationFrame(refresh);
          const Socket = window.WebSocket;
          window.WebSocket = class extends Socket {
            constructor(...args) { super(...args); this.addEventListener('message', () => { window.heardAt = performance.now(); }); }
          };
          const Made = window.Worker;
          window.Worker = class extends Made {
            constructor(url, ...rest) {
              super(url, ...rest);
              if (String(url).includes('press-worker')) this.addEventListener('message', ({ data }) => { if (data.ready) window.pressWorkerReady = true; });
            }
          };
          const send = Socket.prototype.send;
          Socket.prototype.send = function (data) { if (typeof data === 'string') window.bySocket.push(JSON.parse(data).t); return send.call(this, data); };
        })();
        """;

    [Fact]
    public async Task ARewardedVideoShowsOnThePageWithACountdown()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 1", null, new PageWaitForFunctionOptions { Timeout = 20000 });

        await run.OnEngine(() =>
        {
            PetHouse.Framework.QVUtils.PlayGetFreeRewardVideo("coins", true);
            return true;
        });

        await browser.Page.WaitForFunctionAsync("() => getComputedStyle(document.getElementById('overlay')).display === 'flex'", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        Assert.StartsWith("Video 3", await browser.Page.TextContentAsync("#overlay"));
        await browser.Page.WaitForFunctionAsync("() => getComputedStyle(document.getElementById('overlay')).display === 'none'", null, new PageWaitForFunctionOptions { Timeout = 10000 });
    }

    [Fact]
    public async Task QuittingSavesAndTheNextStartFindsTheProgress()
    {
        using var data = new TempFolder("pethouse-host-");
        await using (HostRun first = await HostRun.StartAsync(data, headless: true))
        {
            await first.OnEngine(() =>
            {
                // The publisher's root component owns the store's saves, as in the launch scene.
                if (Quoxabee.Quoxabee.instance == null)
                {
                    new Engine.Core.SceneObject("Quoxabee").AddComponent<Quoxabee.Quoxabee>();
                }

                SavedData.SetInt("Coins", 77);
                return true;
            });
        }

        await using HostRun second = await HostRun.StartAsync(data, headless: true);
        int coins = await second.OnEngine(() => SavedData.GetInt("Coins", 0));
        Assert.Equal(77, coins);
    }

    [Fact]
    public async Task StandInsOnAMovedPortAreTheServersTheGameTalksTo()
    {
        int port = HostRun.FreePort();
        await using HostRun run = await HostRun.StartAsync(headless: true, serversPort: port);
        Servers.StandInServers standIns = run.Host.StandIns!;
        Assert.Equal(port, standIns.Port);

        string[] names = [Servers.TimeStandIn.FirstName, Servers.TimeStandIn.SecondName, Servers.TrackingStandIn.DefaultName, Servers.TrackingStandIn.ChinaName, Servers.PromotionStandIn.DefaultName, Servers.PublisherEventStandIn.DefaultName];
        bool reached = false;
        for (int i = 0; i < 150 && !reached; i++)
        {
            reached = names.Any(name => standIns.Received(name).Count > 0);
            await Task.Delay(100);
        }

        Assert.True(reached, "no stand-in on the moved port heard from the game");
    }
}
