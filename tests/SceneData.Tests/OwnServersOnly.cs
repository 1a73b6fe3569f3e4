using System.Net;
using System.Net.Sockets;

namespace SceneData.Tests;

/// <summary>
/// The game's web requests as a test run makes them: a host, a bench or a developer's stand-ins may be
/// serving the game's default address on this machine, so a request there is refused as if nothing
/// listened, and a run sees the same offline world wherever it runs. Requests to a test's own
/// stand-in servers (on ports of their own) go out as usual.
/// </summary>
internal sealed class OwnServersOnly : DelegatingHandler
{
    public static readonly OwnServersOnly Shared = new();

    private OwnServersOnly()
        : base(new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None })
    {
    }

    public static bool IsDefaultAddress(Uri? uri) =>
        uri is { IsLoopback: true } && uri.Port == Servers.StandInOptions.DefaultPort;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        IsDefaultAddress(request.RequestUri)
            ? Task.FromException<HttpResponseMessage>(new HttpRequestException(
                HttpRequestError.ConnectionError,
                $"No connection could be made to {request.RequestUri!.Authority} (connection refused)",
                new SocketException((int)SocketError.ConnectionRefused)))
            : base.SendAsync(request, cancellationToken);

    // Shared by every run of the process: never let a runtime's client dispose it.
    protected override void Dispose(bool disposing)
    {
    }
}
