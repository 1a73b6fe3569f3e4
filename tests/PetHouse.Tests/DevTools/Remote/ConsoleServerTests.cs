/*
 * Follows the shared ConsoleServer instance from its start on a loopback port to the end of the
 * game that hosts it. FreePort picks the port and also serves the route tests.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Device;
using Engine.Testing;
using PetHouse.DevTools.Remote;
using Xunit;

namespace PetHouse.Tests.DevTools.Remote;

/// <summary>The server's life: a second start keeps its port and token, and quitting the game stops it.</summary>
[Collection(ConsoleStateCollection.Name)]
public sealed class ConsoleServerTests
{
    [Fact]
    public void ASecondStartKeepsThePortAndTokenAndQuittingTheGameStopsTheServer()
    {
        using EngineHarness game = EngineHarness.Start();
        game.BuildScene("Empty", _ => { });
        int port = FreePort();
        ConsoleServer server = ConsoleServer.Instance;
        server.StartServer(port, true);
        string token = ConsoleServer.Token!;
        // Asks for another port, so a restart would show up as a changed number.
        server.StartServer(port + 1, true);
        Assert.Equal((port, token), (server.Port, ConsoleServer.Token));
        Assert.True(ConsoleServer.IsListening);

        Application.Quit();
        // The quit is given two frames to take effect before the server is checked.
        game.Step(2);
        Assert.False(ConsoleServer.IsListening, "the console outlived the game");
        Assert.Null(ConsoleServer.Token);
        using var probe = new TcpClient();
        // A failed connection shows that the socket itself is closed, not just the flag.
        Assert.ThrowsAny<SocketException>(() => probe.Connect(IPAddress.Loopback, port));
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener stops before returning so that
        // the caller can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
