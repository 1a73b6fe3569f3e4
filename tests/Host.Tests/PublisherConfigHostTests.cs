using System.Net;
using System.Net.Sockets;
using PetHouse.Services.Publisher;
using Xunit;

namespace Host.Tests;

/// <summary>The host's stand-ins include the publisher's configuration servers, and the game takes its configuration from them.</summary>
[Collection(InProcess.Name)]
public sealed class PublisherConfigHostTests
{
    [Fact]
    public async Task TheGameTakesItsConfigurationFromTheFirstStandInAndLeavesTheAdMediationOff()
    {
        int port = FreePort();
        using var data = new TempFolder("pethouse-host-");
        var options = new HostOptions { Port = FreePort(), DataFolder = data, Headless = true, ServersPort = port };
        await using GameHost host = await GameHost.StartAsync(options, GameBoot.Boot) ?? throw new InvalidOperationException("the host did not start");

        DateTime end = DateTime.UtcNow.AddSeconds(20);
        (int Config, int Mediation) state = (AppConfig.STATE_LOADING, AdServices.STATE_DISABLED);
        while (DateTime.UtcNow < end && state.Config != AppConfig.STATE_LOADED)
        {
            // The states are read in a callback posted to the host's loop. Without the
            // asynchronous continuation option, the test could resume inside SetResult and hold up
            // that loop.
            var read = new TaskCompletionSource<(int, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
            host.Loop.Post(_ => read.SetResult((AppConfig.state, AdServices.state)));
            state = await read.Task.WaitAsync(TimeSpan.FromSeconds(10));
            await Task.Delay(100);
        }

        // The game never starts the ad mediation: the configuration loads, the mediation stays off.
        Assert.Equal(AppConfig.STATE_LOADED, state.Config);
        Assert.Equal(AdServices.STATE_DISABLED, state.Mediation);
        // Assert.Single returns the one element, so this checks both that exactly one request
        // arrived and which path it asked for.
        Assert.Equal("/com.pethouse.game.android.json", Assert.Single(host.StandIns!.Received(Servers.AppConfigStandIn.FirstName)).Path);
        Assert.Empty(host.StandIns.Received(Servers.AppConfigStandIn.SecondName));
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port; the listener closes on return so the number
        // can be bound again.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
