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
/// its frames a second and the time from a press to the first frame drawn after the game took it,
/// beside a minimal page in the same browser (a plain canvas drawing one recorded frame's quads with
/// drawImage every animation frame, textures made once; a press there tints the next frame).
/// </summary>
internal static class PageBrowserBench
{
    private const double MeasureSeconds = 8;
    private const int Presses = 20;

    public static async Task<int> RunAsync(TextWriter output)
    {
        string? chromium = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "chromium")).FirstOrDefault(File.Exists);
        if (chromium is null)
        {
            output.WriteLine("page benchmark: chromium is not on PATH");
            return 1;
        }

        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
        var rows = new List<string[]> { new[] { "Page", "Size", "Frames/s", "Press to drawn (median)", "Browser CPU/frame", "Page work/frame", "Quads", "Goal", "Result" } };
        foreach ((int w, int h) in new[] { (1280, 720), (1920, 1080) })
        {
            (Figures game, Figures minimal) = await MeasureAsync(chromium, w, h);
            string size = $"{w}x{h}";
            bool fpsMet = game.Fps >= 59 && game.Fps >= minimal.Fps - 0.5;
            rows.Add(["minimal", size, Fps(minimal.Fps), Ms(minimal.PressMs), Ms(minimal.CpuMs), "-", minimal.Quads.ToString(CultureInfo.InvariantCulture), "anchor", "-"]);
            rows.Add(["game", size, Fps(game.Fps) + $" ({game.Fps / minimal.Fps:0.00}x)", Ms(game.PressMs), Ms(game.CpuMs), $"{Ms(game.PageMs)} + slowest strip {Ms(game.StripMs)}",
                game.Quads.ToString(CultureInfo.InvariantCulture) + $" ({game.Layered} still, {game.Strips} strips, {game.Repainted:0%} redrawn)", "60/s and >= minimal; press <= 50 ms",
                (fpsMet ? "fps met" : "fps MISSED") + ", " + (game.PressMs <= 50 ? "press met" : "press MISSED")]);
        }

        output.WriteLine();
        output.WriteLine($"Page in the browser (load average at the start: {load}; {Environment.ProcessorCount} cores). Browser CPU/frame: all of the");
        output.WriteLine("browser's processes (page, workers, raster, compositing) per frame shown; page work/frame: the page's own thread, and the slowest");
        output.WriteLine("strip worker, per frame.");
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

    private static async Task<(Figures Game, Figures Minimal)> MeasureAsync(string chromium, int width, int height)
    {
        string data = Path.Combine(Path.GetTempPath(), "pethouse-bench-page-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using (GameHost seed = await StartHost(data, width, height, headless: true))
            {
                await OnEngine(seed, SeedPets);
            }

            await using GameHost host = await StartHost(data, width, height, headless: false);
            using IPlaywright playwright = await Playwright.CreateAsync();
            await using IBrowser browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Args = ChromiumArguments });
            IPage page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
            await page.GotoAsync(host.Address);
            await page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 60000 });
            await WaitOnEngine(host, () => SceneObject.Find(HouseScene.PlayButtonName) is { ActiveInHierarchy: true });
            System.Numerics.Vector2 play = await OnEngine(host, () => ScreenCentre(HouseScene.PlayButtonName));
            await page.Mouse.ClickAsync(play.X, height - play.Y);
            await WaitOnEngine(host, () => World.inGame && World.instance!.animals.Count == HouseRun.Pets);
            await page.WaitForTimeoutAsync(3000);

            (double fps, double cpu) = await CountFrames(page, "() => Number(document.body.dataset.frames || 0)");
            double pageMs = await page.EvaluateAsync<double>("() => window.pageStats.paintMs");
            double stripMs = await page.EvaluateAsync<double>("() => window.pageStats.stripMs");
            double repainted = await page.EvaluateAsync<double>("() => window.pageStats.repainted ?? 1");
            await page.EvaluateAsync("() => { window.pageStats.latencies.length = 0; }");
            await Press(page, width, height);
            double press = Median(await page.EvaluateAsync<double[]>("() => window.pageStats.latencies"));
            byte[] frame = (await OnEngine(host, () => new PictureEncoder().Encode(FramePicture.Current, Engine.Device.Screen.Width, Engine.Device.Screen.Height, 0))) is { } picture
                ? Recording(picture, out string textures, out int quads) : throw new InvalidOperationException();
            var game = new Figures(fps, press, cpu, await page.EvaluateAsync<int>("() => window.pageStats.ops"), await page.EvaluateAsync<int>("() => window.pageStats.layered"), await page.EvaluateAsync<int>("() => window.pageStats.strips || 1"))
            {
                PageMs = pageMs,
                StripMs = stripMs,
                Repainted = repainted,
            };

            // The game's page would go on drawing beside the minimal one: it is closed first.
            await page.CloseAsync();
            IPage plain = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
            await plain.SetContentAsync("<html><body style=\"margin:0\"><canvas id=\"c\"></canvas></body></html>");
            await plain.EvaluateAsync(MinimalPage, new { w = width, h = height, frame = Convert.ToBase64String(frame), textures });
            await plain.WaitForTimeoutAsync(2000);
            (double plainFps, double plainCpu) = await CountFrames(plain, "() => window.minimal.frames");
            await Press(plain, width, height);
            double plainPress = Median(await plain.EvaluateAsync<double[]>("() => window.minimal.latencies"));
            return (game, new Figures(plainFps, plainPress, plainCpu, quads, 0, 1));
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Frames a second over the measured time, and the browser's CPU milliseconds per frame.</summary>
    private static async Task<(double Fps, double CpuMs)> CountFrames(IPage page, string count)
    {
        double f0 = await page.EvaluateAsync<double>(count);
        double cpu0 = BrowserCpuSeconds();
        var clock = Stopwatch.StartNew();
        await page.WaitForTimeoutAsync((float)(MeasureSeconds * 1000));
        double f1 = await page.EvaluateAsync<double>(count);
        double cpu1 = BrowserCpuSeconds();
        return ((f1 - f0) / clock.Elapsed.TotalSeconds, f1 > f0 ? (cpu1 - cpu0) * 1000 / (f1 - f0) : double.NaN);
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
    private static async Task Press(IPage page, int width, int height)
    {
        for (int i = 0; i < Presses; i++)
        {
            await page.Mouse.ClickAsync(width / 2f, height * 0.12f);
            await page.WaitForTimeoutAsync(150);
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
          canvas.addEventListener('pointerdown', () => pressed.push(performance.now()));
          const paint = () => {
            requestAnimationFrame(paint);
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
              const now = performance.now();
              for (const at of pressed) stats.latencies.push(now - at);
              pressed = [];
            }
            stats.frames += 1;
          };
          requestAnimationFrame(paint);
        }
        """;

    private static double Median(double[] values) => values.Length == 0 ? double.NaN : values.Order().ElementAt(values.Length / 2);

    private static string Fps(double fps) => fps.ToString("0.0", CultureInfo.InvariantCulture);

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
    }
}
