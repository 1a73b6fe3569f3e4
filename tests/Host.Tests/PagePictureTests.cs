using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Rendering;
using Microsoft.Playwright;
using PetHouse.Game.House;
using SceneData.House;
using Xunit;
using Xunit.Abstractions;

namespace Host.Tests;

/// <summary>
/// What the page draws from the frame picture against what the engine's rasterizer makes of the same
/// picture: the title menu, the house and the shop; a texture changed while the game runs; a page
/// that stops reading for a while.
/// </summary>
[Collection(InProcess.Name)]
public sealed class PagePictureTests(ITestOutputHelper output)
{
    /// <summary>Mean difference per channel (0-255) the page may have from the rasterizer: filtering and rounding differ a little.</summary>
    private const double MaxMeanDifference = 2.5;

    /// <summary>Share of pixels that may differ clearly (edges of filtered and rounded shapes).</summary>
    private const double MaxShareDifferent = 0.02;

    [Fact]
    public async Task TheMenuTheHouseAndTheShopOnThePageMatchTheRasterizer()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenMenuAsync();
        await AssertMatches(house, "menu");

        await house.ClickAsync(await house.Run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseScene.PlayButtonName)));
        Assert.True(await house.Run.WaitOnEngine(() => World.inGame && World.instance!.animals.Count == HouseOnThePage.Pets, TimeSpan.FromSeconds(20)));
        await WaitForStillLayers(house);
        await AssertMatches(house, "house");

        // The room at rest came from the page's still layers, so the match above holds for them.
        Assert.True(await house.Page.EvaluateAsync<int>("() => window.pageStats.layered") > 0, "the page drew the room at rest quad by quad, not from its still layers");

        await house.ClickAsync(await house.Run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseUi.ShopButtonName)));
        Assert.True(await house.Run.WaitOnEngine(() => SceneObject.Find(HouseUi.ShopName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(5)));

        // The shop grows in from nothing: compared once it is at its full size.
        Assert.True(await house.Run.WaitOnEngine(() => SceneObject.Find(HouseUi.ShopName)!.Transform.LocalScale.X > 0.999f, TimeSpan.FromSeconds(10)), "the shop did not open to its full size");
        await AssertMatches(house, "shop");
    }

    [Theory]
    [InlineData(844, 390, 3f, 844, 390, false)] // a phone held sideways: all of it is the game's
    [InlineData(390, 844, 3f, 844, 390, true)] // the same phone upright: it asks to be turned
    [InlineData(3840, 2160, 1f, 3840, 2160, false)] // a 4K screen
    [InlineData(1000, 1000, 1f, 1000, 750, false)] // squarer than a tablet: letterboxed at 4:3
    public async Task TheGameTakesThePagesOwnSizeAndAspect(int width, int height, float deviceScale, int shownWidth, int shownHeight, bool asksToTurn)
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address, width, height, deviceScale);
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 30000 });

        // The canvas shows the game the landscape way round, and the game's screen is as many pixels
        // as the page has there; the canvas has that many, or a share of them each way while frames run long.
        int expectedWidth = (int)MathF.Round(shownWidth * deviceScale), expectedHeight = (int)MathF.Round(shownHeight * deviceScale);
        int[] screen = await browser.Page.EvaluateAsync<int[]>("() => window.pageStats.screen");
        Assert.Equal([expectedWidth, expectedHeight], screen);
        Assert.True(await browser.Page.EvaluateAsync<bool>(CanvasAtItsScale), "the canvas is not the screen's size at its scale");
        Assert.True(await run.WaitOnEngine(() => Engine.Device.Screen.Width == expectedWidth && Engine.Device.Screen.Height == expectedHeight, TimeSpan.FromSeconds(5)),
            $"the game's screen is {await run.OnEngine(() => Engine.Device.Screen.Width)} x {await run.OnEngine(() => Engine.Device.Screen.Height)}, not the page's {expectedWidth} x {expectedHeight}");
        Assert.Equal(1f, run.Host.PageScale, 2);

        bool turnShown = await browser.Page.EvaluateAsync<bool>("() => getComputedStyle(document.getElementById('turn')).display !== 'none'");
        Assert.Equal(asksToTurn, turnShown);
        await browser.Screenshot($"size-{width}x{height}.png");
    }

    // The canvas has the screen's pixels at the page's drawing scale.
    private const string CanvasAtItsScale = "() => { const c = document.getElementById('screen'), [w, h] = window.pageStats.screen, k = window.pageStats.scale; return c.width === Math.max(1, Math.round(w * k)) && c.height === Math.max(1, Math.round(h * k)); }";

    /// <summary>
    /// The house drawn by the worker a fresh canvas is handed to where the page's own thread is too
    /// slow for it (its CPU throttled, the workers' not); in columns where the browser cannot hand the
    /// canvas over and the page's thread is too slow; and on pages whose workers are missing, fail to
    /// load, never answer or stop answering: those draw their frames themselves, on a fresh canvas
    /// (with the textures the drawing worker had) where that worker had the first. Each picture matches.
    /// </summary>
    [Theory]
    [InlineData("worker-slow-page", 1920, 1080, "", 6, DrawnBy.Worker)]
    [InlineData("strips-slow-page", 1920, 1080, NoOffscreen, 6, DrawnBy.Strips)]
    [InlineData("no-workers", 1280, 720, "window.Worker = undefined;", 1, DrawnBy.Page)]
    [InlineData("workers-not-found", 1280, 720, "const W = window.Worker; window.Worker = class extends W { constructor() { super('no-such-worker.js'); } };", 6, DrawnBy.PageAfterWorker)]
    [InlineData("drawing-worker-goes-silent", 1280, 720, "const W = window.Worker; window.Worker = class extends W { constructor(url, o) { super(url, o); this.drawing = String(url).includes('draw-worker'); this.frames = 0; } postMessage(m, t) { if (this.drawing && m && m.frame && ++this.frames > 30) return; super.postMessage(m, t); } };", 6, DrawnBy.PageAfterWorker)]
    [InlineData("silent-workers", 1280, 720, "const W = window.Worker; window.Worker = class extends W { constructor() { super(URL.createObjectURL(new Blob(['onmessage = () => {};']))); } };", 1, DrawnBy.Page)]
    public async Task TheHouseMatchesTheRasterizerHoweverThePageDrawsIt(string name, int width, int height, string initScript, double throttle, DrawnBy drawnBy)
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(width, height, initScript: initScript);
        if (throttle > 1)
        {
            await ThrottleCpu(house.Page, throttle);
        }

        string strips = drawnBy switch
        {
            DrawnBy.Worker => "window.pageStats.offscreen && window.pageStats.strips === 1",
            DrawnBy.Strips => "!window.pageStats.offscreen && (window.pageStats.strips > 1 || navigator.hardwareConcurrency < 3)",
            DrawnBy.PageAfterWorker => "!window.pageStats.offscreen && !!window.pageStats.drawnHereBecause",
            _ => "!window.pageStats.offscreen && window.pageStats.strips === 1",
        };
        await HoldFullSize(house);
        await house.Page.WaitForFunctionAsync($"() => ({strips}) && window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        double frames = await house.Page.EvaluateAsync<double>("() => window.pageStats.frames");
        await house.Page.WaitForFunctionAsync($"() => window.pageStats.frames > {frames.ToString(CultureInfo.InvariantCulture)} + 10", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await WaitForStillLayers(house);
        await AssertMatchesDrawnBy(house, name, strips);
    }

    /// <summary>Who draws the page's frames: the worker the canvas is handed to, the strip workers, the page's own thread (also after a drawing worker failed).</summary>
    public enum DrawnBy
    {
        Worker,
        Strips,
        Page,
        PageAfterWorker,
    }

    /// <summary>A browser that cannot hand a canvas to a worker.</summary>
    internal const string NoOffscreen = "delete HTMLCanvasElement.prototype.transferControlToOffscreen;";

    /// <summary>
    /// Presses on a page whose workers draw its frames (its own thread too slow for them): the frame
    /// that answers a press is on the canvas by the time the page has handled it, though the workers
    /// have frames on their way, the workers draw the frames after it, and the picture they leave
    /// matches the rasterizer's.
    /// </summary>
    [Fact]
    public async Task APressAnsweredWhileTheWorkersDrawLandsInThePicture()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(1920, 1080, initScript: NoOffscreen + PageTests.WatchPresses);
        await ThrottleCpu(house.Page, 6);
        await HoldFullSize(house);
        const string InStrips = "window.pageStats.strips > 1 || navigator.hardwareConcurrency < 3";
        await house.Page.WaitForFunctionAsync($"() => ({InStrips}) && window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });

        int before = await house.Page.EvaluateAsync<int>("() => window.presses.length");
        for (int i = 0; i < 3; i++)
        {
            await house.Page.Mouse.ClickAsync(300 + (i * 200), 200);
            await house.Page.WaitForTimeoutAsync(500);
        }

        int[] answeredAtOnce = await house.Page.EvaluateAsync<int[]>($"() => window.presses.slice({before}).map(p => p.after > p.before ? 1 : 0)");
        Assert.Equal(3, answeredAtOnce.Length);
        Assert.True(answeredAtOnce.Sum() >= 1, "no press was on the canvas by the time the page had handled it");
        await AssertMatchesDrawnBy(house, "pressed-in-strips", InStrips);
    }

    /// <summary>
    /// Frames the page gave workers that never answer come back to it, and it shows them, also when
    /// the game sends no newer frame after them (a still scene, a game thread busy for a while).
    /// </summary>
    [Fact]
    public async Task FramesLeftWithSilentWorkersAreShownThoughNoNewerFrameComes()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(1920, 1080, initScript: SilentWorkersThenNoFrames);
        // Frames that run long on the page's own thread go to the workers.
        await ThrottleCpu(house.Page, 6);
        await house.Page.WaitForFunctionAsync("() => window.givenToWorkers > 0", null, new PageWaitForFunctionOptions { Timeout = 90000 });
        await ThrottleCpu(house.Page, 1);
        await house.Page.WaitForFunctionAsync("() => window.pageStats.frame === window.givenToWorkers", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        Assert.Equal(1, await house.Page.EvaluateAsync<int>("() => window.pageStats.strips"));
    }

    // Workers that take frames and never answer; from the first frame they take, the host's frames no
    // longer reach the page. givenToWorkers is the number of the last frame they took. The page is told
    // of cores enough for column workers: on a machine of two it would start none, and these are fakes.
    private const string SilentWorkersThenNoFrames = NoOffscreen + """
        (() => {
          Object.defineProperty(Navigator.prototype, 'hardwareConcurrency', { get: () => 4 });
          window.givenToWorkers = 0;
          const W = window.Worker;
          window.Worker = class extends W {
            constructor() { super(URL.createObjectURL(new Blob(['onmessage = () => {};']))); }
            postMessage(m, transfer) {
              if (m && m.frame) window.givenToWorkers = new DataView(m.frame).getUint32(4, true);
              super.postMessage(m, transfer);
            }
          };
          const Socket = window.WebSocket;
          window.WebSocket = class extends Socket {
            constructor(...args) {
              super(...args);
              this.addEventListener('message', m => {
                if (window.givenToWorkers > 0 && typeof m.data !== 'string' && new DataView(m.data).getUint32(0, true) === window.PageWire.MESSAGE.FRAME) m.stopImmediatePropagation();
              });
            }
          };
        })();
        """;

    /// <summary>
    /// A page whose frames run long draws the canvas at fewer pixels, still the whole screen with the
    /// picture in its place, while the game's screen stays the page's size; once the frames fit again
    /// it draws them at full size. Its script may be what is slow (its CPU throttled, and no workers to
    /// share the drawing), or work after the script's drawing in each refresh that grows with the
    /// canvas's pixels, as the browser's rasterizing and handing the canvas to the compositor does:
    /// the script's own timing does not see it (on a small screen the drawing is quick), the
    /// display's refreshes do. Or most refreshes may fit and one in twenty run long: the display
    /// then goes without a few frames a second, which a mean of the refreshes hardly shows. The
    /// drawing worker's canvas changes size as the page's does, with its picture in place.
    /// </summary>
    [Theory]
    [InlineData("script", 1280, 720, 12, 0, 0, 0, false)]
    [InlineData("after-script", 844, 390, 1, 60, 0, 0, false)]
    [InlineData("one-refresh-in-20", 1280, 720, 1, 6, 20, 40, false)]
    [InlineData("after-script-drawing-worker", 1280, 720, 12, 60, 0, 0, true)]
    public async Task FramesThatRunLongAreDrawnAtFewerPixelsUntilTheyFitAgain(string slow, int width, int height, double throttle, double msAfterScript, int stallEvery, double stallMs, bool byWorker)
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(width, height, initScript: (byWorker ? "" : "window.Worker = undefined;") + WorkAfterTheScript);
        if (byWorker)
        {
            // Held at full size till the page's thread, too slow for the frames, hands the canvas to the drawing worker.
            await HoldFullSize(house);
        }

        await house.Page.WaitForFunctionAsync("() => window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        if (byWorker)
        {
            await ThrottleCpu(house.Page, throttle);
            await house.Page.WaitForFunctionAsync("() => window.pageStats.offscreen", null, new PageWaitForFunctionOptions { Timeout = 60000 });
            await house.Page.EvaluateAsync("() => { window.pageStats.fullSize = false; }");
        }

        await Slow(house.Page, throttle, msAfterScript);
        await house.Page.EvaluateAsync("([every, ms]) => { window.stallEvery = every; window.stallMs = ms; }", new object[] { stallEvery, stallMs });
        await house.Page.WaitForFunctionAsync("() => window.pageStats.scale < 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        double scale = await house.Page.EvaluateAsync<double>("() => window.pageStats.scale");
        output.WriteLine($"{slow} slowed: the canvas at {scale} of the screen each way");
        // A canvas handed to the drawing worker keeps the size it had on the page's side.
        Assert.True(byWorker || await house.Page.EvaluateAsync<bool>(CanvasAtItsScale), "the canvas is not the screen's size at its scale");
        double[] box = await house.Page.EvaluateAsync<double[]>("() => { const r = document.getElementById('screen').getBoundingClientRect(); return [r.left, r.top, r.width, r.height]; }");
        Assert.Equal([0, 0, house.Width, house.Height], box);
        Assert.Equal((house.Width, house.Height), await house.Run.OnEngine(() => (Engine.Device.Screen.Width, Engine.Device.Screen.Height)));
        (Color32[] engine, Color32[] page) = await FrozenPictures(house, "fewer-pixels-" + slow);
        AssertSameLayout(engine, page, house.Width, house.Height, "fewer-pixels-" + slow);
        Assert.Equal("pixelated", await house.Page.EvaluateAsync<string>(CanvasScaling));

        await Slow(house.Page, 1, 0);
        await house.Page.EvaluateAsync("() => { window.stallEvery = 0; }");
        // What the page judged each second on the way back up, for a run that does not get there.
        await house.Page.EvaluateAsync("() => { window.judged = []; setInterval(() => { const s = window.pageStats; window.judged.push(`${s.scale} ${(s.frameMs || 0).toFixed(1)}ms ${s.missed}`); }, 1000); }");
        try
        {
            await house.Page.WaitForFunctionAsync("() => window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 90000 });
        }
        finally
        {
            output.WriteLine($"{slow} back up, each second (scale, work a frame, refreshes missed): {await house.Page.EvaluateAsync<string>("() => window.judged.join('; ')")}");
        }

        await AssertMatches(house, "full-pixels-again-" + slow);
        Assert.Equal("auto", await house.Page.EvaluateAsync<string>(CanvasScaling));
    }

    /// <summary>
    /// A frame drawn on the page's thread is measured with the browser's work on the canvas after the
    /// script (its raster, the hand-over to the compositor), and without reading the canvas back: a
    /// read makes the canvas rasterize at once, and at 4K that took the measured frame past its
    /// refresh. The page's thread is held at full size, so the work after the script stays as big.
    /// </summary>
    [Fact]
    public async Task AFrameIsMeasuredWithTheWorkAfterItsScriptWithoutReadingTheCanvasBack()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(initScript: "window.Worker = undefined;" + WorkAfterTheScript + CountScreenReads);
        await HoldFullSize(house);
        await house.Page.WaitForFunctionAsync("() => window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        await house.Page.EvaluateAsync("() => { window.screenReads = 0; window.pageStats.paintMs = 0; }");
        await Slow(house.Page, 1, 12);
        // The page's smoothed cost a frame comes up to the 12 ms after the script (its drawing alone is a few).
        await house.Page.WaitForFunctionAsync("() => window.pageStats.paintMs > 9", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        Assert.Equal(0, await house.Page.EvaluateAsync<int>("() => window.screenReads"));
    }

    /// <summary>
    /// The drawing worker answers a press without reading its canvas back: a read stalls the worker
    /// until the raster is done, on exactly the frames a press waits for. The presses are still
    /// counted shown.
    /// </summary>
    [Fact]
    public async Task TheDrawingWorkerShowsAPresssAnswerWithoutReadingTheCanvasBack()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(1920, 1080, initScript: WatchTheDrawingWorker);
        await ThrottleCpu(house.Page, 6);
        await HoldFullSize(house);
        await house.Page.WaitForFunctionAsync("() => window.pageStats.offscreen && window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        int before = await house.Page.EvaluateAsync<int>("() => window.pageStats.latencies.length");
        for (int i = 0; i < 3; i++)
        {
            await house.Page.Mouse.ClickAsync(300 + (i * 200), 200);
            await house.Page.WaitForTimeoutAsync(500);
        }

        try
        {
            await house.Page.WaitForFunctionAsync($"() => window.pageStats.latencies.length > {before} && window.drawWorkerReads.urgentFrames > 0", null, new PageWaitForFunctionOptions { Timeout = 30000 });
        }
        finally
        {
            output.WriteLine($"presses shown {await house.Page.EvaluateAsync<int>("() => window.pageStats.latencies.length")} (before {before}), urgent frames drawn by the worker {await house.Page.EvaluateAsync<int>("() => window.drawWorkerReads.urgentFrames")}");
        }
        Assert.True(await house.Page.EvaluateAsync<bool>("() => window.pageStats.offscreen"), "the drawing worker gave up");
        Assert.Equal(0, await house.Page.EvaluateAsync<int>("() => window.drawWorkerReads.urgent"));
    }

    // The drawing worker started with a prelude of its own that counts the urgent frames it draws and
    // the reads of the canvas handed over while it draws them (told to the page with each message).
    private const string WatchTheDrawingWorker = """
        window.drawWorkerReads = { urgent: 0, urgentFrames: 0 };
        (() => {
          const W = window.Worker;
          // Its own names stay in a scope of their own: the worker's script shares the global one.
          const prelude = base => `
            const watch = (() => {
              const load = self.importScripts.bind(self);
              self.importScripts = (...urls) => load(...urls.map(u => new URL(u, ${JSON.stringify(base)}).href));
              let handedOver = null;
              const watch = { urgent: false, reads: { urgent: 0, urgentFrames: 0 } };
              self.addEventListener('message', ({ data: m }) => { if (m && m.canvas) handedOver = m.canvas; });
              const read = OffscreenCanvasRenderingContext2D.prototype.getImageData;
              OffscreenCanvasRenderingContext2D.prototype.getImageData = function (...args) {
                if (watch.urgent && this.canvas === handedOver) watch.reads.urgent++;
                return read.apply(this, args);
              };
              const post = self.postMessage.bind(self);
              self.postMessage = (m, t) => post(m && typeof m === 'object' ? Object.assign(m, { reads: watch.reads }) : m, t);
              return watch;
            })();
            importScripts('draw-worker.js');
            (() => {
              const handle = self.onmessage;
              self.onmessage = event => {
                watch.urgent = !!(event.data && event.data.frame && event.data.urgent);
                if (watch.urgent) watch.reads.urgentFrames++;
                try { handle(event); } finally { watch.urgent = false; }
              };
            })();`;
          window.Worker = class extends W {
            constructor(url, options) {
              const drawing = String(url).includes('draw-worker');
              super(drawing ? URL.createObjectURL(new Blob([prelude(new URL(String(url), location.href).href)])) : url, options);
              if (drawing) this.addEventListener('message', ({ data: m }) => { if (m && m.reads) window.drawWorkerReads = m.reads; });
            }
          };
        })();
        """;

    // Counts the reads of the page's own canvas (the textures' canvases are read as they are made).
    private const string CountScreenReads = """
        window.screenReads = 0;
        (() => {
          const read = CanvasRenderingContext2D.prototype.getImageData;
          CanvasRenderingContext2D.prototype.getImageData = function (...args) {
            if (this.canvas && this.canvas.id === 'screen') window.screenReads++;
            return read.apply(this, args);
          };
        })();
        """;

    // Chromium's throttling of the page's thread and the work after its script (see WorkAfterTheScript).
    private static async Task Slow(IPage page, double throttle, double msAfterScript)
    {
        await ThrottleCpu(page, throttle);
        await page.EvaluateAsync("ms => { window.msAfterScript = ms; }", msAfterScript);
    }

    // Work in each display refresh after the page's drawing, which the script's own timing does not
    // see: msAfterScript for a canvas of the screen's full size, less for fewer pixels, and stallMs
    // more in every stallEvery-th refresh.
    private const string WorkAfterTheScript = """
        window.msAfterScript = 0;
        window.stallEvery = 0;
        window.stallMs = 0;
        (() => {
          const requestFrame = window.requestAnimationFrame.bind(window);
          let refreshes = 0;
          window.requestAnimationFrame = callback => requestFrame(now => {
            callback(now);
            const stats = window.pageStats;
            const ms = window.msAfterScript + (window.stallEvery > 0 && ++refreshes % window.stallEvery === 0 ? window.stallMs : 0);
            if (stats && stats.scale && ms > 0) {
              const until = performance.now() + ms * stats.scale * stats.scale;
              while (performance.now() < until) { /* the browser's work on the canvas */ }
            }
          });
        })();
        """;

    /// <summary>How the browser scales the canvas up to the page (a canvas at fewer pixels is scaled without filtering).</summary>
    private const string CanvasScaling = "() => getComputedStyle(document.getElementById('screen')).imageRendering";

    /// <summary>Chromium's CPU throttling of the page's own thread (1: none).</summary>
    internal static async Task ThrottleCpu(IPage page, double rate)
    {
        ICDPSession cdp = await page.Context.NewCDPSessionAsync(page);
        await cdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = rate });
    }

    /// <summary>
    /// The picture drawn at fewer pixels is softer, not elsewhere: in each cell of a grid over the
    /// screen its mean colour is the rasterizer's.
    /// </summary>
    private void AssertSameLayout(Color32[] engine, Color32[] page, int width, int height, string name)
    {
        const int Columns = 8, Rows = 4, MaxCellDifference = 16;
        int worst = 0;
        for (int cy = 0; cy < Rows; cy++)
        {
            for (int cx = 0; cx < Columns; cx++)
            {
                long[] sum = new long[6];
                int x0 = cx * width / Columns, x1 = (cx + 1) * width / Columns, y0 = cy * height / Rows, y1 = (cy + 1) * height / Rows;
                for (int y = y0; y < y1; y++)
                {
                    for (int x = x0; x < x1; x++)
                    {
                        Color32 a = engine[(y * width) + x], b = page[(y * width) + x];
                        sum[0] += a.R; sum[1] += a.G; sum[2] += a.B; sum[3] += b.R; sum[4] += b.G; sum[5] += b.B;
                    }
                }

                long n = (long)(x1 - x0) * (y1 - y0);
                for (int c = 0; c < 3; c++)
                {
                    worst = Math.Max(worst, (int)Math.Abs((sum[c] - sum[c + 3]) / n));
                }
            }
        }

        output.WriteLine($"{name}: cell means differ by at most {worst}");
        Assert.True(worst <= MaxCellDifference, $"{name}: a cell of the page's picture differs from the rasterizer's by {worst} on average");
    }

    /// <summary>
    /// The page draws a frame again only where it differs from the last one. Played back from what the
    /// host sent while the pets moved and the room scrolled, then with one texture repainted, the
    /// canvas drawn that way holds the picture of one drawn whole every frame, on the whole screen and
    /// on a strip of it as the strip workers draw: nothing left behind, nothing missed. Only the
    /// smoothed edges of turned quads may differ, by up to a quarter, where a clip cuts through them.
    /// </summary>
    [Theory]
    [InlineData("whole screen", 0, 0)]
    [InlineData("strip", 400, 320)]
    public async Task WhatThePageDrawsAgainLeavesThePictureAsDrawnWhole(string name, int stripX, int stripWidth)
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(initScript: RecordMessages);
        await WaitForStillLayers(house);
        await house.Page.EvaluateAsync("() => { window.recordedFrom = window.recorded.length; }");
        await house.Page.WaitForTimeoutAsync(1000);
        // The right arrow held for a while: the room scrolls under the pets.
        Vector3 arrow = await house.Run.OnEngine(() => (World.instance!.gameCamera ?? Engine.Cameras.Camera.Main!).WorldToScreenPoint(SceneObject.Find(HousePanArrows.RightName)!.Transform.Position));
        await house.Page.Mouse.MoveAsync(arrow.X, house.Height - arrow.Y);
        await house.Page.Mouse.DownAsync();
        await house.Page.WaitForTimeoutAsync(600);
        await house.Page.Mouse.UpAsync();
        await house.Page.WaitForTimeoutAsync(1000);

        string result = await house.Page.EvaluateAsync<string>(PlayBack, new { stripX, stripWidth });
        output.WriteLine($"{name}: {result}");
        string[] figures = result.Split(' ');
        int frames = int.Parse(figures[0], CultureInfo.InvariantCulture), different = int.Parse(figures[1], CultureInfo.InvariantCulture);
        double partly = double.Parse(figures[2], CultureInfo.InvariantCulture), repaintedAfterTexture = double.Parse(figures[3], CultureInfo.InvariantCulture);
        Assert.True(frames > 30, $"only {frames} frames were played back");
        Assert.True(partly > 0.5, $"{name}: only {partly:P0} of the frames were drawn in part: the test does not see the page's repaint");
        Assert.True(repaintedAfterTexture > 0, $"{name}: the repainted texture drew nothing again");
        Assert.True(figures[4] == "true", $"{name}: no two overlapping quads to swap in the last frame");
        Assert.True(double.Parse(figures[5], CultureInfo.InvariantCulture) < 1, $"{name}: a quad left out or swapped drew the whole canvas again: the test does not see the page's repaint");
        if (different != 0)
        {
            // What the host sent, to play back again outside the test: the count, where the played part
            // begins, then each message's length and bytes.
            string recorded = await house.Page.EvaluateAsync<string>(RecordedAsBase64);
            Directory.CreateDirectory(Browser.ArtifactFolder);
            string file = Path.Combine(Browser.ArtifactFolder, $"drawn-again-{name.Replace(' ', '-')}.messages");
            await File.WriteAllBytesAsync(file, Convert.FromBase64String(recorded));
            output.WriteLine($"{name}: the messages played back are in {file}");
        }

        Assert.True(different == 0, $"{name}: {different} pixels differ between the canvas drawn in part and the one drawn whole (first at {figures[6]})");
    }

    private const string RecordedAsBase64 = """
        () => {
          const all = window.recorded, size = 8 + all.reduce((n, m) => n + 4 + m.byteLength, 0);
          const out = new Uint8Array(size), view = new DataView(out.buffer);
          view.setUint32(0, all.length, true);
          view.setUint32(4, window.recordedFrom, true);
          let at = 8;
          for (const m of all) { view.setUint32(at, m.byteLength, true); out.set(new Uint8Array(m), at + 4); at += 4 + m.byteLength; }
          let text = '';
          for (let i = 0; i < out.length; i += 0x8000) text += String.fromCharCode.apply(null, out.subarray(i, i + 0x8000));
          return btoa(text);
        }
        """;

    // Keeps every binary message the host sends, in order, for a test to play back.
    private const string RecordMessages = """
        (() => {
          window.recorded = [];
          const Socket = window.WebSocket;
          window.WebSocket = class extends Socket {
            constructor(...args) {
              super(...args);
              this.addEventListener('message', m => { if (typeof m.data !== 'string') window.recorded.push(m.data.slice(0)); });
            }
          };
        })();
        """;

    // Two pictures get the same messages; one draws only what changed, the other forgets its canvas
    // before each frame. Answers: frames played, pixels that differ (after the playback and after
    // each change to the last frame), share of frames drawn in part, share drawn again after the
    // texture's repaint, whether two overlapping quads were found to swap, and the most drawn again
    // for a quad left out or swapped.
    private const string PlayBack = """
        ({ stripX, stripWidth }) => {
          const { MESSAGE } = window.PageWire;
          // The two canvases hold the same pixels, to rounding, but where a clip cuts a turned quad or
          // a mesh's triangle: there the browser covers the pixels its edges pass through up to a
          // quarter pixel otherwise than when nothing cuts it (as much as 48 levels on a bright edge
          // against a pale wall), so those may differ by a quarter.
          const LEVELS = 2, TURNED_EDGE_LEVELS = 64;
          const first = new DataView(window.recorded.find(m => new DataView(m).getUint32(0, true) === MESSAGE.FRAME));
          const fw = first.getFloat32(8, true), fh = first.getFloat32(12, true);
          const region = stripWidth > 0 ? { x: stripX, width: fw, height: fh } : null;
          const make = () => { const c = new OffscreenCanvas(stripWidth || fw, fh); return { c, p: window.PagePicture(c, region) }; };
          const part = make(), whole = make();
          let frames = 0, partly = 0, last = null;
          const feed = (m, played) => {
            const kind = new DataView(m).getUint32(0, true);
            for (const side of [part, whole]) {
              if (kind === MESSAGE.TEXTURE || kind === MESSAGE.PACKED_TEXTURE) side.p.receiveTexture(m);
              else if (kind === MESSAGE.DROP) side.p.dropTextures(m);
            }
            if (kind !== MESSAGE.FRAME) return;
            last = m;
            part.p.draw(part.p.decode(m));
            whole.p.forget();
            whole.p.draw(whole.p.decode(m));
            if (played) { frames++; if (part.p.counts.repainted < 1) partly++; }
          };
          window.recorded.forEach((m, i) => feed(m, i >= window.recordedFrom));

          const a = () => part.c.getContext('2d').getImageData(0, 0, part.c.width, part.c.height).data;
          const b = () => whole.c.getContext('2d').getImageData(0, 0, whole.c.width, whole.c.height).data;
          // The canvas pixels within a pixel of an edge of the last frame's turned quads and triangles.
          const turnedEdges = () => {
            const cw = part.c.width, ch = part.c.height, left = region ? stripX : 0, mask = new Uint8Array(cw * ch);
            const edge = (ax, ay, bx, by) => {
              [ax, ay, bx, by] = [ax - left, fh - ay, bx - left, fh - by];
              const dx = bx - ax, dy = by - ay, length2 = dx * dx + dy * dy;
              for (let y = Math.max(0, Math.floor(Math.min(ay, by)) - 2); y < Math.min(ch, Math.ceil(Math.max(ay, by)) + 2); y++) {
                for (let x = Math.max(0, Math.floor(Math.min(ax, bx)) - 2); x < Math.min(cw, Math.ceil(Math.max(ax, bx)) + 2); x++) {
                  const t = length2 > 0 ? Math.max(0, Math.min(1, ((x + 0.5 - ax) * dx + (y + 0.5 - ay) * dy) / length2)) : 0;
                  if (Math.hypot(x + 0.5 - ax - t * dx, y + 0.5 - ay - t * dy) <= 1) mask[y * cw + x] = 1;
                }
              }
            };
            const polygon = points => points.forEach((q, i) => edge(...q, ...points[(i + 1) % points.length]));
            for (const op of part.p.decode(last).ops) {
              if (op.mesh) {
                for (let i = 0; i + 2 < op.indices.length; i += 3) polygon([0, 1, 2].map(j => [op.pos[op.indices[i + j] * 2], op.pos[op.indices[i + j] * 2 + 1]]));
              } else if (!op.clear && (op.p[1] !== op.p[3] || op.p[0] !== op.p[4])) {
                const [p0x, p0y, p1x, p1y, p3x, p3y] = op.p;
                polygon([[p0x, p0y], [p1x, p1y], [p1x + p3x - p0x, p1y + p3y - p0y], [p3x, p3y]]);
              }
            }
            return mask;
          };
          // The first few pixels that differ, as x,y:levels(t when on a turned edge), for the failure to show.
          const where = [];
          const differing = () => {
            const x = a(), y = b(), turned = turnedEdges();
            let n = 0;
            for (let i = 0; i < x.length; i += 4) {
              const levels = Math.max(Math.abs(x[i] - y[i]), Math.abs(x[i + 1] - y[i + 1]), Math.abs(x[i + 2] - y[i + 2]));
              if (levels > (turned[i / 4] ? TURNED_EDGE_LEVELS : LEVELS)) {
                n++;
                if (where.length < 8) where.push(`${(i / 4) % part.c.width},${Math.floor(i / 4 / part.c.width)}:${levels}${turned[i / 4] ? 't' : ''}`);
              }
            }
            return n;
          };
          let different = differing();

          // Then the last frame changed three ways, each against the last frame as played: the biggest
          // moving quad's texture painted over in one colour at a new version, that quad left out, and
          // two overlapping moving quads drawn the other way round.
          const ops = part.p.decode(last).ops;
          const quads = ops.map((op, i) => ({ op, i })).filter(({ op }) => !op.clear && !op.mesh && op.tex !== 0);
          const area = op => Math.abs((op.p[2] - op.p[0]) * (op.p[5] - op.p[1]) - (op.p[3] - op.p[1]) * (op.p[4] - op.p[0]));
          const box = op => { const x = [op.p[0], op.p[2], op.p[4], op.p[2] + op.p[4] - op.p[0]], y = [op.p[1], op.p[3], op.p[5], op.p[3] + op.p[5] - op.p[1]]; return [Math.min(...x), Math.min(...y), Math.max(...x), Math.max(...y)]; };
          // Of what moves and shows on the canvas checked (the strip, when it is one): a still run's
          // change shows in its layer, which draws the run's box again.
          const shown = q => !region || (box(q.op)[2] > stripX && box(q.op)[0] < stripX + stripWidth);
          const moving = q => (q.op.flags & window.PageWire.FLAG.STILL) === 0 && shown(q);
          const biggest = quads.filter(moving).reduce((x, y) => (area(y.op) > area(x.op) ? y : x));
          const sent = window.recorded.filter(m => { const v = new DataView(m); return (v.getUint32(0, true) === MESSAGE.TEXTURE || v.getUint32(0, true) === MESSAGE.PACKED_TEXTURE) && v.getUint32(4, true) === biggest.op.tex; }).pop();
          const head = new DataView(sent), w = head.getUint32(12, true), h = head.getUint32(16, true);
          const repainted = new ArrayBuffer(20 + w * h * 4), view = new DataView(repainted);
          [MESSAGE.TEXTURE, biggest.op.tex, head.getUint32(8, true) + 1, w, h].forEach((v, i) => view.setUint32(i * 4, v, true));
          new Uint32Array(repainted, 20).fill(0xffc814e6);
          // Each change is drawn after the last frame again, seen often enough for its layers to settle.
          const base = last;
          const settle = () => { for (let k = 0; k < 3; k++) feed(base.slice(0), false); };
          let partlyChanged = 0;
          const change = m => { settle(); feed(m, false); partlyChanged = Math.max(partlyChanged, part.p.counts.repainted); different += differing(); };
          settle();
          feed(repainted, false);
          feed(base.slice(0), false);
          const repaintedAfterTexture = part.p.counts.repainted;
          different += differing();

          const bytes = new Uint8Array(base);
          const frameOf = parts => {
            const out = new Uint8Array(parts.reduce((n, p) => n + p.length, 0));
            parts.reduce((at, p) => { out.set(p, at); return at + p.length; }, 0);
            return out.buffer;
          };
          const [s0, e0] = biggest.op.bytes;
          const without = frameOf([bytes.subarray(0, s0), bytes.subarray(e0)]);
          new DataView(without).setUint32(16, ops.length - 1, true);
          change(without);

          // The neighbours in the drawing order that overlap the most.
          const overlap = (q, r) => { const u = box(q.op), v = box(r.op); return Math.max(0, Math.min(u[2], v[2]) - Math.max(u[0], v[0])) * Math.max(0, Math.min(u[3], v[3]) - Math.max(u[1], v[1])); };
          let overlapping = -1;
          quads.forEach((q, k) => { const r = quads[k + 1]; if (r && r.i === q.i + 1 && moving(q) && moving(r) && overlap(q, r) > (overlapping < 0 ? 0 : overlap(quads[overlapping], quads[overlapping + 1]))) overlapping = k; });
          if (overlapping >= 0) {
            const q = quads[overlapping].op, r = quads[overlapping + 1].op;
            const swapped = frameOf([bytes.subarray(0, q.bytes[0]), bytes.subarray(r.bytes[0], r.bytes[1]), bytes.subarray(q.bytes[0], q.bytes[1]), bytes.subarray(r.bytes[1])]);
            change(swapped);
          }

          return [frames, different, (partly / Math.max(frames, 1)).toFixed(3), repaintedAfterTexture.toFixed(3), overlapping >= 0, partlyChanged.toFixed(3), where.join(';') || '-'].join(' ');
        }
        """;

    [Fact]
    public async Task ATextureChangedWhileTheGameRunsShowsOnThePage()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync();
        await WaitForStillLayers(house);

        // The biggest sprite on screen whose middle nothing but a popup's dim covers is repainted in place, as a hat
        // or a painting is.
        static (Sprite Sprite, VisibleItem Where)? Uncovered()
        {
            List<VisibleItem> drawn = FramePicture.Current.VisibleItems();
            bool Dim(VisibleItem item) => item.ScreenRect is { XMin: <= 0f, YMin: <= 0f, XMax: >= 1280f, YMax: >= 720f };
            bool Bare(VisibleItem item) =>
                item.ScreenRect.Center is { X: >= 0f and < 1280f, Y: >= 0f and < 720f }
                && !drawn.Skip(drawn.IndexOf(item) + 1).Any(later => !Dim(later) && later.ScreenRect.Contains(item.ScreenRect.Center));
            return FramePicture.Current.VisibleSprites()
                .Where(s => s.Where.Item.Texture is Texture2D && s.Where.ScreenRect.Width * s.Where.ScreenRect.Height < 1280 * 720 / 4 && Bare(s.Where))
                .OrderByDescending(s => s.Where.ScreenRect.Width * s.Where.ScreenRect.Height)
                .Cast<(Sprite, VisibleItem)?>()
                .FirstOrDefault();
        }

        Assert.True(await house.Run.WaitOnEngine(() => Uncovered() is not null, TimeSpan.FromSeconds(30)), "every sprite's middle stays covered");
        Vector2 centre = await house.Run.OnEngine(() =>
        {
            (Sprite sprite, VisibleItem where) = Uncovered()!.Value;
            var texture = (Texture2D)where.Item.Texture!;
            Array.Fill(texture.Pixels, new Color32(230, 20, 200, 255));
            texture.MarkChanged();
            return where.ScreenRect.Center;
        });

        (Color32[] engine, Color32[] page) = await FrozenPicturesAtFullSize(house, "repainted");
        int at = ((int)centre.Y * house.Width) + (int)centre.X;
        output.WriteLine($"at {centre}: rasterizer {engine[at]}, page {page[at]}");
        Assert.True(engine[at].R > engine[at].G + 60, $"the rasterizer does not show the repainted texture at {centre}: {engine[at]}");
        Assert.True(Math.Abs(page[at].R - engine[at].R) + Math.Abs(page[at].G - engine[at].G) + Math.Abs(page[at].B - engine[at].B) < 24, $"the page shows {page[at]} where the rasterizer shows {engine[at]}");
        AssertClose(engine, page, "repainted");
    }

    [Fact]
    public async Task APageThatFallsBehindSkipsToTheNewestFrame()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync();
        await WaitForStillLayers(house);
        double drawnBefore = await house.Page.EvaluateAsync<double>("() => window.pageStats.frames");

        // The page's script is busy for two seconds while the game goes on at 60 frames a second.
        await house.Page.EvaluateAsync("() => { const end = performance.now() + 2000; while (performance.now() < end) { } }");
        await house.Page.WaitForTimeoutAsync(500);
        long engineFrame = await house.Run.OnEngine(() => (long)Engine.Timing.Time.FrameCount);
        double shown = await house.Page.EvaluateAsync<double>("() => window.pageStats.frame");
        double drawn = await house.Page.EvaluateAsync<double>("() => window.pageStats.frames") - drawnBefore;
        output.WriteLine($"engine at frame {engineFrame}, page showing {shown}; {drawn} frames drawn over the stall and the half second after");

        // It draws the newest frame, not the backlog one by one: half a second after, it is at most a few frames behind.
        Assert.True(engineFrame - shown <= 12, $"the page shows frame {shown} while the engine is at {engineFrame}");
        Assert.True(drawn <= 45, $"the page drew {drawn} frames over a stall of 2 s and 0.5 s after: it worked through a backlog");
    }

    // The page has drawn the room at rest from its still layers (a room seen the same two frames running).
    private static async Task WaitForStillLayers(HouseOnThePage house)
    {
        try
        {
            await house.Page.WaitForFunctionAsync("() => window.pageStats.layered > 0", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        }
        catch (TimeoutException)
        {
            // What it drew instead is what the comparison then judges.
        }
    }

    private async Task AssertMatches(HouseOnThePage house, string name)
    {
        (Color32[] engine, Color32[] page) = await FrozenPicturesAtFullSize(house, name);
        AssertClose(engine, page, name);
    }

    /// <summary>
    /// As <see cref="AssertMatches"/>, for a picture drawn the way <paramref name="drawnBy"/> says
    /// while it is compared: the page may change how it draws while the engine is held (its frames
    /// stop, a loaded machine slows it), and a picture drawn another way says nothing of this one,
    /// so it is taken again once the page draws that way again.
    /// </summary>
    private async Task AssertMatchesDrawnBy(HouseOnThePage house, string name, string drawnBy)
    {
        const int Tries = 3;
        for (int attempt = 1; ; attempt++)
        {
            await house.Page.WaitForFunctionAsync($"() => {drawnBy}", null, new PageWaitForFunctionOptions { Timeout = 60000 });
            await HoldFullSize(house);
            await house.Page.WaitForFunctionAsync("() => window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });
            (Color32[] engine, Color32[] page, string? drawnOtherwise) = await FrozenPictures(house, name, drawnBy);
            if (drawnOtherwise == null || attempt == Tries)
            {
                Assert.True(drawnOtherwise == null, $"{name}: {Tries} pictures compared were drawn otherwise, the last {drawnOtherwise}");
                AssertClose(engine, page, name);
                return;
            }

            output.WriteLine($"{name}: the picture was drawn otherwise ({drawnOtherwise}); taken again");
        }
    }

    /// <summary>
    /// Drawn at fewer pixels the picture is softer: it is compared with the page held at full size,
    /// which a loaded machine's long frames would otherwise step down (that stepping has its own test).
    /// </summary>
    private static async Task<(Color32[] Engine, Color32[] Page)> FrozenPicturesAtFullSize(HouseOnThePage house, string name)
    {
        await HoldFullSize(house);
        await house.Page.WaitForFunctionAsync("() => window.pageStats.scale === 1", null, new PageWaitForFunctionOptions { Timeout = 60000 });
        return await FrozenPictures(house, name);
    }

    private static Task HoldFullSize(HouseOnThePage house) => house.Page.EvaluateAsync("() => { window.pageStats.fullSize = true; }");

    private void AssertClose(Color32[] engine, Color32[] page, string name)
    {
        Assert.Equal(engine.Length, page.Length);
        long sum = 0;
        int different = 0;
        for (int i = 0; i < engine.Length; i++)
        {
            int d = Math.Abs(engine[i].R - page[i].R) + Math.Abs(engine[i].G - page[i].G) + Math.Abs(engine[i].B - page[i].B);
            sum += d;
            if (d > 48)
            {
                different++;
            }
        }

        double mean = sum / (3.0 * engine.Length);
        double share = (double)different / engine.Length;
        string report = string.Format(CultureInfo.InvariantCulture, "{0}: mean difference {1:0.000} per channel, {2:0.000}% of pixels clearly different", name, mean, share * 100);
        output.WriteLine(report);
        Assert.True(mean <= MaxMeanDifference && share <= MaxShareDifferent, report);
    }

    /// <summary>
    /// Holds the engine thread after a frame, so the page's last frame and the rasterizer's picture are of
    /// the same frame picture; both are returned bottom row first, and saved in the artifacts folder.
    /// The hold outlasts every wait on the page inside it: a page may be seconds late with the frame
    /// (frames it gave workers that never answer come back to it only after a stall), more on a loaded machine.
    /// </summary>
    private static async Task<(Color32[] Engine, Color32[] Page)> FrozenPictures(HouseOnThePage house, string name)
    {
        (Color32[] engine, Color32[] page, _) = await FrozenPictures(house, name, null);
        return (engine, page);
    }

    // With drawnBy, also how the picture shown was drawn, read while the engine is still held: null
    // where drawnBy held, else the page's strips and worker.
    private static async Task<(Color32[] Engine, Color32[] Page, string? DrawnOtherwise)> FrozenPictures(HouseOnThePage house, string name, string? drawnBy)
    {
        TimeSpan pageWait = TimeSpan.FromSeconds(60), hold = pageWait * 2;
        // The rasterizer reads textures as they are now but the last frame's picture: a change made on the
        // engine thread just before is in a picture (and on its way to the page) only once a frame has run.
        await house.Run.WaitForFrames(1);
        using var captured = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Color32[] engine = Array.Empty<Color32>();
        int frame = 0;
        Task<bool> held = house.Run.OnEngine(() =>
        {
            frame = Engine.Timing.Time.FrameCount;
            engine = FrameRasterizer.RenderScreen().GetPixels32();
            captured.Set();
            release.Wait(hold);
            return true;
        }, hold + pageWait);
        try
        {
            Assert.True(captured.Wait(pageWait), "the engine thread did not take the capture");
            await house.Page.WaitForFunctionAsync($"() => window.pageStats.frame === {frame}", null, new PageWaitForFunctionOptions { Timeout = (float)pageWait.TotalMilliseconds });
            // Drawn into the canvas is not yet shown: two more animation frames and the browser has put it on screen.
            await house.Page.EvaluateAsync("() => new Promise(shown => requestAnimationFrame(() => requestAnimationFrame(shown)))");
            byte[] png = await house.Page.Locator("#screen").ScreenshotAsync();
            DecodedImage shot = ImageCodec.Decode(png, "page screenshot") ?? throw new InvalidOperationException("the page screenshot did not decode");
            Assert.Equal((house.Width, house.Height), (shot.Width, shot.Height));
            Directory.CreateDirectory(Browser.ArtifactFolder);
            await File.WriteAllBytesAsync(Path.Combine(Browser.ArtifactFolder, $"picture-{name}-page.png"), png);
            await File.WriteAllBytesAsync(Path.Combine(Browser.ArtifactFolder, $"picture-{name}-rasterizer.png"), ImageCodec.EncodePng(engine, house.Width, house.Height));
            string? drawnOtherwise = drawnBy == null ? null
                : await house.Page.EvaluateAsync<string?>($"() => ({drawnBy}) ? null : `${{window.pageStats.strips}} strips, by a worker: ${{!!window.pageStats.offscreen}}`");
            return (engine, shot.Pixels, drawnOtherwise);
        }
        finally
        {
            release.Set();
            await held;
        }
    }
}
