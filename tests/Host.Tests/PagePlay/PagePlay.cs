using System.Globalization;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>
/// Plays the built host only through its page, as a person does: the host runs as its own process
/// (own port, a temporary data folder, an optional seeded save), Chromium at 1280 x 720 with a mouse
/// and a touch screen shows it, and a test looks only at what the page drew (<see cref="FindDrawn"/>,
/// <see cref="WaitForDrawn"/>: texture names and boxes in CSS pixels), the page's DOM, the sounds it
/// started (<see cref="Sounds"/>) and, after the host has quit, the save file (<see cref="QuitAsync"/>).
/// Start one with <see cref="Play"/>: a failing test leaves a screenshot and the sound log in
/// <see cref="Browser.ArtifactFolder"/>.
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

    private readonly HostProcess host;
    private readonly bool ownsData;
    private ICDPSession? touchSession;

    private PagePlay(HostProcess host, Browser browser, string dataFolder, bool ownsData)
    {
        this.host = host;
        Browser = browser;
        DataFolder = dataFolder;
        this.ownsData = ownsData;
    }

    public Browser Browser { get; }

    public IPage Page => Browser.Page;

    /// <summary>The host's data folder (a fresh temporary one).</summary>
    public string DataFolder { get; }

    /// <summary>What the host printed so far.</summary>
    public IEnumerable<string> HostOutput => host.Output;

    /// <summary>
    /// Starts the host (with <paramref name="seed"/> as its save, or none for a first launch), opens
    /// the page, runs <paramref name="body"/>, and on failure saves "<paramref name="name"/>.png" and
    /// "<paramref name="name"/>.sounds.json" before the failure goes on.
    /// </summary>
    public static Task Play(string name, SaveSeed? seed, Func<PagePlay, Task> body, params string[] hostArguments) =>
        Run(name, StartAsync(seed, hostArguments), body);

    /// <summary>
    /// As <see cref="Play(string, SaveSeed?, Func{PagePlay, Task}, string[])"/>, on a data folder the
    /// caller keeps (a restart: the host finds what an earlier run left there); the folder stays.
    /// </summary>
    public static Task PlayIn(string name, string dataFolder, Func<PagePlay, Task> body) =>
        Run(name, StartAsync(dataFolder, ownsData: false, []), body);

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

    public static Task<PagePlay> StartAsync(SaveSeed? seed = null, params string[] hostArguments)
    {
        string data = Path.Combine(Path.GetTempPath(), "pethouse-page-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        seed?.WriteTo(data);
        return StartAsync(data, ownsData: true, hostArguments);
    }

    private static async Task<PagePlay> StartAsync(string data, bool ownsData, string[] hostArguments)
    {
        var host = HostProcess.Start(data, ["--data", data, .. hostArguments], new Dictionary<string, string?> { ["PETHOUSE_PAGE_PROBE"] = "1" });
        try
        {
            Assert.True(await host.WaitForLine("Pet House is running", TimeSpan.FromSeconds(60)), "the host did not start:\n" + string.Join('\n', host.Output));
            Browser browser = await Browser.OpenAsync(host.Address, touch: true);
            var play = new PagePlay(host, browser, data, ownsData);
            await browser.Page.WaitForFunctionAsync("() => window.pageProbe && window.pageProbe.items.length > 0", null, new PageWaitForFunctionOptions { Timeout = 60000 });
            return play;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    // Looking ---------------------------------------------------------------------------------

    /// <summary>Every quad and mesh of the last drawn frame whose texture name starts with <paramref name="prefix"/>, in drawing order.</summary>
    public async Task<IReadOnlyList<Drawn>> FindDrawn(string prefix)
    {
        JsonElement items = await Page.EvaluateAsync<JsonElement>("prefix => window.pageProbe.find(prefix)", prefix);
        return items.EnumerateArray()
            .Where(i => i.GetProperty("alpha").GetSingle() > 0.05f)
            .Select(i => new Drawn(
                i.GetProperty("tex").GetString() ?? string.Empty,
                i.GetProperty("x").GetSingle(),
                i.GetProperty("y").GetSingle(),
                i.GetProperty("w").GetSingle(),
                i.GetProperty("h").GetSingle(),
                i.GetProperty("order").GetInt32()))
            .ToList();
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
        DateTime end = DateTime.UtcNow + (limit ?? DefaultWait);
        while (true)
        {
            IReadOnlyList<Drawn> parts = await FindDrawn(prefix);
            if (Drawn.Around(parts) is { } found && (where is null || where(found)))
            {
                return found;
            }

            Assert.True(DateTime.UtcNow < end, $"'{prefix}' was not drawn as wanted; drawn: {await DrawnNames()}");
            await Task.Delay(100);
        }
    }

    /// <summary>Waits until the drawn box of <paramref name="prefix"/> stays put (a popping or walking thing has settled).</summary>
    public async Task<Drawn> WaitForStill(string prefix, TimeSpan? limit = null)
    {
        DateTime end = DateTime.UtcNow + (limit ?? DefaultWait);
        Drawn last = await WaitForDrawn(prefix, limit);
        while (true)
        {
            await Task.Delay(250);
            Drawn now = await WaitForDrawn(prefix, limit);
            if (Math.Abs(now.X - last.X) < 1f && Math.Abs(now.Y - last.Y) < 1f && Math.Abs(now.W - last.W) < 1f && Math.Abs(now.H - last.H) < 1f)
            {
                return now;
            }

            Assert.True(DateTime.UtcNow < end, $"'{prefix}' never stood still (last {now})");
            last = now;
        }
    }

    /// <summary>Waits until nothing whose texture starts with <paramref name="prefix"/> is drawn.</summary>
    public async Task WaitForGone(string prefix, TimeSpan? limit = null)
    {
        DateTime end = DateTime.UtcNow + (limit ?? DefaultWait);
        while ((await FindDrawn(prefix)).Count > 0)
        {
            Assert.True(DateTime.UtcNow < end, $"'{prefix}' is still drawn");
            await Task.Delay(100);
        }
    }

    /// <summary>What sound.js started, stopped or turned, oldest first (it starts sound only after the first tap).</summary>
    public async Task<IReadOnlyList<PageSound>> Sounds()
    {
        JsonElement log = await Page.EvaluateAsync<JsonElement>("() => window.petHouseSounds");
        return log.EnumerateArray().Select(e => new PageSound(
            e.GetProperty("op").GetString() ?? string.Empty,
            e.GetProperty("clip").GetString() ?? string.Empty,
            e.TryGetProperty("at", out JsonElement at) ? at.GetDouble() : 0)).ToList();
    }

    /// <summary>Waits until the page has started <paramref name="clip"/> (sounds reach the log a little after what caused them).</summary>
    public async Task WaitForSound(string clip, TimeSpan? limit = null)
    {
        DateTime end = DateTime.UtcNow + (limit ?? DefaultWait);
        while (!(await Sounds()).Any(s => s.Op == "play" && s.Clip == clip))
        {
            Assert.True(DateTime.UtcNow < end, $"'{clip}' was not played; played: {string.Join(", ", (await Sounds()).Select(s => s.Clip).Distinct())}");
            await Task.Delay(100);
        }
    }

    // Touching --------------------------------------------------------------------------------

    /// <summary>A mouse click (pointer id 1 on the page) at CSS pixels.</summary>
    public Task Click((float X, float Y) at) => Page.Mouse.ClickAsync(at.X, at.Y);

    /// <summary>Clicks the middle of what is drawn with <paramref name="prefix"/> once it stands still.</summary>
    public async Task TapDrawn(string prefix) => await Click((await WaitForStill(prefix)).Centre);

    public async Task MousePress((float X, float Y) at)
    {
        await Page.Mouse.MoveAsync(at.X, at.Y);
        await Page.Mouse.DownAsync();
    }

    public Task MouseMove((float X, float Y) to, int steps = 1) => Page.Mouse.MoveAsync(to.X, to.Y, new MouseMoveOptions { Steps = steps });

    public Task MouseRelease() => Page.Mouse.UpAsync();

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/>
    /// and lets go. With <paramref name="heldBack"/> the press and its first moves reach the engine
    /// within one frame (<see cref="HoldFrames"/>), as when frames run late.
    /// </summary>
    public async Task MouseDrag((float X, float Y) from, (float X, float Y) to, int steps = 20, bool heldBack = false)
    {
        await Page.Mouse.MoveAsync(from.X, from.Y);
        if (heldBack)
        {
            await HoldFrames(150);
        }

        await Page.Mouse.DownAsync();
        foreach ((float X, float Y) p in Steps(from, to, steps))
        {
            await Page.Mouse.MoveAsync(p.X, p.Y);
            await Task.Delay(heldBack && p == Steps(from, to, steps).First() ? 0 : 16);
        }

        await Task.Delay(100);
        await Page.Mouse.UpAsync();
    }

    /// <summary>A finger's tap through the browser's touch input (touch pointer ids, as a phone sends).</summary>
    public async Task TouchTap((float X, float Y) at)
    {
        await Touch("touchStart", at);
        await Task.Delay(60);
        await Touch("touchEnd", null);
    }

    /// <summary>A finger's drag through the browser's touch input; <paramref name="heldBack"/> as for <see cref="MouseDrag"/>.</summary>
    public async Task TouchDrag((float X, float Y) from, (float X, float Y) to, int steps = 20, bool heldBack = false)
    {
        if (heldBack)
        {
            await HoldFrames(150);
        }

        await Touch("touchStart", from);
        bool first = true;
        foreach ((float X, float Y) p in Steps(from, to, steps))
        {
            await Touch("touchMove", p);
            await Task.Delay(heldBack && first ? 0 : 16);
            first = false;
        }

        await Task.Delay(100);
        await Touch("touchEnd", null);
    }

    /// <summary>One finger down at the first point, moved through the others in turn (<paramref name="steps"/> moves per leg), then lifted.</summary>
    public async Task TouchPath(IReadOnlyList<(float X, float Y)> points, int steps = 8)
    {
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

    // Quitting --------------------------------------------------------------------------------

    /// <summary>
    /// Quits as a person does (Escape, then Yes to the phone's quit question), waits for the host
    /// to end and returns the pairs of the save file it left on disk.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> QuitAsync()
    {
        ILocator dialog = Page.Locator("#dialog");
        await Escape();
        await dialog.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
        await Page.Locator("#dialog-buttons button", new PageLocatorOptions { HasText = "Yes" }).ClickAsync();
        Assert.True(await host.WaitForExit(TimeSpan.FromSeconds(20)), "the host did not end after Yes");
        Assert.Equal(0, host.ExitCode);
        return SaveSeed.Read(DataFolder);
    }

    /// <summary>A screenshot and the sound log under <paramref name="name"/> in the artifact folder.</summary>
    public async Task SaveArtifacts(string name)
    {
        try
        {
            await Browser.Screenshot(name + ".png");
            string sounds = JsonSerializer.Serialize(await Page.EvaluateAsync<JsonElement>("() => window.petHouseSounds || []"));
            await File.WriteAllTextAsync(Path.Combine(Browser.ArtifactFolder, name + ".sounds.json"), sounds);
            await File.WriteAllLinesAsync(Path.Combine(Browser.ArtifactFolder, name + ".host.txt"), host.Output);
        }
        catch (PlaywrightException)
        {
            // The page may be gone with the host; the failure itself says more.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Browser.DisposeAsync();
        host.Dispose();
        if (!ownsData)
        {
            return;
        }

        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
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
