using System.Net;
using System.Net.Sockets;
using Xunit;

namespace Servers.Tests;

/// <summary>The stand-ins' port is taken before they answer: a request made meanwhile waits instead of being refused.</summary>
public sealed class StandInBindTests
{
    [Fact]
    public async Task ARequestMadeBeforeServingIsAnsweredOnceTheyServe()
    {
        await using StandInServers servers = StandInServers.Bind();
        Assert.StartsWith("http://127.0.0.1:", servers.BaseAddress);
        Assert.NotEqual(0, servers.Port);

        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // Started but not awaited: the port is already bound, so the connection waits for Serve.
        // Awaiting here would block until the client's timeout.
        Task<HttpResponseMessage> asking = client.GetAsync(servers.BaseOf(TimeStandIn.FirstName) + "/tm");
        await Task.Delay(200);
        Assert.False(asking.IsCompleted, "a request was answered before the stand-ins served");

        servers.Serve();
        servers.Serve(); // a second call changes nothing
        using HttpResponseMessage answer = await asking;

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Single(servers.Received(TimeStandIn.FirstName));
    }

    [Fact]
    public void ABusyPortIsRefusedAtOnceAndStandInsNeverServedLeaveItFree()
    {
        // Port 0 lets the system choose a free port, which the listener then keeps busy for the
        // rest of the test.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int taken = ((IPEndPoint)busy.LocalEndpoint).Port;

        IOException refused = Assert.Throws<IOException>(() => StandInServers.Bind(new StandInOptions { Port = taken }));
        Assert.Contains(taken.ToString(System.Globalization.CultureInfo.InvariantCulture), refused.Message);

        int port;
        using (StandInServers unused = StandInServers.Bind())
        {
            port = unused.Port;
        }

        // Stopped without ever serving, they gave the port back.
        using StandInServers again = StandInServers.Bind(new StandInOptions { Port = port });
        Assert.Equal(port, again.Port);
        // The enclosing using disposes the same object again at the end, so Dispose has to
        // tolerate a second call.
        Assert.Throws<ObjectDisposedException>(() =>
        {
            again.Dispose();
            again.Serve();
        });
    }
}
