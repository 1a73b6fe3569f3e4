using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Host;
using Microsoft.Playwright;
using PetHouse.Game.House;
using SceneData.House;
using static PetHouse.Bench.BenchHost;

namespace PetHouse.Bench;

/// <summary>
/// What a player sees: the game's page in headless software Chromium showing the house with 19 pets,
/// its frames a second and the time from a press to the animation frame that shows the answer,
/// beside a minimal page in the same browser (a plain canvas drawing one recorded frame's quads with
/// drawImage every animation frame, textures made once; a press there tints the frame it comes
/// before, and counts when the next frame begins, as the game's does; on both a press is timed from
/// the event's own time, not from when the page's thread got to it). The two pages take turns (game, minimal, game, ...)
/// so a change in the machine's load falls on both, and each pair gives its own ratio. The sizes: a
/// desktop at 720p, 1080p and 4K, and a phone held sideways (844 x 390 at three device pixels per
/// pixel) with Chromium's CPU throttled 4x, also with the whole browser held to two cores.
/// </summary>
internal static class PageBrowserBench
{
    private const double MeasureSeconds = 8;
    private const int Presses = 20;
    private const int Pairs = 3;

    /// <summary>A press shown at most this many times later than the minimal page shows its own.</summary>
    private const double PressRatioGoal = 1.2;

    /// <summary>
    /// Where a press's time goes on the game's page: waiting for the page's thread, to the host's
    /// answer, to that answer drawn, to the refresh that counts it shown.
    /// </summary>
    private static readonly string[] PressParts = ["queued", "host", "drawn", "shown"];

    /// <param name="Throttle">Chromium's CPU throttling of the page's thread (1: none).</param>
    /// <param name="Cores">The cores the whole browser is held to (0: all of them).</param>
    private sealed record Screen(string Name, int Width, int Height, float DeviceScale, double Throttle, int Cores)
    {
        public bool Phone => Throttle > 1;
    }

    private static readonly Screen[] Screens =
    {
        new("720p", 1280, 720, 1, 1, 0),
        new("1080p", 1920, 1080, 1, 1, 0),
        new("4K", 3840, 2160, 1, 1, 0),
        new("phone", 844, 390, 3, 4, 0),
        new("phone-2-cores", 844, 390, 3, 4, 2),
    };

    /// <param name="only">Screen names to measure (all when empty).</param>
    public static async Task<int> RunAsync(TextWriter output, IReadOnlyCollection<string> only)
    {
        string? chromium = Chromium();
        if (chromium is null)
        {
            output.WriteLine("page benchmark: chromium is not on PATH");
            return 1;
        }

        var rows = new List<string[]> { new[] { "Page", "Screen", "Pair", "Load", "Frames/s", "Frame p50/p99", "Press to shown (median)", "Press parts", "Browser CPU/frame", "Page work/frame", "Drawn as", "Goal", "Result" } };
        var notes = new List<(string Screen, string Changes)>();
        foreach (Screen screen in Screens.Where(s => only.Count == 0 || only.Contains(s.Name)))
        {
            List<(Figures Game, Figures Minimal)> pairs = await MeasureAsync(chromium, screen);
            notes.AddRange(pairs.Select((p, i) => ($"{screen.Name} pair {i + 1}", p.Game.Changes)));
            foreach (((Figures game, Figures minimal), int i) in pairs.Select((p, i) => (p, i + 1)))
            {
                rows.Add(["minimal", screen.Name, i.ToString(CultureInfo.InvariantCulture), minimal.Load, Fps(minimal.Fps), Interval(minimal), Ms(minimal.PressMs), "-", Ms(minimal.CpuMs), "-", $"{minimal.Quads} quads whole", "anchor", "-"]);
                rows.Add(["game", screen.Name, i.ToString(CultureInfo.InvariantCulture), game.Load, Fps(game.Fps) + $" ({game.Fps / minimal.Fps:0.00}x)", Interval(game),
                    Ms(game.PressMs) + $" ({game.PressMs / minimal.PressMs:0.00}x)", game.PressParts + " ms", Ms(game.CpuMs), $"{Ms(game.PageMs)} + slowest strip {Ms(game.StripMs)}",
                    $"{game.Quads} quads ({game.Layered} still, {(game.ByWorker ? "by the drawing worker" : $"{game.Strips} strips")}, {game.Repainted:0%} redrawn, at {game.Scale:0.##} of full size)", "-", "-"]);
            }

            (string goal, bool met) = Judge(screen, pairs);
            double Median(Func<(Figures Game, Figures Minimal), double> f) => PageBrowserBench.Median(pairs.Select(f).ToArray());
            rows.Add(["game", screen.Name, "median", "-", Fps(Median(p => p.Game.Fps)) + $" ({Median(p => p.Game.Fps / p.Minimal.Fps):0.00}x)",
                $"{Median(p => p.Game.P50Ms):0.0} / {Median(p => p.Game.P99Ms):0.0} ms", Ms(Median(p => p.Game.PressMs)) + $" ({Median(p => p.Game.PressMs / p.Minimal.PressMs):0.00}x)", "-",
                Ms(Median(p => p.Game.CpuMs)), "-", "-", goal, met ? "met" : "MISSED"]);
        }

        output.WriteLine();
        output.WriteLine("The game's page over each pair's measured seconds (from their start): its changes of resolution and columns, and the gaps between frames shown.");
        foreach ((string name, string changes) in notes)
        {
            output.WriteLine($"- {name}: {changes}");
        }

        output.WriteLine();
        output.WriteLine($"Page in the browser ({Environment.ProcessorCount} cores; load average as each pair began). Browser CPU/frame: all of the");
        output.WriteLine("browser's processes (page, workers, raster, compositing) per frame shown; page work/frame: the page's own thread, and the slowest");
        output.WriteLine("strip worker, per frame. Frame p50/p99: the time between frames shown. Ratios are to the minimal page of the same pair.");
        output.WriteLine($"Press parts (medians): {string.Join(" + ", PressParts)}.");
        int[] widths = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach ((string[] row, int index) in rows.Select((r, i) => (r, i)))
        {
            output.WriteLine("| " + string.Join(" | ", row.Select((cell, c) => cell.PadRight(widths[c]))) + " |");
            if (index == 0)
            {
                output.WriteLine("|" + string.Join("|", widths.Select(x => new string('-', x + 2))) + "|");
            }
        }

        return 0;
    }

    /// <summary>The screen's goal, held by the median over the pairs (each pair's figure against its own minimal page).</summary>
    private static (string Goal, bool Met) Judge(Screen screen, List<(Figures Game, Figures Minimal)> pairs)
    {
        double pressRatio = Median(pairs.Select(p => p.Game.PressMs / p.Minimal.PressMs).ToArray());
        double fps = Median(pairs.Select(p => p.Game.Fps).ToArray());
        if (screen.Phone)
        {
            double press = Median(pairs.Select(p => p.Game.PressMs).ToArray());
            return (">= 50/s; press < 60 ms", fps >= 50 && press < 60);
        }

        bool fpsMet = fps >= 59 && pairs.All(p => p.Game.Fps >= p.Minimal.Fps - 0.5);
        if (screen.Width >= 3840)
        {
            double p50 = Median(pairs.Select(p => p.Game.P50Ms).ToArray()), p99 = Median(pairs.Select(p => p.Game.P99Ms).ToArray());
            return ($"60/s (p50 <= 17.5 ms), p99 < 25 ms; press <= {PressRatioGoal}x minimal", fps >= 59 && p50 <= 17.5 && p99 < 25 && pressRatio <= PressRatioGoal);
        }

        return ($"60/s and >= minimal; press <= {PressRatioGoal}x minimal", fpsMet && pressRatio <= PressRatioGoal);
    }

    private static async Task<List<(Figures Game, Figures Minimal)>> MeasureAsync(string chromium, Screen screen)
    {
        string data = Path.Combine(Path.GetTempPath(), "pethouse-bench-page-" + Guid.NewGuid().ToString("N"));
        string? held = null;
        try
        {
            int screenW = (int)MathF.Round(screen.Width * screen.DeviceScale), screenH = (int)MathF.Round(screen.Height * screen.DeviceScale);
            await using (GameHost seed = await StartHost(data, screenW, screenH, headless: true))
            {
                await OnEngine(seed, SeedPets);
            }

            await using GameHost host = await StartHost(data, screenW, screenH, headless: false);
            using IPlaywright playwright = await Playwright.CreateAsync();
            string executable = chromium;
            if (screen.Cores > 0 && !OperatingSystem.IsWindows())
            {
                // The whole browser (page, workers, raster, compositing) shares these cores, as on a phone.
                held = Path.Combine(data + "-chromium.sh");
                File.WriteAllText(held, $"#!/bin/sh\nexec taskset -c 0-{screen.Cores - 1} '{chromium}' \"$@\"\n");
                File.SetUnixFileMode(held, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                executable = held;
            }

            await using IBrowser browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = executable, Args = ChromiumArguments });
            var pairs = new List<(Figures, Figures)>();
            string? frame = null, textures = null;
            int quads = 0;
            for (int pair = 0; pair < Pairs; pair++)
            {
                Figures game = await MeasureGame(browser, host, screen, pair);
                if (frame is null)
                {
                    byte[] recorded = (await OnEngine(host, () => new PictureEncoder().Encode(FramePicture.Current, Engine.Device.Screen.Width, Engine.Device.Screen.Height, 0))) is { } picture
                        ? Recording(picture, out textures, out quads) : throw new InvalidOperationException();
                    frame = Convert.ToBase64String(recorded);
                }

                Figures minimal = await MeasureMinimal(browser, screen, screenW, screenH, frame, textures!, quads);
                pairs.Add((game, minimal));
            }

            return pairs;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
                if (held is not null)
                {
                    File.Delete(held);
                }
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task<IPage> OpenPage(IBrowser browser, Screen screen)
    {
        IPage page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = screen.Width, Height = screen.Height }, DeviceScaleFactor = screen.DeviceScale });
        if (screen.Throttle > 1)
        {
            ICDPSession cdp = await page.Context.NewCDPSessionAsync(page);
            await cdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = screen.Throttle });
        }

        // The time of each frame shown: the game's page marks it on the body, the minimal page counts it itself.
        await page.AddInitScriptAsync("""
            window.shownAt = [];
            new MutationObserver(() => window.shownAt.push(performance.now())).observe(document, { subtree: true, attributeFilter: ['data-frames'] });
            """);
        return page;
    }

    private static async Task<Figures> MeasureGame(IBrowser browser, GameHost host, Screen screen, int pair)
    {
        string load = Load();
        IPage page = await OpenPage(browser, screen);
        await page.GotoAsync(host.Address);
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        // The page before this one went away hidden: this one is on show.
        await page.EvaluateAsync("() => window.pageBus.send('visible', { v: true })");
        bool first = pair == 0;
        if (first)
        {
            await WaitOnEngine(host, () => SceneObject.Find(HouseScene.PlayButtonName) is { ActiveInHierarchy: true });
            System.Numerics.Vector2 play = await OnEngine(host, () => ScreenCentre(HouseScene.PlayButtonName));
            await page.Mouse.ClickAsync(play.X / screen.DeviceScale, screen.Height - (play.Y / screen.DeviceScale));
            await WaitOnEngine(host, () => World.inGame && World.instance!.animals.Count == HouseRun.Pets);
        }

        double fps, cpu, p50, p99, begun;
        double[] shownAt;
        // Time for the page to settle on how it draws (the path, the resolution).
        await page.WaitForTimeoutAsync(first ? 4000 : 3000);
        await using (await Trace(browser, screen, pair))
        await using (await Profile(page, screen, pair))
        {
            ((fps, cpu, p50, p99), begun, shownAt) = await CountFramesShown(page, "() => Number(document.body.dataset.frames || 0)");
        }

        string changes = await Changes(page, begun, shownAt);

        double pageMs = await page.EvaluateAsync<double>("() => window.pageStats.paintMs");
        double stripMs = await page.EvaluateAsync<double>("() => window.pageStats.stripMs");
        double repainted = await page.EvaluateAsync<double>("() => window.pageStats.repainted ?? 1");
        double scale = await page.EvaluateAsync<double>("() => window.pageStats.scale ?? 1");
        await page.EvaluateAsync("() => { window.pageStats.latencies.length = 0; }");
        await Press(page, screen);
        double press = Median(await page.EvaluateAsync<double[]>("() => window.pageStats.latencies"));
        string parts = string.Join(" + ", await Task.WhenAll(PressParts.Select(async part =>
            Median(await page.EvaluateAsync<double[]>($"() => window.pageStats.presses.map(p => p.{part})")).ToString("0.0", CultureInfo.InvariantCulture))));
        // As the page's press worker timed its requests, or the page its own.
        double served = Median(await page.EvaluateAsync<double[]>("""
            () => {
              const byWorker = window.pageStats.presses.map(p => p.served).filter(ms => ms !== undefined);
              return byWorker.length > 0 ? byWorker : performance.getEntriesByType('resource').filter(e => e.name.includes('/press')).slice(-20).map(e => e.responseStart - e.requestStart);
            }
            """));
        parts += $" (host served in {served:0.0})";
        var game = new Figures(fps, press, cpu, await page.EvaluateAsync<int>("() => window.pageStats.ops"), await page.EvaluateAsync<int>("() => window.pageStats.layered"), await page.EvaluateAsync<int>("() => window.pageStats.strips || 1"))
        {
            PageMs = pageMs,
            StripMs = stripMs,
            Repainted = repainted,
            Scale = scale,
            ByWorker = await page.EvaluateAsync<bool>("() => window.pageStats.offscreen"),
            P50Ms = p50,
            P99Ms = p99,
            Load = load,
            PressParts = parts,
            Changes = changes,
        };

        // The game's page would go on drawing beside the minimal one: it is closed first.
        await page.CloseAsync();
        return game;
    }

    private static async Task<Figures> MeasureMinimal(IBrowser browser, Screen screen, int screenW, int screenH, string frame, string textures, int quads)
    {
        string load = Load();
        IPage plain = await OpenPage(browser, screen);
        await plain.SetContentAsync("<html><body style=\"margin:0\"><canvas id=\"c\" style=\"width:100vw;height:100vh;display:block\"></canvas></body></html>");
        await plain.EvaluateAsync(MinimalPage, new { w = screenW, h = screenH, frame, textures });
        await plain.WaitForTimeoutAsync(2000);
        (double plainFps, double plainCpu, double p50, double p99) = await CountFrames(plain, "() => window.minimal.frames");
        await Press(plain, screen);
        double plainPress = Median(await plain.EvaluateAsync<double[]>("() => window.minimal.latencies"));
        await plain.CloseAsync();
        return new Figures(plainFps, plainPress, plainCpu, quads, 0, 1) { P50Ms = p50, P99Ms = p99, Load = load };
    }

    /// <summary>Where PETHOUSE_BENCH_PAGE_PROFILE names a folder: the game page's own thread profiled over the measured seconds.</summary>
    private const string ProfileFolder = "PETHOUSE_BENCH_PAGE_PROFILE";

    /// <summary>
    /// Samples the game page's JavaScript (and the canvas calls it makes) while the frames are counted
    /// and writes it to the profile folder as screen-pair.cpuprofile (Chromium's developer tools read
    /// it); nothing without the folder. The sampling slows the page: figures of a profiled run are not
    /// compared with others.
    /// </summary>
    private static async Task<IAsyncDisposable> Profile(IPage page, Screen screen, int pair)
    {
        if (Environment.GetEnvironmentVariable(ProfileFolder) is not { Length: > 0 } folder)
        {
            return new Profiling(null, string.Empty);
        }

        Directory.CreateDirectory(folder);
        ICDPSession cdp = await page.Context.NewCDPSessionAsync(page);
        await cdp.SendAsync("Profiler.enable");
        await cdp.SendAsync("Profiler.start");
        return new Profiling(cdp, Path.Combine(folder, $"{screen.Name}-{pair + 1}.cpuprofile"));
    }

    private sealed class Profiling(ICDPSession? cdp, string file) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            if (cdp is not null && await cdp.SendAsync("Profiler.stop") is { } stopped)
            {
                await File.WriteAllTextAsync(file, stopped.GetProperty("profile").GetRawText());
            }
        }
    }

    /// <summary>Where PETHOUSE_BENCH_PAGE_TRACE names a folder: the whole browser traced over the game page's measured seconds.</summary>
    private const string TraceFolder = "PETHOUSE_BENCH_PAGE_TRACE";

    /// <summary>
    /// Records what every thread of the browser did (the page's thread, its workers, the raster threads,
    /// the compositor that scales the canvas to the screen) while the frames are counted, with the
    /// JavaScript of every thread sampled (the drawing and strip workers' too, which the page's profile
    /// leaves out), as screen-pair.json in the trace folder (Chromium's trace viewers read it); nothing
    /// without the folder.
    /// </summary>
    private static async Task<IAsyncDisposable> Trace(IBrowser browser, Screen screen, int pair)
    {
        if (Environment.GetEnvironmentVariable(TraceFolder) is not { Length: > 0 } folder)
        {
            return new Tracing(null, string.Empty, [], new TaskCompletionSource());
        }

        Directory.CreateDirectory(folder);
        ICDPSession cdp = await browser.NewBrowserCDPSessionAsync();
        var events = new List<string>();
        var complete = new TaskCompletionSource();
        cdp.Event("Tracing.dataCollected").OnEvent += (_, e) =>
        {
            if (e is { } data)
            {
                events.AddRange(data.GetProperty("value").EnumerateArray().Select(item => item.GetRawText()));
            }
        };
        cdp.Event("Tracing.tracingComplete").OnEvent += (_, _) => complete.TrySetResult();
        await cdp.SendAsync("Tracing.start", new Dictionary<string, object> { ["categories"] = "toplevel,viz,cc,gpu,blink,benchmark,disabled-by-default-devtools.timeline,disabled-by-default-v8.cpu_profiler", ["transferMode"] = "ReportEvents" });
        return new Tracing(cdp, Path.Combine(folder, $"{screen.Name}-{pair + 1}.json"), events, complete);
    }

    private sealed class Tracing(ICDPSession? cdp, string file, List<string> events, TaskCompletionSource complete) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            if (cdp is null)
            {
                return;
            }

            await cdp.SendAsync("Tracing.end");
            await complete.Task.WaitAsync(TimeSpan.FromMinutes(1));
            await File.WriteAllTextAsync(file, "[" + string.Join(",", events) + "]");
        }
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(1)) : "?";

    /// <summary>
    /// Frames a second over the measured time, the browser's CPU milliseconds per frame, and the
    /// median and 99th percentile of the time between frames shown.
    /// </summary>
    private static async Task<(double Fps, double CpuMs, double P50Ms, double P99Ms)> CountFrames(IPage page, string count) =>
        (await CountFramesShown(page, count)).Figures;

    /// <summary>As <see cref="CountFrames"/>, with when the measured time began and each frame was shown (the page's clock).</summary>
    private static async Task<((double Fps, double CpuMs, double P50Ms, double P99Ms) Figures, double Begun, double[] ShownAt)> CountFramesShown(IPage page, string count)
    {
        double f0 = await page.EvaluateAsync<double>(count);
        double cpu0 = BrowserCpuSeconds();
        double begun = await page.EvaluateAsync<double>("() => { window.shownAt.length = 0; return performance.now(); }");
        var clock = Stopwatch.StartNew();
        await page.WaitForTimeoutAsync((float)(MeasureSeconds * 1000));
        double f1 = await page.EvaluateAsync<double>(count);
        double cpu1 = BrowserCpuSeconds();
        double[] at = await page.EvaluateAsync<double[]>("() => window.shownAt");
        double[] gaps = at.Zip(at.Skip(1), (a, b) => b - a).Order().ToArray();
        double Quantile(double q) => gaps.Length == 0 ? double.NaN : gaps[Math.Min(gaps.Length - 1, (int)(gaps.Length * q))];
        return (((f1 - f0) / clock.Elapsed.TotalSeconds, f1 > f0 ? (cpu1 - cpu0) * 1000 / (f1 - f0) : double.NaN, Quantile(0.5), Quantile(0.99)), begun, at);
    }

    /// <summary>A gap between frames shown that counts as long: past the 99th percentile's goal at 4K.</summary>
    private const double LongGapMs = 25;

    /// <summary>
    /// The page's changes of how it draws (resolution, columns) from a second before the measured
    /// time to its end, at their time from its start, and the long gaps between frames shown: how
    /// many, and how many of them came within a second after a change.
    /// </summary>
    private static async Task<string> Changes(IPage page, double begun, double[] shownAt)
    {
        double end = shownAt.Length > 0 ? shownAt[^1] : begun + (MeasureSeconds * 1000);
        var changes = (await page.EvaluateAsync<System.Text.Json.JsonElement>("() => window.pageStats.changes.map(c => [c.at, c.scale ?? -1, c.strips ?? -1, c.why ?? ''])"))
            .EnumerateArray().Select(c => (At: c[0].GetDouble(), Scale: c[1].GetDouble(), Strips: c[2].GetDouble(), Why: c[3].GetString()))
            .Where(c => c.At >= begun - 1000 && c.At <= end).ToList();
        string Text((double At, double Scale, double Strips, string? Why) c) =>
            string.Create(CultureInfo.InvariantCulture, $"{(c.At - begun) / 1000:+0.00;-0.00} s ") + (c.Scale >= 0 ? $"{c.Why} to {c.Scale:0.##}" : $"{c.Strips} strips");
        var gaps = shownAt.Zip(shownAt.Skip(1), (a, b) => (At: a, Ms: b - a)).Where(g => g.Ms > LongGapMs).ToList();
        int near = gaps.Count(g => changes.Any(c => g.At >= c.At - 50 && g.At <= c.At + 1000));
        string gapText = string.Join(", ", gaps.Take(12).Select(g => string.Create(CultureInfo.InvariantCulture, $"{(g.At - begun) / 1000:0.00} s {g.Ms:0}")));
        return $"{(changes.Count == 0 ? "no change" : string.Join("; ", changes.Select(Text)))}; {gaps.Count} gaps over {LongGapMs:0} ms ({near} within a second after a change){(gaps.Count > 0 ? ": " + gapText : "")}";
    }

    /// <summary>
    /// The CPU time of every Chromium process this benchmark started (through Playwright's driver),
    /// all their threads together, from /proc; NaN where there is no /proc.
    /// </summary>
    private static double BrowserCpuSeconds()
    {
        if (!Directory.Exists("/proc"))
        {
            return double.NaN;
        }

        var parents = new Dictionary<int, int>();
        var cpu = new Dictionary<int, double>();
        var browser = new HashSet<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            {
                continue;
            }

            try
            {
                // pid (comm) state ppid ... utime stime: the name may hold spaces, so fields count from its closing bracket.
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                string[] fields = stat[(close + 2)..].Split(' ');
                parents[pid] = int.Parse(fields[1], CultureInfo.InvariantCulture);
                cpu[pid] = (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / ClockTicksPerSecond;
                if (stat[(stat.IndexOf('(') + 1)..close].Contains("chrom", StringComparison.Ordinal))
                {
                    browser.Add(pid);
                }
            }
            catch (IOException)
            {
                // The process ended meanwhile.
            }
        }

        int self = Environment.ProcessId;
        bool Ours(int pid)
        {
            for (int p = pid, steps = 0; p > 1 && steps < 64; steps++)
            {
                if (!parents.TryGetValue(p, out p))
                {
                    return false;
                }

                if (p == self)
                {
                    return true;
                }
            }

            return false;
        }

        return browser.Where(Ours).Sum(pid => cpu[pid]);
    }

    // Linux counts process times in these ticks on every common build (USER_HZ).
    private const double ClockTicksPerSecond = 100;

    /// <summary>Presses on the bare wall, spaced so each shows before the next.</summary>
    private static async Task Press(IPage page, Screen screen)
    {
        for (int i = 0; i < Presses; i++)
        {
            await page.Mouse.ClickAsync(screen.Width / 2f, screen.Height * 0.12f);
            await page.WaitForTimeoutAsync(screen.Phone ? 300 : 150);
        }
    }

    /// <summary>The recorded frame's quads as the minimal page reads them: texture id, p0, p1, p3, uv rect, and the textures' pixels.</summary>
    private static byte[] Recording(EncodedPicture picture, out string textures, out int quads)
    {
        ReadOnlySpan<byte> m = picture.Message.Span;
        int at = 16;
        int count = (int)BinaryPrimitives.ReadUInt32LittleEndian(m[at..]);
        at += 4;
        var records = new List<float>();
        for (int i = 0; i < count; i++)
        {
            uint kind = U32(m, ref at);
            if (kind == PictureEncoder.OpClear)
            {
                at += 20;
                continue;
            }

            if (kind == PictureEncoder.OpMesh)
            {
                break; // the house draws quads; a mesh would end what this reads
            }

            uint tex = U32(m, ref at);
            uint flags = U32(m, ref at);
            records.Add(tex);
            for (int k = 0; k < 10; k++)
            {
                records.Add(BinaryPrimitives.ReadSingleLittleEndian(m[(at + (k * 4))..]));
            }

            at += (6 + 4 + 4 + 4 + 4) * 4;
            if ((flags & PictureEncoder.Rounded) != 0)
            {
                at += 7 * 4;
            }

            if ((flags & PictureEncoder.Extra) != 0)
            {
                at += (2 + 8 + 1) * 4;
            }
        }

        quads = records.Count / 11;
        textures = string.Join(";", picture.Textures.Select(t => $"{t.Id},{t.Width},{t.Height},{Convert.ToBase64String(t.Message, 20, t.Width * t.Height * 4)}"));
        var bytes = new byte[records.Count * 4];
        for (int i = 0; i < records.Count; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), records[i]);
        }

        return bytes;
    }

    private static uint U32(ReadOnlySpan<byte> m, ref int at)
    {
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(m[at..]);
        at += 4;
        return v;
    }

    private const string MinimalPage = """
        ({ w, h, frame, textures }) => {
          const canvas = document.getElementById('c');
          canvas.width = w; canvas.height = h;
          window.shownAt = window.shownAt || [];
          const ctx = canvas.getContext('2d', { alpha: false });
          const images = new Map();
          for (const entry of textures.split(';').filter(e => e)) {
            const [id, tw, th, b64] = entry.split(',');
            const bytes = Uint8ClampedArray.from(atob(b64), c => c.charCodeAt(0));
            const surface = new OffscreenCanvas(+tw, +th);
            surface.getContext('2d').putImageData(new ImageData(bytes, +tw, +th), 0, 0);
            images.set(+id, surface);
          }
          const white = new OffscreenCanvas(1, 1);
          white.getContext('2d').fillRect(0, 0, 1, 1);
          const q = new Float32Array(Uint8Array.from(atob(frame), c => c.charCodeAt(0)).buffer);
          const stats = window.minimal = { frames: 0, latencies: [] };
          let pressed = [];
          // A press counts as shown when the animation frame after the one that drew its answer begins, as on the game's page,
          // and is timed from the event's own time as there: this page's thread, busy drawing, takes it well after it came.
          let shown = [];
          canvas.addEventListener('pointerdown', event => pressed.push(event.timeStamp));
          const paint = () => {
            requestAnimationFrame(paint);
            const begun = performance.now();
            for (const at of shown) stats.latencies.push(begun - at);
            shown = [];
            ctx.setTransform(1, 0, 0, 1, 0, 0);
            ctx.fillStyle = '#000'; ctx.fillRect(0, 0, w, h);
            for (let i = 0; i + 10 < q.length; i += 11) {
              const img = images.get(q[i]) || white;
              const p0x = q[i + 1], p0y = h - q[i + 2], p1x = q[i + 3], p1y = h - q[i + 4], p3x = q[i + 5], p3y = h - q[i + 6];
              ctx.setTransform(p1x - p0x, p1y - p0y, p3x - p0x, p3y - p0y, p0x, p0y);
              const iw = img.width, ih = img.height;
              ctx.drawImage(img, q[i + 7] * iw, q[i + 8] * ih, Math.max(q[i + 9] * iw, 1e-3), Math.max(q[i + 10] * ih, 1e-3), 0, 0, 1, 1);
            }
            if (pressed.length > 0) {
              ctx.setTransform(1, 0, 0, 1, 0, 0);
              ctx.fillStyle = 'rgba(255,255,255,0.3)'; ctx.fillRect(0, 0, w, h);
              shown = pressed;
              pressed = [];
            }
            stats.frames += 1;
            window.shownAt.push(performance.now());
          };
          requestAnimationFrame(paint);
        }
        """;

    private static double Median(double[] values) => values.Length == 0 ? double.NaN : values.Order().ElementAt(values.Length / 2);

    private static string Fps(double fps) => fps.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Interval(Figures f) => $"{f.P50Ms:0.0} / {f.P99Ms:0.0} ms";

    private static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    private static System.Numerics.Vector2 ScreenCentre(string name)
    {
        RectTransform rect = SceneObject.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException(name + " is not in the scene");
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <param name="Layered">Of the quads, how many the page copied from its still layers.</param>
    /// <param name="Strips">The columns the page's workers drew the last frame in (1: the page drew it itself).</param>
    /// <param name="CpuMs">The browser's CPU time per frame shown.</param>
    private readonly record struct Figures(double Fps, double PressMs, double CpuMs, int Quads, int Layered, int Strips)
    {
        /// <summary>The page's own thread per frame.</summary>
        public double PageMs { get; init; }

        /// <summary>The slowest strip worker per frame (0 where the page drew the frame itself).</summary>
        public double StripMs { get; init; }

        /// <summary>The share of the screen the page drew again in the last frame.</summary>
        public double Repainted { get; init; } = 1;

        /// <summary>The share of the screen's pixels each way the page drew at, at the end.</summary>
        public double Scale { get; init; } = 1;

        /// <summary>The page had handed its canvas to the drawing worker.</summary>
        public bool ByWorker { get; init; }

        /// <summary>The median time between frames shown.</summary>
        public double P50Ms { get; init; }

        /// <summary>The 99th percentile of the time between frames shown.</summary>
        public double P99Ms { get; init; }

        /// <summary>The medians of where a press's time went, in the order of <see cref="PressParts"/>.</summary>
        public string PressParts { get; init; } = "-";

        /// <summary>The page's changes of how it draws, and the long gaps, over the measured time (see Changes).</summary>
        public string Changes { get; init; } = "";

        /// <summary>The machine's load average as the page began.</summary>
        public string Load { get; init; } = "?";
    }
}
