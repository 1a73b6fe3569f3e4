using System.Diagnostics;
using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Host.Tests;

/// <summary>
/// How fast the page shows the house with 19 pets: frames drawn a second over 10 s, the host
/// process's share of a core, and the engine thread's time per page frame. The figures are reported
/// (and written to artifacts/page-rate-*.txt); the goal is held by the benchmark, not here.
/// </summary>
[Collection(InProcess.Name)]
public sealed class PageRateTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public async Task ThePageCountsTheFramesItShowsOverTenSeconds(int width, int height)
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(width, height);
        await house.Page.WaitForTimeoutAsync(2000);

        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        TimeSpan cpu0 = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        double frames0 = await house.Page.EvaluateAsync<double>("() => Number(document.body.dataset.frames || 0)");
        await house.Page.WaitForTimeoutAsync(10000);
        double frames1 = await house.Page.EvaluateAsync<double>("() => Number(document.body.dataset.frames || 0)");
        double seconds = clock.Elapsed.TotalSeconds;
        self.Refresh();
        double cores = (self.TotalProcessorTime - cpu0).TotalSeconds / seconds;
        double fps = (frames1 - frames0) / seconds;
        double engineMs = house.Run.Host.PageFrameMilliseconds;
        string page = await house.Page.EvaluateAsync<string>("() => JSON.stringify({ paintMs: window.pageStats.paintMs, received: window.pageStats.received, frames: window.pageStats.frames, textures: window.pageStats.textures, textureBytes: window.pageStats.textureBytes, ops: window.pageStats.ops, drawn: window.pageStats.drawn })");
        double refreshes = await house.Page.EvaluateAsync<double>("() => new Promise(done => { let n = 0; const t0 = performance.now(); const f = () => { n++; if (performance.now() - t0 < 1000) requestAnimationFrame(f); else done(n); }; requestAnimationFrame(f); })");
        output.WriteLine($"page {page}; {refreshes} refreshes in 1 s");

        // Taps on the bare wall: the time from the press to the first drawn frame the game made after taking it.
        for (int i = 0; i < 20; i++)
        {
            await house.Page.Mouse.ClickAsync(width / 2f, height * 0.12f);
            await house.Page.WaitForTimeoutAsync(150);
        }

        double[] latencies = await house.Page.EvaluateAsync<double[]>("() => window.pageStats.latencies");
        double median = latencies.Length == 0 ? double.NaN : latencies.Order().ElementAt(latencies.Length / 2);

        string report = string.Format(
            CultureInfo.InvariantCulture,
            "{0}x{1}: {2:0.0} frames/s on the page over {3:0.0} s; host process {4:0.00} of a core (test runner included); engine thread {5:0.00} ms per page frame; tap to drawn {6:0.0} ms median of {7}",
            width,
            height,
            fps,
            seconds,
            cores,
            engineMs,
            median,
            latencies.Length);
        output.WriteLine(report);
        Directory.CreateDirectory(Browser.ArtifactFolder);
        await File.WriteAllTextAsync(Path.Combine(Browser.ArtifactFolder, $"page-rate-{width}x{height}.txt"), report + Environment.NewLine);
        Assert.True(fps > 0, "the page drew no frames: " + report);
    }
}
