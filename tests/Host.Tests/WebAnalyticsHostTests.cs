using System.Net;
using System.Net.Sockets;
using Servers;
using Xunit;

namespace Host.Tests;

/// <summary>The host points the game's web analytics at the collector stand-in, which receives the start-up's hits.</summary>
[Collection(InProcess.Name)]
public sealed class WebAnalyticsHostTests
{
    [Fact]
    public async Task TheConfigurationsSourceReportReachesTheCollectorWithTheGamesAgent()
    {
        using var data = new TempFolder("pethouse-host-");
        var options = new HostOptions { Port = FreePort(), DataFolder = data, Headless = true, ServersPort = FreePort() };
        await using GameHost host = await GameHost.StartAsync(options, GameBoot.Boot) ?? throw new InvalidOperationException("the host did not start");

        // The hit may come after StartAsync has returned, so it is polled for up to 20 seconds; on
        // a timeout the loop just ends and Assert.Single below fails.
        DateTime end = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < end && !host.StandIns!.WebAnalytics.Hits.Any(h => h.Value("ec") == "Config Loaded"))
        {
            await Task.Delay(100);
        }

        CollectedHit hit = Assert.Single(host.StandIns!.WebAnalytics.Hits, h => h.Value("ec") == "Config Loaded");
        Assert.Equal(AppConfigStandIn.DefaultGaId, hit.Value("tid"));
        Assert.Equal("127", hit.Value("ea"));
        Assert.Equal("Quoxabee/1 (android)", hit.UserAgent);
    }

    /// <summary>
    /// Port 0 makes the system pick an unused port; the listener is closed on return, so the host
    /// can bind that number.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
