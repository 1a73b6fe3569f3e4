using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Logging;
using PetHouse.CommonUI.Promotion;
using PetHouse.Services;
using PetHouse.Content.Remote;
using Quoxabee;

namespace Host;

/// <summary>
/// The running game: the stand-in servers, the engine loop and, unless headless, the page.
/// <see cref="RunAsync"/> runs it until Ctrl+C, the game quits, or the headless time is up.
/// </summary>
public sealed class GameHost : IAsyncDisposable
{
    private readonly Servers.StandInServers? servers;
    private readonly PageServer? page;
    private bool disposed;
    private RunningMean pageFrameCost = new();
    private FrameHub? frameHub;
    private Task<string?> published = Task.FromResult<string?>(null);

    private GameHost(GameLoop loop, Servers.StandInServers? servers, PageServer? page)
    {
        Loop = loop;
        this.servers = servers;
        this.page = page;
    }

    public GameLoop Loop { get; }

    /// <summary>Whether the game's quit (its quit calls and last save) ended before the host stopped waiting.</summary>
    public bool QuitInTime { get; private set; } = true;

    /// <summary>Page pixels per screen pixel the label images are drawn at.</summary>
    public float PageScale => frameHub?.PageScale ?? 1f;

    /// <summary>Pages whose sockets are open and counted against the bound.</summary>
    public int PageCount => frameHub?.ClientCount ?? 0;

    /// <summary>The engine thread's mean time per page frame over the last few seconds, in milliseconds.</summary>
    public double PageFrameMilliseconds => pageFrameCost.Mean;

    /// <summary>The loopback stand-ins of the game's servers; null when started without them.</summary>
    public Servers.StandInServers? StandIns => servers;

    /// <summary>The folder the content stand-in serves, this run's own; removed when the host stops. Null without it. With a page it is written once the first picture is out: this waits for it.</summary>
    public string? ContentFolder => published.GetAwaiter().GetResult();

    /// <summary>The page's address ("http://127.0.0.1:5080/"); empty when headless.</summary>
    public string Address => page?.Address ?? string.Empty;

    public static async Task<GameHost?> StartAsync(HostOptions options, Action<EngineRuntime> boot)
    {
        if (!options.Headless)
        {
            PageServer.WarmServerCode();
        }

        var hub = new FrameHub(options.MaxPages);
        SoundRelay? sounds = null;
        var pageCost = new RunningMean();
        Servers.StandInServers? servers = null;
        // Whether the game may boot: the stand-ins' port is taken (or none is asked for).
        var serversTaken = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var loop = new GameLoop(options, BootAndShowAds);

        // The page's port is taken first and its server started beside the rest of the start: a
        // page that connects early gets its first frame as soon as the game has booted.
        PageServer? page = null;
        Task pageStarted = Task.CompletedTask;
        if (!options.Headless)
        {
            page = new PageServer(options, loop, hub);
            try
            {
                page.TakePort();
            }
            catch (System.Net.Sockets.SocketException e)
            {
                Log.Error(PageCannotBeServed(options, e));
                loop.Dispose();
                return null;
            }

            // The art the game paints ahead waits for the first picture: the cores are the start's until then.
            Engine.Hosting.AheadWork.Hold();
            pageStarted = Task.Run(page.StartAsync);
        }

        // A new install's content pack is written while the servers and the engine start; the
        // content an earlier run published is gone before the game looks.
        SceneData.Content.ShippedPack.ShipEarly(new EngineFolders(options.DataFolder));
        ContentPublishing.RemoveFromDataFolder(options.DataFolder);

        // The simulated device's full-screen ads show on the page as an overlay with a countdown;
        // its dialogs show there too and wait for the person's tap (headless runs keep the
        // layer's own answers, as nobody could tap).
        void BootAndShowAds(EngineRuntime runtime)
        {
            SceneData.GameScenes.RegisterForLaunch(runtime);
            // The game is pointed at the stand-ins before its first scene; their port is taken on
            // the host's thread while the scenes above were registered.
            if (!serversTaken.Task.GetAwaiter().GetResult())
            {
                return;
            }

            if (servers is not null)
            {
                PointGameAt(servers);
            }

            boot(runtime);
            // The page plays what the engine plays (the engine's static state is fresh from here on).
            sounds = options.Headless ? null : new SoundRelay(hub.PublishEvent, hub.PublishHeld, hub.Release);
            Platform.Android.AndroidLayer layer = Platform.Android.AndroidLayer.Current;
            layer.FullScreenAdShown += (kind, seconds) => hub.PublishEvent(AdEvent(kind, seconds));
            if (!options.Headless)
            {
                layer.Settings.AskThePerson = true;
                layer.DialogShown += dialog => hub.PublishHeld(DialogKey(dialog.Id), DialogEvent(dialog));
                layer.DialogClosed += id =>
                {
                    hub.Release(DialogKey(id));
                    hub.PublishEvent(PageMessages.Event(PageMessages.ToPage.DialogClosed, ("id", id)));
                };

                // A link out is where the phone would leave for its store or browser: the page
                // names the address, and the game is away until the person comes back.
                Engine.Device.Application.UrlOpened += url => hub.PublishHeld(LinkKey, LinkEvent(url));
            }
        }

        loop.Ended += () => hub.PublishHeld(PageMessages.ToPage.Ended, PageMessages.Event(PageMessages.ToPage.Ended));
        loop.FrameCompleted += _ => sounds?.Frame();
        // Every frame's picture goes to the pages as a draw list, which they draw at their own size.
        var encoder = new Engine.Rendering.PictureEncoder { NameTextures = options.PageProbe };
        if (options.PageProbe && !options.Headless)
        {
            hub.PublishHeld(PageMessages.ToPage.Probe, PageMessages.Event(PageMessages.ToPage.Probe));
        }

        // What later scenes first need is readied on spare cores a few frames after the first picture
        // went to a page (or two seconds in without one): until then the cores are the start's.
        long warmAt = 120;
        loop.FrameCompleted += runtime =>
        {
            if (loop.Frames == warmAt)
            {
                Engine.Hosting.AheadWork.Release();
                WarmUp.Start();
            }

            // The first frames are encoded with no page yet too, so that the page that comes finds
            // the pictures' textures and labels ready and its first frame quick.
            if (hub.ClientCount == 0 && (options.Headless || loop.Frames > EncodeAheadFrames))
            {
                return;
            }

            long begun = System.Diagnostics.Stopwatch.GetTimestamp();
            encoder.TextScale = hub.PageScale;
            Engine.Rendering.EncodedPicture picture = encoder.Encode(Engine.Rendering.FramePicture.Current, Engine.Device.Screen.Width, Engine.Device.Screen.Height, Engine.Timing.Time.FrameCount);
            hub.PublishFrame(picture);
            picture.Release(); // the pages hold it while it is on its way; then it is filled again
            if (hub.ClientCount == 0)
            {
                return;
            }

            pageCost.Add(System.Diagnostics.Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
            if (Engine.Hosting.AheadWork.Holding)
            {
                Engine.Hosting.AheadWork.Release();
            }

            if (loop.Frames < warmAt)
            {
                warmAt = Math.Min(warmAt, loop.Frames + 10);
            }
        };

        // The engine thread makes the runtime and registers the scenes while the stand-ins' port is taken.
        loop.Begin();

        // The remote servers the game talks to, stood in on loopback. Their port is taken now, so
        // the game is pointed at them from its first frame; they answer once the page's server is
        // up (the two share most of their start, and the page's comes first) and, with a page, its
        // first picture is out. The game's requests wait for them until then.
        bool taken = options.ServersPort <= 0;
        try
        {
            if (!taken)
            {
                servers = Servers.StandInServers.Bind(new Servers.StandInOptions { Port = options.ServersPort });
                taken = true;
            }
        }
        catch (IOException e)
        {
            Log.Error(ServersPortTaken(options, e));
        }
        finally
        {
            serversTaken.TrySetResult(taken);
        }

        if (!taken)
        {
            loop.Dispose();
            await StopPage(page, pageStarted);
            return null;
        }

        Task serving = servers is null
            ? Task.CompletedTask
            : pageStarted.ContinueWith(_ => Engine.Hosting.AheadWork.Run(servers.Serve), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();

        // The sample packs are written and the promoted games' icons painted while the game boots:
        // the first promotion fetch comes from the house, seconds later.
        Task<string?> publishing = serving.ContinueWith(
            started =>
            {
                Servers.StandInServers? up = started.IsCompletedSuccessfully ? servers : null;
                ContentPublishing.PublishPromotionIcons(up);
                return ContentPublishing.PublishSample(up);
            },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

        loop.WaitBooted();

        // Headless, the host is up once the stand-ins answer and their content is published; with a
        // page, as soon as the page is served (those two wait for its first picture).
        if (options.Headless)
        {
            try
            {
                await serving;
            }
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
            {
                Log.Error(ServersPortTaken(options, e));
                loop.Dispose();
                servers?.Dispose();
                RemoveWhenPublished(publishing);
                return null;
            }

            await publishing;
        }
        else
        {
            // A failure after the port was taken: the game's requests are refused rather than left waiting.
            _ = serving.ContinueWith(
                failed =>
                {
                    if (failed.Exception!.GetBaseException() is not ObjectDisposedException)
                    {
                        Log.Error(ServersPortTaken(options, failed.Exception.GetBaseException()));
                        servers?.Dispose();
                    }
                },
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }

        if (loop.Runtime is null || loop.HasQuit)
        {
            loop.Dispose();
            await StopPage(page, pageStarted);
            servers?.Dispose();
            RemoveWhenPublished(publishing);
            return null;
        }

        if (page is not null)
        {
            try
            {
                await pageStarted;
            }
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
            {
                Log.Error(PageCannotBeServed(options, e));
                Engine.Hosting.AheadWork.Release();
                await page.DisposeAsync();
                loop.Dispose();
                servers?.Dispose();
                RemoveWhenPublished(publishing);
                return null;
            }
        }

        return new GameHost(loop, servers, page) { pageFrameCost = pageCost, frameHub = hub, published = publishing };
    }

    /// <summary>The content folder goes once it is written (the writing may wait for a first picture that never came).</summary>
    private static void RemoveWhenPublished(Task<string?> publishing)
    {
        Engine.Hosting.AheadWork.Release();
        _ = publishing.ContinueWith(done => ContentPublishing.Remove(done.Result), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    /// <summary>The frames after the boot encoded before a page has come.</summary>
    private const long EncodeAheadFrames = 30;

    private static string PageCannotBeServed(HostOptions options, Exception e) =>
        $"The page cannot be served on {options.Bind}:{options.Port} ({e.Message}); choose another port with --port N";

    private static string ServersPortTaken(HostOptions options, Exception e) =>
        $"The stand-in servers cannot listen on port {options.ServersPort} ({e.Message}); choose another with --servers-port N, or 0 for none";

    /// <summary>Stops a page whose start may still be running or may have failed.</summary>
    private static async Task StopPage(PageServer? page, Task started)
    {
        Engine.Hosting.AheadWork.Release();
        if (page is null)
        {
            return;
        }

        try
        {
            await started;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
        }

        await page.DisposeAsync();
    }

    /// <summary>Every server address of the game names the stand-ins on the port they were given.</summary>
    internal static void PointGameAt(Servers.StandInServers servers)
    {
        AnalyticsSettings.Current = AnalyticsSettings.Current with
        {
            TrackingBaseUrl = servers.BaseOf(Servers.TrackingStandIn.DefaultName),
            DomesticBaseUrl = servers.BaseOf(Servers.TrackingStandIn.ChinaName),
            TimeServer1BaseUrl = servers.BaseOf(Servers.TimeStandIn.FirstName),
            TimeServer2BaseUrl = servers.BaseOf(Servers.TimeStandIn.SecondName),
            SigningKey = servers.Options.TrackingSigningKey,
        };
        PromotionSettings.Current = PromotionSettings.Current with
        {
            PromotionBaseUrl = servers.BaseOf(Servers.PromotionStandIn.DefaultName),
            TrackingBaseUrl = servers.BaseOf(Servers.PromoTrackingStandIn.DefaultName),
            PartnerListUrl = servers.BaseOf(Servers.PromotionStandIn.DefaultName) + Servers.PromotionStandIn.PartnerListPath + "?appid=pethouse",
        };
        SavedDataHost.EventEndpointBaseAddress = servers.BaseOf(Servers.PublisherEventStandIn.DefaultName);
        PetHouse.Services.Publisher.PublisherSettings.Current = PetHouse.Services.Publisher.PublisherSettings.Current with
        {
            ConfigUrl1 = servers.BaseOf(Servers.AppConfigStandIn.FirstName) + "/",
            ConfigUrl2 = servers.BaseOf(Servers.AppConfigStandIn.SecondName) + "/",
            WebAnalyticsUrl = servers.BaseOf(Servers.WebAnalyticsStandIn.DefaultName),
            EventEndpointUrl = servers.BaseOf(Servers.PublisherEventStandIn.DefaultName),
        };
        G.PromotionServerBase = servers.BaseAddress;
        G.MoreGameServerBase = servers.BaseAddress;
        G.TrackingServerBase = servers.BaseAddress;
        PetHouse.Content.Downloads.ContentServer.BaseUrl = servers.BaseOf(Servers.ContentStandIn.DefaultName);
        SummaryModel.ServerBase = servers.BaseOf(Servers.SummaryStandIn.DefaultName);
    }

    internal static string AdEvent(string kind, float seconds) =>
        PageMessages.Event(PageMessages.ToPage.Video, ("text", kind == "video" ? "Video" : "Ad"), ("seconds", seconds));

    internal static string DialogEvent(Platform.Android.NativeDialog dialog) => PageMessages.Event(
        PageMessages.ToPage.Dialog,
        ("id", dialog.Id),
        ("kind", dialog.Kind),
        ("title", dialog.Title),
        ("message", dialog.Message),
        ("buttons", dialog.Buttons));

    /// <summary>The key of the link out the page shows; one at a time, the newest wins.</summary>
    internal const string LinkKey = PageMessages.ToPage.Link;

    internal static string LinkEvent(string url) => PageMessages.Event(PageMessages.ToPage.Link, ("url", url));

    private static string DialogKey(int id) => "dialog " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static async Task<int> RunAsync(HostOptions options, Action<EngineRuntime> boot, CancellationToken cancel = default)
    {
        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(cancel);

        // Ctrl+C and a plain kill both quit cleanly: quit calls run and the saves are written.
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stopping.Cancel();
        }

        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        await using GameHost? host = await StartAsync(options, boot);
        if (host is null)
        {
            return 1;
        }

        if (!options.Headless)
        {
            Console.WriteLine($"Pet House is running: open {host.Address} in a browser (Ctrl+C to quit)");
        }

        TimeSpan limit = options.Seconds > 0 ? TimeSpan.FromSeconds(options.Seconds) : Timeout.InfiniteTimeSpan;
        using var timer = new CancellationTokenSource(limit);
        using var any = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, timer.Token);
        while (!any.IsCancellationRequested && !host.Loop.HasQuit)
        {
            await Task.Delay(100, any.Token).ContinueWith(_ => { }, TaskScheduler.Default);
        }

        await host.DisposeAsync();
        if (!host.QuitInTime)
        {
            Log.Error($"Pet House did not finish quitting in time; what was played since its last save in {options.DataFolder} may be lost");
            return 1;
        }

        Console.WriteLine($"Pet House has quit; the progress is saved in {options.DataFolder}");
        return 0;
    }

    /// <summary>Quits the game cleanly, then stops the page and the servers.</summary>
    public async ValueTask DisposeAsync()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Engine.Hosting.AheadWork.Release();
        QuitInTime = Loop.Stop();
        if (page is not null)
        {
            await page.DisposeAsync();
        }

        // The game has quit: nothing it still needs is in flight, so the stand-ins stop without a grace period.
        if (servers is not null)
        {
            await servers.StopAsync(TimeSpan.FromMilliseconds(200));
        }

        ContentPublishing.Remove(await published);
    }

    /// <summary>A mean over the last 300 samples, written by one thread and read by any.</summary>
    private sealed class RunningMean
    {
        private readonly double[] samples = new double[300];
        private int count;

        public double Mean
        {
            get
            {
                lock (samples)
                {
                    int n = Math.Min(count, samples.Length);
                    return n == 0 ? 0 : samples.AsSpan(0, n).ToArray().Average();
                }
            }
        }

        public void Add(double value)
        {
            lock (samples)
            {
                samples[count++ % samples.Length] = value;
            }
        }
    }
}
