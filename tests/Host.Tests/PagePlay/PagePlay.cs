using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Testing;
using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>
/// Plays the built host only through its page, as a person does: the host runs as its own process (or in
/// this one, <see cref="PlayInProcess"/>, for a test that must also set up what a page cannot)
/// (own port, a temporary data folder, an optional seeded save), Chromium at 1280 x 720 (or the
/// <see cref="Viewport"/> given) with a mouse
/// and a touch screen shows it, and a test looks only at what the page drew (<see cref="FindDrawn"/>,
/// <see cref="WaitForDrawn"/>: texture names and boxes in CSS pixels), the page's DOM, the sounds it
/// started (<see cref="Sounds"/>) and, after the host has quit, the save file (<see cref="QuitAsync"/>).
/// Start one with <see cref="Play"/>: a failing test leaves a screenshot (and one from just before
/// the quit), the sound log and the host's output in <see cref="Browser.ArtifactFolder"/>.
/// </summary>
/// <example><code>
/// await PagePlay.Play("my-test", new SaveSeed().Grown("cat", 0f), async play =>
/// {
///     await play.TapDrawn("text:Play");
///     Drawn cat = await play.WaitForDrawn("cat-Adult");
///     await play.MouseDrag(cat.Centre, (640, 300));
///     IReadOnlyDictionary&lt;string, string&gt; save = await play.QuitAsync();
/// });
/// </code></example>
internal sealed class PagePlay : IAsyncDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(20);

    // The host as its own process, or (for a test that also acts on the engine) run in this one.
    private readonly HostProcess? host;
    private readonly HostRun? inProcess;
    private readonly TempFolder? ownData;
    private ICDPSession? touchSession;
    private byte[]? beforeQuit;
    private (float X, float Y) fingerAt;

    private PagePlay(HostProcess? host, HostRun? inProcess, Browser browser, string dataFolder, TempFolder? ownData)
    {
        this.host = host;
        this.inProcess = inProcess;
        Browser = browser;
        DataFolder = dataFolder;
        this.ownData = ownData;
    }

    public Browser Browser { get; }

    public IPage Page => Browser.Page;

    /// <summary>The host's data folder (a fresh temporary one, deleted at the end; a failing test's copy stays with its artifacts).</summary>
    public string DataFolder { get; }

    /// <summary>What the host printed so far.</summary>
    public IEnumerable<string> HostOutput => host?.Output ?? [];

    /// <summary>The engine of a host run in this process (<see cref="PlayInProcess"/>), for what a page cannot set up.</summary>
    public HostRun Engine => inProcess ?? throw new InvalidOperationException("this host runs as its own process");

    /// <summary>
    /// Starts the host (with <paramref name="seed"/> as its save, or none for a first launch), opens
    /// the page, runs <paramref name="body"/>, and on failure saves "<paramref name="name"/>.png" and
    /// "<paramref name="name"/>.sounds.json" before the failure goes on.
    /// </summary>
    public static Task Play(string name, SaveSeed? seed, Func<PagePlay, Task> body, params string[] hostArguments) =>
        PlayOn(name, Viewport.Desktop, seed, body, hostArguments);

    /// <summary>As <see cref="Play"/>, on a page of the size <paramref name="viewport"/> gives (a phone's, say).</summary>
    public static Task PlayOn(string name, Viewport viewport, SaveSeed? seed, Func<PagePlay, Task> body, params string[] hostArguments) =>
        Run(name, StartAsync(seed, viewport, hostArguments), body);

    /// <summary>
    /// As <see cref="Play(string, SaveSeed?, Func{PagePlay, Task}, string[])"/>, on a data folder the
    /// caller keeps (a restart: the host finds what an earlier run left there); the folder stays.
    /// </summary>
    public static Task PlayIn(string name, string dataFolder, Func<PagePlay, Task> body) =>
        Run(name, StartAsync(dataFolder, ownData: null, Viewport.Desktop, []), body);

    /// <summary>
    /// As <see cref="PlayOn"/>, with the host run in this process, so the test can also act on its engine
    /// (<see cref="Engine"/>); such a test belongs to the <see cref="InProcess"/> collection.
    /// </summary>
    public static Task PlayInProcess(string name, Viewport viewport, SaveSeed seed, Func<PagePlay, Task> body) =>
        Run(name, StartInProcessAsync(seed, viewport), body);

    private static async Task<PagePlay> StartInProcessAsync(SaveSeed seed, Viewport viewport)
    {
        var data = new TempFolder("pethouse-page-");
        Directory.CreateDirectory(data);
        seed.WriteTo(data);
        HostRun? run = null;
        try
        {
            run = await HostRun.StartAsync(data, pageProbe: true);
            Browser browser = await Browser.OpenAsync(run.Host.Address, viewport.Width, viewport.Height, viewport.DeviceScale, touch: true);
            var play = new PagePlay(null, run, browser, data, data);
            await browser.Page.WaitForFunctionAsync("() => window.pageProbe && window.pageProbe.items.length > 0", null, new PageWaitForFunctionOptions { Timeout = 60000 });
            return play;
        }
        catch
        {
            if (run is not null)
            {
                await run.DisposeAsync();
            }

            data.Dispose();
            throw;
        }
    }

    private static async Task Run(string name, Task<PagePlay> starting, Func<PagePlay, Task> body)
    {
        await using PagePlay play = await starting;
        try
        {
            await body(play);
        }
        catch
        {
            await play.SaveArtifacts(name);
            throw;
        }
    }

    public static Task<PagePlay> StartAsync(SaveSeed? seed = null, params string[] hostArguments) => StartAsync(seed, Viewport.Desktop, hostArguments);

    public static Task<PagePlay> StartAsync(SaveSeed? seed, Viewport viewport, params string[] hostArguments)
    {
        var data = new TempFolder("pethouse-page-");
        Directory.CreateDirectory(data);
        seed?.WriteTo(data);
        return StartAsync(data, data, viewport, hostArguments);
    }

    private static async Task<PagePlay> StartAsync(string data, TempFolder? ownData, Viewport viewport, string[] hostArguments)
    {
        var host = HostProcess.Start(data, ["--data", data, .. hostArguments], new Dictionary<string, string?> { ["PETHOUSE_PAGE_PROBE"] = "1" });
        try
        {
            Assert.True(await host.WaitForLine("Pet House is running", TimeSpan.FromSeconds(60)), "the host did not start:\n" + string.Join('\n', host.Output));
            Browser browser = await Browser.OpenAsync(host.Address, viewport.Width, viewport.Height, viewport.DeviceScale, touch: true);
            var play = new PagePlay(host, null, browser, data, ownData);
            await browser.Page.WaitForFunctionAsync("() => window.pageProbe && window.pageProbe.items.length > 0", null, new PageWaitForFunctionOptions { Timeout = 60000 });
            return play;
        }
        catch
        {
            host.Dispose();
            ownData?.Dispose();
            throw;
        }
    }

    // Looking ---------------------------------------------------------------------------------

    /// <summary>Every quad and mesh of the last drawn frame whose texture name starts with <paramref name="prefix"/>, in drawing order.</summary>
    public async Task<IReadOnlyList<Drawn>> FindDrawn(string prefix) =>
        Parse(await Page.EvaluateAsync<JsonElement>("prefix => window.pageProbe.find(prefix)", prefix));

    /// <summary>As <see cref="FindDrawn"/>, with the number of the engine frame those items are from.</summary>
    private async Task<(long Frame, IReadOnlyList<Drawn> Items)> FindDrawnInFrame(string prefix)
    {
        JsonElement look = await Page.EvaluateAsync<JsonElement>("prefix => ({ frame: window.pageProbe.frame, items: window.pageProbe.find(prefix) })", prefix);
        return (look.GetProperty("frame").GetInt64(), Parse(look.GetProperty("items")));
    }

    private static List<Drawn> Parse(JsonElement items) =>
        items.EnumerateArray()
            .Where(i => i.GetProperty("alpha").GetSingle() > 0.05f)
            .Select(i => new Drawn(
                i.GetProperty("tex").GetString() ?? string.Empty,
                i.GetProperty("x").GetSingle(),
                i.GetProperty("y").GetSingle(),
                i.GetProperty("w").GetSingle(),
                i.GetProperty("h").GetSingle(),
                i.GetProperty("order").GetInt32()))
            .ToList();

    /// <summary>From now on the page keeps what <paramref name="prefix"/> drew in every frame it draws, for <see cref="Trail"/>.</summary>
    public Task Watch(string prefix) => Page.EvaluateAsync("prefix => window.pageProbe.watch(prefix)", prefix);

    /// <summary>Each frame drawn since <see cref="Watch"/>, with the box around what the watched prefix drew in it (null: nothing).</summary>
    public async Task<IReadOnlyList<(long Frame, Drawn? Box)>> Trail()
    {
        JsonElement trail = await Page.EvaluateAsync<JsonElement>("() => window.pageProbe.trail");
        return trail.EnumerateArray().Select(f => (f.GetProperty("frame").GetInt64(), Drawn.Around(Parse(f.GetProperty("items"))))).ToList();
    }

    /// <summary>The texture names drawn in the last frame (for a failure's message).</summary>
    public async Task<string> DrawnNames()
    {
        IReadOnlyList<Drawn> all = await FindDrawn(string.Empty);
        return string.Join(", ", all.Select(d => d.Texture).Distinct());
    }

    /// <summary>
    /// Waits until something whose texture starts with <paramref name="prefix"/> (and passes
    /// <paramref name="where"/>) is drawn, then returns the box around all its parts.
    /// </summary>
    public async Task<Drawn> WaitForDrawn(string prefix, TimeSpan? limit = null, Func<Drawn, bool>? where = null)
    {
        Deadline end = Deadline.In(limit ?? DefaultWait);
        while (true)
        {
            IReadOnlyList<Drawn> parts = await FindDrawn(prefix);
            if (Drawn.Around(parts) is { } found && (where is null || where(found)))
            {
                return found;
            }

            Assert.False(end.Passed, $"'{prefix}' was not drawn as wanted; drawn: {await DrawnNames()}");
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Waits until the middle of the drawn box of <paramref name="prefix"/> stays put (a popping or walking thing
    /// has settled) for <paramref name="still"/> (a quarter second unless told), over enough newly drawn frames
    /// that a page slow to draw is not taken for a still one. With <paramref name="sized"/> the box's size must hold
    /// too (a bar that grows about its middle has not settled while it grows).
    /// </summary>
    public async Task<Drawn> WaitForStill(string prefix, TimeSpan? limit = null, TimeSpan? still = null, bool sized = false) =>
        (await WaitForStillOrGone(prefix, limit, still, sized, mayGo: false))!;

    /// <summary>
    /// <see cref="WaitForStill"/> for a thing that may be on its way out: null as soon as it is no longer drawn,
    /// so a test racing a scene change does not wait on what already left.
    /// </summary>
    public Task<Drawn?> WaitForStillOrGone(string prefix, TimeSpan? limit = null) => WaitForStillOrGone(prefix, limit, null, false, mayGo: true);

    private async Task<Drawn?> WaitForStillOrGone(string prefix, TimeSpan? limit, TimeSpan? still, bool sized, bool mayGo)
    {
        Deadline end = Deadline.In(limit ?? DefaultWait);
        TimeSpan need = still ?? TimeSpan.FromSeconds(0.25);
        long needFrames = Math.Max(3, (long)(need.TotalSeconds * StillFramesPerSecond));
        if (await WaitForDrawnInFrame(prefix, end, mayGo) is not (long sinceFrame, Drawn last))
        {
            return null;
        }

        long since = Stopwatch.GetTimestamp();
        while (true)
        {
            await Task.Delay(100);
            if (await WaitForDrawnInFrame(prefix, end, mayGo) is not (long frame, Drawn now))
            {
                return null;
            }

            // A beating button grows and shrinks about its middle: still is where its middle stays.
            bool same = Math.Abs(now.Centre.X - last.Centre.X) < 1f && Math.Abs(now.Centre.Y - last.Centre.Y) < 1f
                && (!sized || (Math.Abs(now.W - last.W) < 1f && Math.Abs(now.H - last.H) < 1f));
            if (!same)
            {
                since = Stopwatch.GetTimestamp();
                sinceFrame = frame;
                last = now;
            }
            else if (Stopwatch.GetElapsedTime(since) >= need && frame - sinceFrame >= needFrames)
            {
                return now;
            }

            Assert.False(end.Passed, $"'{prefix}' never stood still (last {now})");
        }
    }

    /// <summary>
    /// Engine frames per second of stillness <see cref="WaitForStill"/> asks for besides the time: a third of the
    /// engine's rate, so a loaded machine's slower frames still count, but one frame looked at twice does not.
    /// </summary>
    private const double StillFramesPerSecond = 20;

    private async Task<(long Frame, Drawn Found)?> WaitForDrawnInFrame(string prefix, Deadline end, bool mayGo = false)
    {
        while (true)
        {
            (long frame, IReadOnlyList<Drawn> parts) = await FindDrawnInFrame(prefix);
            if (Drawn.Around(parts) is { } found)
            {
                return (frame, found);
            }

            if (mayGo)
            {
                return null;
            }

            Assert.False(end.Passed, $"'{prefix}' was not drawn as wanted; drawn: {await DrawnNames()}");
            await Task.Delay(100);
        }
    }

    /// <summary>Waits until nothing whose texture starts with <paramref name="prefix"/> is drawn.</summary>
    public async Task WaitForGone(string prefix, TimeSpan? limit = null)
    {
        Deadline end = Deadline.In(limit ?? DefaultWait);
        while ((await FindDrawn(prefix)).Count > 0)
        {
            Assert.False(end.Passed, $"'{prefix}' is still drawn");
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Waits until the page has drawn the frame <paramref name="frames"/> engine frames on from the one it
    /// shows now: the game has run on that far (and taken what was sent before), however slow the machine.
    /// Without <paramref name="limit"/> it fails only when the page draws no new frame for a while.
    /// </summary>
    public async Task WaitForFrames(int frames, TimeSpan? limit = null)
    {
        if (limit is null)
        {
            await WithinFrames(frames, static () => Task.FromResult(false));
            return;
        }

        double shown = await Page.EvaluateAsync<double>("() => window.pageProbe.frame");
        await Page.WaitForFunctionAsync("n => window.pageProbe.frame >= n", shown + frames, new PageWaitForFunctionOptions { Timeout = (float)limit.Value.TotalMilliseconds });
    }

    /// <summary>
    /// Polls <paramref name="condition"/> until it holds (true) or the page has drawn the frame
    /// <paramref name="frames"/> engine frames on (false): a window in the game's own time, as long on a
    /// loaded machine as on an idle one. Fails when the page draws no new frame for a while.
    /// </summary>
    public async Task<bool> WithinFrames(int frames, Func<Task<bool>> condition)
    {
        double start = await Page.EvaluateAsync<double>("() => window.pageProbe.frame");
        double seen = start;
        long moved = Stopwatch.GetTimestamp();
        while (!await condition())
        {
            double now = await Page.EvaluateAsync<double>("() => window.pageProbe.frame");
            if (now >= start + frames)
            {
                return false;
            }

            if (now > seen)
            {
                seen = now;
                moved = Stopwatch.GetTimestamp();
            }

            Assert.True(Stopwatch.GetElapsedTime(moved) < DefaultWait, $"the page drew no new frame for {DefaultWait.TotalSeconds} s (at frame {now})");
            await Task.Delay(50);
        }

        return true;
    }

    /// <summary>Polls <paramref name="done"/> until it holds; at the limit fails with what <paramref name="why"/> says.</summary>
    public static async Task WaitUntil(Func<Task<bool>> done, Func<Task<string>> why, TimeSpan? limit = null)
    {
        if (!await Within(limit ?? DefaultWait, done))
        {
            Assert.Fail(await why());
        }
    }

    /// <summary>Polls <paramref name="condition"/> until it holds (true) or <paramref name="limit"/> has passed (false).</summary>
    public static async Task<bool> Within(TimeSpan limit, Func<Task<bool>> condition)
    {
        Deadline end = Deadline.In(limit);
        while (!await condition())
        {
            if (end.Passed)
            {
                return false;
            }

            await Task.Delay(50);
        }

        return true;
    }

    /// <summary>What sound.js started, stopped or turned, oldest first (it starts sound only after the first tap).</summary>
    public async Task<IReadOnlyList<PageSound>> Sounds()
    {
        JsonElement log = await Page.EvaluateAsync<JsonElement>("() => window.pageSounds");
        return log.EnumerateArray().Select(e => new PageSound(
            e.GetProperty("op").GetString() ?? string.Empty,
            e.GetProperty("clip").GetString() ?? string.Empty,
            e.TryGetProperty("at", out JsonElement at) ? at.GetDouble() : 0)).ToList();
    }

    /// <summary>Waits until the page has started <paramref name="clip"/> (sounds reach the log a little after what caused them).</summary>
    public async Task WaitForSound(string clip, TimeSpan? limit = null)
    {
        Deadline end = Deadline.In(limit ?? DefaultWait);
        while (!(await Sounds()).Any(s => s.Op == "play" && s.Clip == clip))
        {
            Assert.False(end.Passed, $"'{clip}' was not played; played: {string.Join(", ", (await Sounds()).Select(s => s.Clip).Distinct())}");
            await Task.Delay(100);
        }
    }

    /// <summary>The page's clock (milliseconds, as <see cref="PageSound.At"/>), to mark a moment in the sound log.</summary>
    public Task<double> PageTime() => Page.EvaluateAsync<double>("() => performance.now()");

    /// <summary>
    /// What is drawn with <paramref name="prefix"/>, clear of the page's sides, in a house room wider than the view:
    /// when it is not in view (a pet walks on), the room is swept with the pan arrows, <paramref name="right"/> first,
    /// each sweep further than the last, until it is. <paramref name="onTheWay"/> is told at each look on the way.
    /// </summary>
    public async Task<Drawn> LookAlongTheRoom(string prefix, bool right, Func<Task>? onTheWay = null) =>
        await TryLookAlongTheRoom(prefix, right, onTheWay) ?? throw new Xunit.Sdk.XunitException($"'{prefix}' was not drawn clear of the sides; drawn: {await DrawnNames()}");

    /// <summary>
    /// <see cref="LookAlongTheRoom"/> for a thing that may be out of sight for a while (a pet in the bath or the
    /// toilet): null when the sweeps did not find it.
    /// </summary>
    public async Task<Drawn?> TryLookAlongTheRoom(string prefix, bool right, Func<Task>? onTheWay = null)
    {
        const float clear = 200f;
        float width = await Page.EvaluateAsync<float>("() => window.innerWidth");
        bool ClearOfTheSides(Drawn d) => d.Centre.X >= clear && d.Centre.X <= width - clear;
        Drawn? seen = null;
        async Task<bool> Seen() => (seen = Drawn.Around(await FindDrawn(prefix))) is { } d && ClearOfTheSides(d);
        for (int pan = 0; pan < 6; pan++, right = !right)
        {
            if (await WithinFrames(pan == 0 ? 120 : 0, Seen))
            {
                break;
            }

            // Each sweep goes further, so the one back passes where the last began and looks beyond it. Its
            // length is counted in frames shown: a loaded machine's slow seconds would pan the room less far.
            Drawn arrow = (await FindDrawn(right ? "ForwardButton|" : "BackButton|")).Single(a => right ? a.X > width - clear : a.Right < clear);
            await MousePress(arrow.Centre);
            await WithinFrames(180 * (pan + 1), async () =>
            {
                if (onTheWay is not null)
                {
                    await onTheWay();
                }

                return await Seen();
            });
            await MouseRelease();
        }

        // Taken where it is drawn once the room has stopped: a loaded page takes the arrow's release late.
        await WaitForRoomAtRest();
        return await Within(DefaultWait, Seen) ? seen : null;
    }

    /// <summary>
    /// Waits until the house room stands still in the view: what is drawn once in each of two frames a few apart
    /// (the room's fittings; walking pets are few among them) has, in the main, not moved.
    /// </summary>
    public async Task WaitForRoomAtRest(TimeSpan? limit = null)
    {
        static Dictionary<string, float> Once(IReadOnlyList<Drawn> all) =>
            all.GroupBy(d => d.Texture).Where(g => g.Count() == 1).ToDictionary(g => g.Key, g => g.First().Centre.X);
        Deadline end = Deadline.In(limit ?? DefaultWait);
        Dictionary<string, float> last = Once(await FindDrawn(string.Empty));
        while (true)
        {
            await WaitForFrames(3);
            Dictionary<string, float> now = Once(await FindDrawn(string.Empty));
            List<float> moved = [.. now.Where(p => last.ContainsKey(p.Key)).Select(p => Math.Abs(p.Value - last[p.Key])).Order()];
            if (moved.Count > 0 && moved[moved.Count / 2] < 1f)
            {
                return;
            }

            Assert.False(end.Passed, "the room never came to rest");
            last = now;
        }
    }

    // Touching --------------------------------------------------------------------------------

    /// <summary>A mouse click (pointer id 1 on the page) at CSS pixels.</summary>
    public async Task Click((float X, float Y) at)
    {
        await PastShownAd();
        await Page.Mouse.ClickAsync(at.X, at.Y);
    }

    /// <summary>
    /// A click, returned once the page draws a frame the game made after taking it: what the tap does
    /// can then be looked for within frames of the game's time, however long a loaded page took to send it.
    /// </summary>
    public async Task ClickTaken((float X, float Y) at)
    {
        await Click(at);
        int made = await Page.EvaluateAsync<int>("() => window.pageStats.inputs || 0");
        await Page.WaitForFunctionAsync("n => window.pageStats.ack >= n", made, new PageWaitForFunctionOptions { Timeout = (float)DefaultWait.TotalMilliseconds });
    }

    /// <summary>Clicks the middle of what is drawn with <paramref name="prefix"/> once it stands still.</summary>
    public async Task TapDrawn(string prefix) => await Click((await WaitForStill(prefix)).Centre);

    public async Task MousePress((float X, float Y) at)
    {
        await PastShownAd();
        await Page.Mouse.MoveAsync(at.X, at.Y);
        await Page.Mouse.DownAsync();
    }

    public Task MouseMove((float X, float Y) to, int steps = 1) => Page.Mouse.MoveAsync(to.X, to.Y, new MouseMoveOptions { Steps = steps });

    public Task MouseRelease() => Page.Mouse.UpAsync();

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/>
    /// and lets go. With <paramref name="heldBack"/> the engine is stalled (<see cref="HoldFrames"/>)
    /// while the press and the moves over the first <see cref="HeldBackShare"/> of the way are sent,
    /// so they all reach it within one frame, as when frames run late.
    /// </summary>
    /// <param name="release">False keeps the button down at <paramref name="to"/> (go on with <see cref="MouseMove"/>, <see cref="MouseRelease"/>).</param>
    public async Task MouseDrag((float X, float Y) from, (float X, float Y) to, int steps = 20, bool heldBack = false, bool release = true)
    {
        await PastShownAd();
        await Page.Mouse.MoveAsync(from.X, from.Y);
        await Drag(from, to, steps, heldBack, () => Page.Mouse.DownAsync(), p => Page.Mouse.MoveAsync(p.X, p.Y), release ? () => Page.Mouse.UpAsync() : null);
    }

    /// <summary>A tap as <paramref name="viewport"/>'s screen takes one: by finger, or a mouse click.</summary>
    public Task Tap(Viewport viewport, (float X, float Y) at) => viewport.ByTouch ? TouchTap(at) : Click(at);

    /// <summary>A finger's tap through the browser's touch input (touch pointer ids, as a phone sends).</summary>
    public async Task TouchTap((float X, float Y) at)
    {
        await PastShownAd();
        await Touch("touchStart", at);
        await Task.Delay(60);
        await Touch("touchEnd", null);
    }

    /// <summary>A finger's drag through the browser's touch input; <paramref name="heldBack"/> as for <see cref="MouseDrag"/>.</summary>
    public async Task TouchDrag((float X, float Y) from, (float X, float Y) to, int steps = 20, bool heldBack = false, bool release = true)
    {
        await PastShownAd();
        await Drag(from, to, steps, heldBack, () => Touch("touchStart", from), p => Touch("touchMove", p), release ? () => Touch("touchEnd", null) : null);
    }

    /// <summary>Moves the finger that is down (after <see cref="TouchDrag"/> without release) to <paramref name="to"/>.</summary>
    public async Task TouchMove((float X, float Y) to, int steps = 10)
    {
        foreach ((float X, float Y) p in Steps(fingerAt, to, steps))
        {
            await Touch("touchMove", p);
            await Task.Delay(16);
        }
    }

    public Task TouchRelease() => Touch("touchEnd", null);

    /// <summary>A finger down at <paramref name="at"/> that the system takes back (a cancelled touch) instead of it lifting.</summary>
    public async Task TouchCancelled((float X, float Y) at)
    {
        await PastShownAd();
        await Touch("touchStart", at);
        await Task.Delay(60);
        await Touch("touchCancel", null);
    }

    /// <summary>How much of a held-back drag's way is sent while the engine is stalled.</summary>
    public const float HeldBackShare = 0.5f;

    /// <summary>
    /// Waits out a full-screen ad the phone may show on the way into a scene: if its overlay comes
    /// within <paramref name="appearWithin"/> (default 3 s), until it has gone again.
    /// </summary>
    public Task WaitPastAd(TimeSpan? appearWithin = null) => WaitPastAd(Page, appearWithin);

    // A full-screen ad takes every touch while it is up: a child waits it out before touching the game.
    private async Task PastShownAd()
    {
        ILocator ad = Page.Locator("#overlay");
        if (await ad.IsVisibleAsync())
        {
            await ad.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 60000 });
        }
    }

    /// <summary>Waits until the ad overlay on <paramref name="page"/> is gone, if it shows within <paramref name="appearWithin"/> (3 s).</summary>
    public static async Task WaitPastAd(IPage page, TimeSpan? appearWithin = null)
    {
        ILocator ad = page.Locator("#overlay");
        try
        {
            await ad.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = (float)(appearWithin ?? TimeSpan.FromSeconds(3)).TotalMilliseconds });
        }
        catch (TimeoutException)
        {
            return;
        }

        await ad.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 60000 });
    }

    /// <summary>One finger down at the first point, moved through the others in turn (<paramref name="steps"/> moves per leg), then lifted.</summary>
    public async Task TouchPath(IReadOnlyList<(float X, float Y)> points, int steps = 8)
    {
        await PastShownAd();
        await Touch("touchStart", points[0]);
        for (int i = 1; i < points.Count; i++)
        {
            foreach ((float X, float Y) p in Steps(points[i - 1], points[i], steps))
            {
                await Touch("touchMove", p);
                await Task.Delay(30);
            }
        }

        await Task.Delay(100);
        await Touch("touchEnd", null);
    }

    /// <summary>The phone's back key.</summary>
    public Task Escape() => Page.Keyboard.PressAsync("Escape");

    /// <summary>Asks the host to stall its engine loop for <paramref name="ms"/>: what the page sends meanwhile lands before one frame.</summary>
    public Task HoldFrames(int ms) => Page.EvaluateAsync("ms => window.pageProbe.stall(ms)", ms);

    /// <summary>
    /// Stalls the engine (<see cref="HoldFrames"/>) and returns once the page shows the last frame before the
    /// stall: what is found then is where the engine has it, and a press sent before the stall ends lands on
    /// it, however late a loaded machine's frames come.
    /// </summary>
    public async Task HoldStill(int ms = 2000)
    {
        await HoldFrames(ms);
        double last = -1;
        for (int looks = 0; looks < 8; looks++)
        {
            double frame = await Page.EvaluateAsync<double>("() => window.pageProbe.frame");
            if (frame == last)
            {
                return;
            }

            last = frame;
            await Task.Delay(250);
        }
    }

    /// <summary>Lets <paramref name="time"/> of the game's wall clock pass at once (a person away that long).</summary>
    public Task PassTime(TimeSpan time) => Page.EvaluateAsync("s => window.pageProbe.passTime(s)", time.TotalSeconds);

    // Quitting --------------------------------------------------------------------------------

    /// <summary>
    /// Quits as a person does (Escape, then Yes to the phone's quit question), waits for the host
    /// to end and returns the pairs of the save file it left on disk.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> QuitAsync()
    {
        HostProcess own = host ?? throw new InvalidOperationException("a host run in this process is not quit through its page");
        ILocator dialog = Page.Locator("#dialog");
        beforeQuit = await Page.ScreenshotAsync();
        await Escape();
        await dialog.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
        await Page.Locator("#dialog-buttons button", new PageLocatorOptions { HasText = "Yes" }).ClickAsync();
        Assert.True(await own.WaitForExit(TimeSpan.FromSeconds(20)), "the host did not end after Yes");
        Assert.Equal(0, own.ExitCode);
        return SaveSeed.Read(DataFolder);
    }

    /// <summary>A screenshot and the sound log under <paramref name="name"/> in the artifact folder.</summary>
    public async Task SaveArtifacts(string name)
    {
        try
        {
            await Browser.Screenshot(name + ".png");
            if (beforeQuit is not null)
            {
                await File.WriteAllBytesAsync(Path.Combine(Browser.ArtifactFolder, name + ".before-quit.png"), beforeQuit);
            }

            string sounds = JsonSerializer.Serialize(await Page.EvaluateAsync<JsonElement>("() => window.pageSounds || []"));
            await File.WriteAllTextAsync(Path.Combine(Browser.ArtifactFolder, name + ".sounds.json"), sounds);
            await File.WriteAllLinesAsync(Path.Combine(Browser.ArtifactFolder, name + ".host.txt"), HostOutput);
            TempFolder.Copy(DataFolder, Path.Combine(Browser.ArtifactFolder, name + ".data"));
        }
        catch (PlaywrightException)
        {
            // The page may be gone with the host; the failure itself says more.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Browser.DisposeAsync();
        host?.Dispose();
        if (inProcess is not null)
        {
            await inProcess.DisposeAsync();
        }

        ownData?.Dispose();
    }

    private async Task Drag((float X, float Y) from, (float X, float Y) to, int steps, bool heldBack, Func<Task> press, Func<(float X, float Y), Task> move, Func<Task>? release)
    {
        if (heldBack)
        {
            // Long enough for the press and a few moves to be sent, however slow the browser is.
            await HoldFrames(600);
            await press();
            (float X, float Y) mid = (from.X + ((to.X - from.X) * HeldBackShare), from.Y + ((to.Y - from.Y) * HeldBackShare));
            foreach ((float X, float Y) p in Steps(from, mid, 3))
            {
                await move(p);
            }

            from = mid;
            steps = Math.Max(1, (int)(steps * (1f - HeldBackShare)));
        }
        else
        {
            await press();
        }

        foreach ((float X, float Y) p in Steps(from, to, steps))
        {
            await move(p);
            await Task.Delay(16);
        }

        await Task.Delay(100);
        if (release is not null)
        {
            await release();
        }
    }

    private static IEnumerable<(float X, float Y)> Steps((float X, float Y) from, (float X, float Y) to, int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            yield return (from.X + ((to.X - from.X) * t), from.Y + ((to.Y - from.Y) * t));
        }
    }

    private async Task Touch(string type, (float X, float Y)? at)
    {
        fingerAt = at ?? fingerAt;
        touchSession ??= await Page.Context.NewCDPSessionAsync(Page);
        object[] points = at is { } p
            ? [new Dictionary<string, object> { ["x"] = p.X, ["y"] = p.Y, ["id"] = 0 }]
            : [];
        await touchSession.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = type, ["touchPoints"] = points });
    }
}

/// <summary>One entry of the page's sound log: "play", "volume" or "stop", the clip, and when (page milliseconds).</summary>
internal sealed record PageSound(string Op, string Clip, double At)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Op} {Clip} @{At:0}");
}

/// <summary>The page's size in CSS pixels and its device pixels per CSS pixel.</summary>
internal sealed record Viewport(int Width, int Height, float DeviceScale = 1f)
{
    public static readonly Viewport Desktop = new(1280, 720);

    /// <summary>A phone held sideways, as a child holds it to play.</summary>
    public static readonly Viewport PhoneLandscape = new(844, 390, 3f);

    /// <summary>The same phone held upright.</summary>
    public static readonly Viewport PhonePortrait = new(390, 844, 3f);

    /// <summary>A tablet of 4:3, held sideways.</summary>
    public static readonly Viewport Tablet = new(1024, 768, 2f);

    /// <summary>A wider tablet, held sideways.</summary>
    public static readonly Viewport WideTablet = new(1180, 820, 2f);

    /// <summary>The screens a child plays on, by name: the phone and the tablets by finger, the desktop by mouse.</summary>
    public static readonly IReadOnlyDictionary<string, Viewport> Screens = new Dictionary<string, Viewport>
    {
        ["phone"] = PhoneLandscape,
        ["tablet"] = Tablet,
        ["wide tablet"] = WideTablet,
        ["desktop"] = Desktop,
    };

    /// <summary>A finger's screen (more device pixels than CSS pixels) is tapped by touch, the desktop by mouse.</summary>
    public bool ByTouch => DeviceScale > 1f;

    /// <summary>Whether <paramref name="d"/> is drawn whole on this page.</summary>
    public bool Holds(Drawn d) => d.X >= 0f && d.Y >= 0f && d.Right <= Width && d.Bottom <= Height;
}
