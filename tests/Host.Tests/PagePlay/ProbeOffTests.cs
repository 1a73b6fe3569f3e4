using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The page's test probe is for test hosts only.</summary>
[Collection(InProcess.Name)]
public sealed class ProbeOffTests
{
    [Fact]
    public async Task AHostStartedAsAPersonStartsItExposesNoProbeAndTakesNoStall()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 30000 });
        Assert.True(await browser.Page.EvaluateAsync<bool>("() => window.pageProbe === undefined"));

        // A stall asked for anyway is ignored: the engine keeps its pace.
        long before = run.Host.Loop.Frames;
        await browser.Page.EvaluateAsync("() => window.pageBus.send('stall', { ms: 2000 })");
        // A second of frames, well within the two seconds a stall would hold them back.
        await PagePlay.Within(TimeSpan.FromSeconds(1.8), () => Task.FromResult(run.Host.Loop.Frames - before > 60));
        Assert.True(run.Host.Loop.Frames - before > 20, "the engine stalled for a page that is not a test's");
    }
}
