using Engine.Hosting;

namespace PetHouse.Framework;

/// <summary>
/// How the framework fetches a resource by address: the engine web request (which also reads
/// "file://" addresses), unless a test installs its own <see cref="Fetch"/>.
/// </summary>
public static class WebRead
{
    public delegate Task<byte[]> FetchHandler(string url, CancellationToken cancel);

    static WebRead() => StaticState.Register(static () => Fetch = null);

    public static FetchHandler? Fetch { get; set; }

    // Blocking callers wait on the task from the main thread, so the transfer must not need a
    // frame to complete: files are read directly and web requests run to the end on a worker.
    private static Task<byte[]> ViaEngineRequest(string url, CancellationToken cancel)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.IsFile)
        {
            return Task.FromResult(File.ReadAllBytes(uri.LocalPath));
        }

        Engine.Web.WebRequest request = Engine.Web.WebRequest.Get(url);
        cancel.Register(request.Abort);
        return Task.Run(() =>
        {
            request.SendBlocking(TimeSpan.FromSeconds(60));
            if (request.IsNetworkError || request.IsHttpError)
            {
                throw new IOException(request.Error);
            }

            return request.Bytes;
        });
    }

    /// <summary>Starts a fetch; failures end the task with the error, never throw here.</summary>
    public static Task<byte[]> Begin(string url, CancellationToken cancel = default)
    {
        try
        {
            FetchHandler? fetch = Fetch;
            if (fetch is not null)
            {
                return fetch(url, cancel);
            }

            return ViaEngineRequest(url, cancel);
        }
        catch (Exception e)
        {
            return Task.FromException<byte[]>(e);
        }
    }
}
