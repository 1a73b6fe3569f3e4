using System.Net;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Web;

/// <summary>
/// The HTTP side of one runtime: the one shared client (redirects are followed by
/// <see cref="WebTransfer"/>, so each request's limit holds; certificates are always checked the
/// standard way), the hand-over of finished requests to the main thread, and the cancelling of
/// requests still in flight when the app quits.
/// </summary>
internal sealed class WebClientService
{
    private readonly EngineRuntime runtime;
    private readonly CancellationTokenSource stopping = new();

    private WebClientService(EngineRuntime runtime)
    {
        this.runtime = runtime;
        HttpMessageHandler? injected = runtime.Options.HttpHandler;
        if (injected is null)
        {
            var handler = new SocketsHttpHandler
            {
                AllowAutoRedirect = false,
                AutomaticDecompression = DecompressionMethods.None,
            };
            Client = new HttpClient(handler, disposeHandler: true);
        }
        else
        {
            TurnOffAutomaticRedirects(injected);
            Client = new HttpClient(injected, disposeHandler: false);
        }

        Client.Timeout = Timeout.InfiniteTimeSpan;
    }

    public HttpClient Client { get; }

    public CancellationToken Stopping => stopping.Token;

    public static WebClientService Open(EngineRuntime runtime)
    {
        var service = new WebClientService(runtime);
        runtime.AddSystem(new StopOnQuit(service));
        return service;
    }

    /// <summary>Runs <paramref name="work"/> at the start of the next frame, unless the app has quit or been replaced.</summary>
    public void Deliver(Action work) => MainThread.Post(() =>
    {
        if (!stopping.IsCancellationRequested && ReferenceEquals(EngineRuntime.CurrentOrNull, runtime))
        {
            work();
        }
    });

    public void Stop()
    {
        if (stopping.IsCancellationRequested)
        {
            return;
        }

        stopping.Cancel();
        Client.Dispose();
    }

    private static void TurnOffAutomaticRedirects(HttpMessageHandler handler)
    {
        for (HttpMessageHandler? h = handler; h is not null; h = (h as DelegatingHandler)?.InnerHandler)
        {
            try
            {
                switch (h)
                {
                    case SocketsHttpHandler { AllowAutoRedirect: true } sockets:
                        sockets.AllowAutoRedirect = false;
                        break;
                    case HttpClientHandler { AllowAutoRedirect: true } client:
                        client.AllowAutoRedirect = false;
                        break;
                }
            }
            catch (InvalidOperationException)
            {
                Log.Warning("The HTTP handler was already in use and follows redirects itself; redirect limits cannot apply");
            }
        }
    }

    private sealed class StopOnQuit(WebClientService service) : EngineSystem
    {
        public override void OnQuit() => service.Stop();
    }
}
