/*
 * Checks the error report that the store sends when something goes wrong with its data. One test
 * starts a local web server, points SavedDataHost at it and reads the request that arrives; the
 * theory checks only how the address is put together. The endpoint address and the sender are
 * static settings shared with other code, so the first test remembers both and puts them back in
 * its finally block.
 */
using System.Collections.Concurrent;
using Engine.Device;
using Engine.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

public sealed class SavedDataErrorReportTests
{
    [Fact]
    public async Task AReadFailureReachesTheEventEndpointWithEveryValueEncoded()
    {
        // Filled on the server's threads while the test polls it, hence a concurrent queue.
        var seen = new ConcurrentQueue<(string Path, string RawQuery, Dictionary<string, string> Query)>();
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port; the real address can be read only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using WebApplication server = builder.Build();
        server.Run(context =>
        {
            seen.Enqueue((context.Request.Path.Value!, context.Request.QueryString.Value!,
                context.Request.Query.ToDictionary(q => q.Key, q => q.Value.ToString())));
            return Task.CompletedTask;
        });
        await server.StartAsync();
        string address = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

        // The space, & and # would each break an unencoded query; the random end keeps parallel
        // runs apart.
        string root = Path.Combine(Path.GetTempPath(), "pet house & co #" + Guid.NewGuid().ToString("N")[..6]);
        string previousBase = SavedDataHost.EventEndpointBaseAddress;
        Action<string> previousSender = SavedDataHost.SendErrorReport;
        try
        {
            string main = Path.Combine(root, "persistent", SavedData.SAVED_DATA_FILE);
            Directory.CreateDirectory(Path.GetDirectoryName(main)!);
            // JSON cut off in the middle, written before the run starts so that the launch fails
            // to read it.
            File.WriteAllText(main, "{\"pairs\":[");
            SavedDataHost.EventEndpointBaseAddress = address;
            using var run = new StoreRun(root, device: new DeviceProfile { AppIdentifier = "air.com.pethouse.game" });
            // The run had put its recorder in place of the sender. Restoring the real one only now
            // keeps the launch's report off the wire.
            SavedDataHost.SendErrorReport = previousSender;
            SavedData.SendError("second \"report\" 100%");

            // The read failure at start went to the recorder; this one goes over the wire.
            Assert.Single(run.Reports);
            Deadline deadline = Deadline.In(TimeSpan.FromSeconds(20));
            // The report may arrive after SendError has returned, so the test waits for it, up to
            // 20 seconds.
            while (seen.Count < 1 && !deadline.Passed)
            {
                await Task.Delay(20);
            }

            Assert.True(seen.TryDequeue(out var request), "the report did not arrive");
            Assert.Equal("/v3/insert/temp_event", request.Path);
            Assert.Equal(new[] { "title", "bundle_id", "param1", "param2", "event_data" }, request.Query.Keys);
            Assert.Equal("test", request.Query["title"]);
            // The device's id is air.com.pethouse.game; the report carries it without the leading
            // "air.".
            Assert.Equal("com.pethouse.game", request.Query["bundle_id"]);
            Assert.Equal("saved_data_error_v2", request.Query["param1"]);
            Assert.Equal("error_message", request.Query["param2"]);
            Assert.Equal("second \"report\" 100%", request.Query["event_data"]);
            // The parsed query is already decoded, so only the raw text shows whether the values
            // were encoded.
            Assert.DoesNotContain(" ", request.RawQuery);
            Assert.DoesNotContain("\"", request.RawQuery);
        }
        finally
        {
            // The run is disposed when the try block ends, so its folder can be deleted here.
            SavedDataHost.EventEndpointBaseAddress = previousBase;
            SavedDataHost.SendErrorReport = previousSender;
            StoreRun.DeleteFolder(root);
            await server.StopAsync();
        }
    }

    /// <summary>
    /// A path in the setting is kept in front of the endpoint's own, and the message is
    /// percent-encoded, &amp; becoming %26. The ftp address and the text that is no address both
    /// give null instead of a URL.
    /// </summary>
    [Theory]
    [InlineData("https://events.example:8443/prefix", "a b&c=d#e", "https://events.example:8443/prefix/v3/insert/temp_event?title=test&bundle_id=com.x&param1=saved_data_error_v2&param2=error_message&event_data=a%20b%26c%3Dd%23e")]
    [InlineData("ftp://events.example", "x", null)]
    [InlineData("not an address", "x", null)]
    public void TheReportAddressIsBuiltFromTheSetting(string baseAddress, string message, string? expected)
    {
        Assert.Equal(expected, SavedDataErrorReport.BuildUrl(baseAddress, "com.x", message));
    }
}
