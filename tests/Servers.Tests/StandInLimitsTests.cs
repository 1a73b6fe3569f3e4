using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.InteropServices;
using System.Text;
using Xunit;

namespace Servers.Tests;

/// <summary>What a misbehaving client can do to the stand-ins: nothing that fills memory or stops them.</summary>
public sealed class StandInLimitsTests
{
    /// <summary>
    /// Carries the title and bundle_id that the event endpoint is given with each upload here.
    /// </summary>
    private const string EventQuery = "/v3/insert/temp_event?title=test&bundle_id=com.pethouse.game";

    /// <summary>
    /// Each row lets a different limit decide. In the first the length caps at 5; in the second
    /// 3,000 bytes hold three bodies of 1,000; in the third one body already exceeds the 500 bytes,
    /// yet the newest entry is kept.
    /// </summary>
    [Theory]
    // length, bytes, body size, posts sent, posts kept (the newest)
    [InlineData(5, 1_000_000, 10, 12, 5)]
    [InlineData(100, 3_000, 1_000, 12, 3)]
    [InlineData(100, 500, 1_000, 4, 1)]
    public async Task TheJournalKeepsOnlyTheLatestRequestsWithinItsLimits(int length, long bytes, int bodySize, int sent, int kept)
    {
        await using StandInServers servers = StandInServers.Start(new StandInOptions { JournalLength = length, JournalBytes = bytes });
        using var client = new HttpClient();
        for (int i = 0; i < sent; i++)
        {
            await client.PostAsync(servers.BaseOf(TrackingStandIn.DefaultName) + "/track.do?n=" + i, new ByteArrayContent(new byte[bodySize]));
        }

        IReadOnlyList<ReceivedRequest> journal = servers.Received(TrackingStandIn.DefaultName);
        // With 12 sent and 5 kept this expects ?n=7 to ?n=11, oldest first, so it checks the order
        // as well as the count.
        Assert.Equal(Enumerable.Range(sent - kept, kept).Select(i => "?n=" + i), journal.Select(r => r.QueryString));
    }

    [Fact]
    public async Task UploadsAreKeptWithinTheSameLimitsAndAnOversizedBodyIsRefused()
    {
        await using StandInServers servers = StandInServers.Start(new StandInOptions { JournalLength = 3, MaxBodyBytes = 64 * 1024 });
        using var client = new HttpClient();
        string endpoint = servers.BaseOf(PublisherEventStandIn.DefaultName) + EventQuery;
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(endpoint, Upload("file" + i, 100))).StatusCode);
        }

        // JournalLength also bounds the uploads: of five files the two oldest are dropped.
        Assert.Equal(new[] { "file2", "file3", "file4" }, servers.PublisherEvents.Uploads.Select(u => u.FileName));

        // As a careful client sends a large body: the refusal comes before the body, so the server's early
        // close cannot cut the send.
        using var bigRequest = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = Upload("big", 200 * 1024) };
        // The client then waits for the server's go-ahead before sending the body, so a refusal
        // can arrive first.
        bigRequest.Headers.ExpectContinue = true;
        HttpResponseMessage big = await client.SendAsync(bigRequest);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        Assert.Equal(3, servers.Received(PublisherEventStandIn.DefaultName).Count);
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(endpoint, Upload("after", 10))).StatusCode);
        // Uploads are in order of arrival, so the last entry is the newest.
        Assert.Equal("after", servers.PublisherEvents.Uploads[^1].FileName);
    }

    [Fact]
    public async Task AFloodOfMegabytePostsIsRefusedBeforeItIsReadAndNoneOfItIsKept()
    {
        // Default options apply here, so one megabyte must lie above the default body limit and
        // the 100,000-byte uploads below must fit under it.
        await using StandInServers servers = StandInServers.Start();
        using var client = new HttpClient();
        string endpoint = servers.BaseOf(PublisherEventStandIn.DefaultName) + EventQuery;
        for (int i = 0; i < 40; i++)
        {
            using var flood = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = Upload("flood" + i, 1024 * 1024) };
            flood.Headers.ExpectContinue = true;
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await client.SendAsync(flood)).StatusCode);
        }

        // A refused oversized request leaves no journal entry at all, unlike one refused for a bad
        // sign.
        Assert.Empty(servers.Received(PublisherEventStandIn.DefaultName));

        // The game's largest request, the save file's upload, still lands; the journal keeps only the latest within its budget.
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(endpoint, Upload("save" + i, 100_000))).StatusCode);
        }

        Assert.Equal("save59", servers.PublisherEvents.Uploads[^1].FileName);
        // The lower bound shows that at least one whole upload survived the trimming; the upper
        // one is the byte budget. Both the journal and the uploads are held to that budget
        // separately.
        Assert.InRange(servers.Received(PublisherEventStandIn.DefaultName).Sum(r => (long)r.Body.Length), 100_000, StandInOptions.DefaultJournalBytes);
        Assert.InRange(servers.PublisherEvents.Uploads.Sum(u => (long)u.Content.Length), 100_000, StandInOptions.DefaultJournalBytes);
    }

    /// <summary>
    /// The bodies break at different points: no closing boundary after the data, headers cut off
    /// before the blank line, no header end, no boundary, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("--b\r\nContent-Disposition: form-data; name=\"event_data\"; filename=\"f\"\r\n\r\nabc")]
    [InlineData("--b\r\nContent-Disposition: form-data; name=\"event_data\"; filename=\"f\"\r\n")]
    [InlineData("--b\r\nno header end")]
    [InlineData("garbage without any boundary")]
    [InlineData("")]
    public async Task ABrokenMultipartBodyGets400AndTheNextUploadStillLands(string body)
    {
        await using StandInServers servers = StandInServers.Start();
        using var client = new HttpClient();
        string endpoint = servers.BaseOf(PublisherEventStandIn.DefaultName) + EventQuery;
        var broken = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        // The boundary is declared as b to match the "--b" in the bodies, so the fault lies in the
        // body and not in the header.
        broken.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");

        HttpResponseMessage answer = await client.PostAsync(endpoint, broken);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Empty(servers.PublisherEvents.Uploads);
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(endpoint, Upload("good", 10))).StatusCode);
        Assert.Equal("good", servers.PublisherEvents.Uploads.Single().FileName);
    }

    [Fact]
    public async Task TheStandaloneStandInsStopAtOnceOnSigterm()
    {
        // Windows has no libc kill to call, so the test returns early there and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string program = Path.Combine(AppContext.BaseDirectory, "PetHouse.Servers.dll");
        // Port 0 makes the child choose a free port, which the test then has to learn from its
        // output.
        var start = new ProcessStartInfo("dotnet", new[] { program, "--port", "0" }) { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process process = Process.Start(start)!;
        try
        {
            // The first line names the first stand-in's base on the port it took.
            string first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)) ?? string.Empty;
            // Cuts at the first colon only, which ends the name, so the colons inside the address
            // stay intact.
            string timeBase = first[(first.IndexOf(':') + 1)..].Trim();
            var uri = new Uri(timeBase);
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            string time = $"http://127.0.0.1:{uri.Port}/{TimeStandIn.FirstName}/tm";
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(time)).StatusCode);

            var clock = Stopwatch.StartNew();
            // Signal 15 is SIGTERM, and kill returns 0 when the signal was sent.
            Assert.Equal(0, Kill(process.Id, 15));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(5));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"stopped after {clock.Elapsed}");
            // Exit code 0 means the program handled the signal and ended by itself; a process
            // killed by the signal would report a non-zero code.
            Assert.Equal(0, process.ExitCode);
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(time));
        }
        finally
        {
            // Reached with a live process only when something above failed; without this the child
            // would outlive the test run.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    /// <summary>
    /// Builds a form with one zero-filled file part in the event_data field. The size counts the
    /// file alone; the multipart framing makes the request body somewhat larger.
    /// </summary>
    private static MultipartFormDataContent Upload(string fileName, int size)
    {
        var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(new byte[size]);
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "event_data", fileName);
        return form;
    }

    /// <summary>
    /// Process.Kill ends a process by force, so a catchable signal needs the native call. The
    /// library is bound on first call, which the early return on Windows avoids.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
