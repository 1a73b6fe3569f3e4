/*
 * Checks how the servers' port reaches the game: as the base of its service addresses, as a
 * one-line error when a port is taken, and as a parsed number. The host tests run whole hosts in
 * this process on real loopback ports, found by FreePort or held by a listener. They also touch
 * process-wide state, the event address and the log's event, and undo that in finally blocks. The
 * parsing tests start no host and pass the environment in as a lookup function.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using Engine.Testing;
using PetHouse.CommonUI.Promotion;
using PetHouse.Services;
using Quoxabee;
using Xunit;

namespace Host.Tests;

/// <summary>The stand-in servers' port option moves the game's server addresses with it.</summary>
[Collection(InProcess.Name)]
public sealed class ServersPortTests
{
    [Fact]
    public async Task TheGameTalksToTheStandInsOnTheGivenPort()
    {
        int port = FreePort();
        using var data = new TempFolder("pethouse-host-");
        var options = new HostOptions { Port = FreePort(), DataFolder = data, Headless = true, ServersPort = port };
        // The address is static and outlives the host, so its value is kept before the start
        // replaces it and put back in the finally block.
        string previousEvents = SavedDataHost.EventEndpointBaseAddress;
        await using GameHost host = await GameHost.StartAsync(options, GameBoot.Boot) ?? throw new InvalidOperationException("the host did not start");
        try
        {
            string root = $"http://127.0.0.1:{port}";
            // The result is set from the game loop; asynchronous continuations keep the rest of
            // the test from running inside SetResult, on that loop.
            var done = new TaskCompletionSource<string[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            host.Loop.Post(_ => done.SetResult(new[]
            {
                AnalyticsSettings.Current.TrackingBaseUrl, AnalyticsSettings.Current.DomesticBaseUrl,
                AnalyticsSettings.Current.TimeServer1BaseUrl, AnalyticsSettings.Current.TimeServer2BaseUrl,
                PromotionSettings.Current.PromotionBaseUrl, PromotionSettings.Current.TrackingBaseUrl,
                SavedDataHost.EventEndpointBaseAddress,
            }));
            string[] addresses = await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
            // The comparison goes by position: the paths stand in the order in which the settings
            // were read above, so a new address needs its path at the same place.
            Assert.Equal(
                new[] { "/tracking", "/tracking-cn", "/time1", "/time2", "/promotion", "/promo-tracking", "/publisher" }.Select(p => root + p),
                addresses);

            // The game's own start-up calls (the clock, the start event) reach the stand-ins there.
            Servers.StandInServers servers = host.StandIns!;
            // Either time server will do, so the two counts are added. The loop ends at the first
            // request or after 20 seconds, and the assertion after it decides.
            Deadline end = Deadline.In(TimeSpan.FromSeconds(20));
            while (!end.Passed && servers.Received("time1").Count + servers.Received("time2").Count == 0)
            {
                await Task.Delay(100);
            }

            Assert.NotEmpty(servers.Received("time1").Concat(servers.Received("time2")));
        }
        finally
        {
            SavedDataHost.EventEndpointBaseAddress = previousEvents;
        }
    }

    // A bind address that is a name is bound by the page's server itself, not taken ahead.
    [Theory]
    [InlineData(true, "--servers-port", "127.0.0.1")]
    [InlineData(false, "--port", "127.0.0.1")]
    [InlineData(false, "--port", "localhost")]
    public async Task ABusyPortGivesOneLineNamingTheOption(bool serversPortBusy, string option, string bind)
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the host meets a port already in use.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int taken = ((IPEndPoint)busy.LocalEndpoint).Port;
        using var data = new TempFolder("pethouse-host-");
        var options = new HostOptions
        {
            Port = serversPortBusy ? FreePort() : taken,
            Bind = bind,
            ServersPort = serversPortBusy ? taken : 0,
            DataFolder = data,
        };
        var errors = new List<string>();
        void Collect(string text, string stack, LogLevel level)
        {
            if (level == LogLevel.Error)
            {
                // List does not support concurrent adds, and messages may come from more than one
                // thread.
                lock (errors)
                {
                    errors.Add(text);
                }
            }
        }

        Log.MessageReceived += Collect;
        try
        {
            // A taken port makes the start return null rather than throw, so there is no host to
            // dispose.
            GameHost? host = await GameHost.StartAsync(options, GameBoot.Boot);
            Assert.Null(host);
        }
        finally
        {
            Log.MessageReceived -= Collect;
        }

        // The work held for the first picture is let go: a later start in this process paints its art.
        Assert.False(Engine.Hosting.AheadWork.Holding);

        // The game itself may log errors while it boots; the port gets one line of its own.
        string line = Assert.Single(errors, l => l.Contains(option + " N"));
        // The search above looks for the option followed by a literal N; the number of the taken
        // port is a separate part of the same line.
        Assert.Contains(taken.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        Assert.DoesNotContain("\n", line);
        Assert.DoesNotContain(errors, l => l.Contains("Exception"));
    }

    /// <summary>
    /// Zero is accepted as a port, and with neither the option nor the variable the result is 5090.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--servers-port", "6001" }, null, 6001)]
    [InlineData(new[] { "--servers-port", "0" }, null, 0)]
    [InlineData(new string[0], "6002", 6002)]
    [InlineData(new string[0], null, 5090)]
    public void TheServersPortComesFromTheOptionOrTheEnvironment(string[] args, string? environment, int expected) =>
        Assert.Equal(expected, HostOptions.Parse(args, name => name == "PETHOUSE_SERVERS_PORT" ? environment : null).ServersPort);

    /// <summary>
    /// Port numbers are 16 bits wide, so 65536 is the first one too large. The message must begin
    /// with the option or variable that held the value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--servers-port", "70000" }, null, "--servers-port")]
    [InlineData(new[] { "--servers-port", "-1" }, null, "--servers-port")]
    [InlineData(new[] { "--servers-port", "abc" }, null, "--servers-port")]
    [InlineData(new[] { "--servers-port" }, null, "--servers-port")]
    [InlineData(new[] { "--port", "65536" }, null, "--port")]
    [InlineData(new string[0], "99999", "PETHOUSE_SERVERS_PORT")]
    public void APortThatIsNoPortNumberIsRefusedNamingWhereItCameFrom(string[] args, string? environment, string named)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args, name => name == "PETHOUSE_SERVERS_PORT" ? environment : null));
        Assert.StartsWith(named + " ", e.Message);
    }

    /// <summary>
    /// The listener is closed on return, so the port is free but not reserved; use the number soon.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
