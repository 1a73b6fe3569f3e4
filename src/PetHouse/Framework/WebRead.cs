using Engine.Hosting;

namespace PetHouse.Framework;

/// <summary>
/// How the framework fetches a resource by address. The HTTP layer installs <see cref="Fetch"/>;
/// without it "file://" addresses are read from disk and every other address fails.
/// </summary>
public static class WebRead
{
    public delegate Task<byte[]> FetchHandler(string url, CancellationToken cancel);

    static WebRead() => StaticState.Register(static () => Fetch = null);

    public static FetchHandler? Fetch { get; set; }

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

            if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.IsFile)
            {
                return Task.FromResult(File.ReadAllBytes(uri.LocalPath));
            }

            return Task.FromException<byte[]>(new InvalidOperationException("No web access for " + url));
        }
        catch (Exception e)
        {
            return Task.FromException<byte[]>(e);
        }
    }
}
