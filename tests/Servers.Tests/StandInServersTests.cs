using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Xunit;

namespace Servers.Tests;

public sealed class StandInServersTests : IDisposable
{
    /// <summary>
    /// Shared by both sides: the servers get it as their signing key and the tests sign with it.
    /// </summary>
    private const string Key = "00112233445566aa";
    private readonly StandInServers servers = StandInServers.Start(new StandInOptions { TrackingSigningKey = Key });
    private readonly HttpClient client = new();

    public void Dispose()
    {
        client.Dispose();
        servers.Dispose();
    }

    [Fact]
    public async Task EachStandInHasItsOwnLoopbackBaseAndJournal()
    {
        Assert.StartsWith("http://127.0.0.1:", servers.BaseAddress);
        Assert.NotEqual(0, servers.Port);

        HttpResponseMessage answer = await client.GetAsync(servers.BaseOf(TimeStandIn.SecondName) + "/tm");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Single(servers.Received(TimeStandIn.SecondName));
        // The request to the second time server must not appear in the first one's journal,
        // although both share one port.
        Assert.Empty(servers.Received(TimeStandIn.FirstName));
        Assert.Equal("/tm", servers.Received(TimeStandIn.SecondName)[0].Path);
    }

    [Fact]
    public async Task TimeServersAnswerBareDecimalUnixSeconds()
    {
        // The clock is a delegate, so a fixed value makes the answer exact: plain digits, without
        // grouping, quotes or JSON.
        servers.TimeServer1.Now = () => 1_772_442_000;

        string body = await client.GetStringAsync(servers.BaseOf(TimeStandIn.FirstName) + "/tm");

        Assert.Equal("1772442000", body);
    }

    [Theory]
    [InlineData(null, HttpStatusCode.BadRequest)]
    [InlineData("wrong", HttpStatusCode.BadRequest)]
    [InlineData("good", HttpStatusCode.OK)]
    public async Task TrackingChecksTheSignOverTheBodyAndKey(string? sign, HttpStatusCode expected)
    {
        const string body = "{\"app\":\"1\",\"events\":[]}";
        using var request = new HttpRequestMessage(HttpMethod.Post, servers.BaseOf(TrackingStandIn.DefaultName) + "/track.do")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (sign is not null)
        {
            // "good" is only a marker for a sign computed from the body and key; another value is
            // sent as it stands, and null leaves the header out.
            request.Headers.TryAddWithoutValidation("sign", sign == "good" ? Signatures.Sign(body, Key) : sign);
        }

        HttpResponseMessage answer = await client.SendAsync(request);

        Assert.Equal(expected, answer.StatusCode);
        // The body is journalled in the refused cases too, so a test can inspect what a badly
        // signed client sent.
        Assert.Equal(body, servers.Received(TrackingStandIn.DefaultName).Single().BodyText);
    }

    [Fact]
    public async Task TheDomesticInstallSignCoversTheEscapedPathAndQuery()
    {
        // The %20 matters: the sign is computed over the text as sent, so a server that unescaped
        // it to a space before checking would get a different sign.
        const string pathAndQuery = "/installs.do/kestra/20417?id=u1&network=TOUTIAO&country=CN&deviceName=Pixel%207&osName=android&osVersion=13";
        using var request = new HttpRequestMessage(HttpMethod.Get, servers.BaseOf(TrackingStandIn.ChinaName) + pathAndQuery);
        request.Headers.TryAddWithoutValidation("sign", Signatures.Sign(pathAndQuery, Key));

        HttpResponseMessage answer = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(pathAndQuery, servers.Received(TrackingStandIn.ChinaName).Single().PathAndQuery);
    }

    [Fact]
    public async Task FaultsApplyInOrderThenTheEndpointAnswersNormally()
    {
        string url = servers.BaseOf(TimeStandIn.FirstName) + "/tm";
        // Each FailNext adds one fault to a queue and each request uses up one, so the answers
        // come as 400, 500, a dropped connection and then the normal one.
        servers.FailNext(TimeStandIn.FirstName, EndpointFault.Status(400));
        servers.FailNext(TimeStandIn.FirstName, EndpointFault.Status(500));
        servers.FailNext(TimeStandIn.FirstName, EndpointFault.Drop());

        HttpResponseMessage first = await client.GetAsync(url);
        HttpResponseMessage second = await client.GetAsync(url);
        // A dropped connection yields no status code, so the client sees an exception instead of a
        // response.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(url));
        HttpResponseMessage fourth = await client.GetAsync(url);

        Assert.Equal(HttpStatusCode.BadRequest, first.StatusCode);
        Assert.Equal("Bad Request", first.ReasonPhrase);
        Assert.Equal(HttpStatusCode.InternalServerError, second.StatusCode);
        Assert.Equal(HttpStatusCode.OK, fourth.StatusCode);
        // The dropped request counts as well: it was journalled before the connection was cut.
        Assert.Equal(4, servers.Received(TimeStandIn.FirstName).Count);
    }

    [Fact]
    public async Task ASlowFaultDelaysTheNormalAnswerAndALastingFaultStaysUntilCleared()
    {
        string url = servers.BaseOf(TimeStandIn.FirstName) + "/tm";
        servers.FailNext(TimeStandIn.FirstName, EndpointFault.Slow(TimeSpan.FromSeconds(30)));
        // The 300 ms timeout is far below the 30 s delay, so the client gives up first and
        // HttpClient reports that as a cancelled task.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync(url));

        servers.FailAlways(TimeStandIn.FirstName, EndpointFault.Status(503));
        // Asked twice to show that the lasting fault is not used up by the first request, as a
        // FailNext fault would be.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync(url)).StatusCode);
        servers.ClearFaults(TimeStandIn.FirstName);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(url)).StatusCode);
    }

    [Fact]
    public async Task AHeldAnswerWaitsUntilLetGoAndIsThenTheNormalOne()
    {
        string url = servers.BaseOf(TimeStandIn.FirstName) + "/tm";
        // Gives the test control of the moment of the answer, with no reliance on a delay.
        var letGo = new TaskCompletionSource();
        servers.FailNext(TimeStandIn.FirstName, EndpointFault.Held(letGo.Task));
        Task<HttpResponseMessage> held = client.GetAsync(url);
        // The journal entry is written before the held answer, so its arrival proves that the
        // request reached the server. Without this wait, the check below could pass merely because
        // the request was still on its way.
        Assert.True(SpinWait.SpinUntil(() => servers.Received(TimeStandIn.FirstName).Count == 1, TimeSpan.FromSeconds(30)));
        Assert.False(held.IsCompleted);

        letGo.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await held).StatusCode);
    }

    [Fact]
    public async Task TheJournalIsSafeUnderConcurrentRequests()
    {
        string url = servers.BaseOf(TimeStandIn.FirstName) + "/tm";

        // The requests are started without waiting for one another, so journal writes can overlap;
        // a lost entry would bring the count below 40.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => client.GetAsync(url)));

        Assert.Equal(40, servers.Received(TimeStandIn.FirstName).Count);
    }

    [Fact]
    public async Task ThePublisherEventEndpointTakesErrorReportsAndFileUploads()
    {
        string endpoint = servers.BaseOf(PublisherEventStandIn.DefaultName) + "/v3/insert/temp_event?title=test&bundle_id=com.pethouse.game";

        // An error report is a GET that carries its text in the query, while a file arrives as a
        // multipart POST to the same endpoint.
        HttpResponseMessage report = await client.GetAsync(endpoint + "&param1=load%20failed&param2=message&event_data=bad%20file");
        using var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(Encoding.UTF8.GetBytes("{\"Coins\":\"5\"}"));
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        // The field has to be event_data; the third argument is the file name that the server
        // hands back with the upload.
        form.Add(file, "event_data", "filedata");
        HttpResponseMessage upload = await client.PostAsync(endpoint + "&param1=saved_data&param2=json_file", form);
        // Has neither title nor bundle_id, which the endpoint answers with 400.
        HttpResponseMessage missing = await client.GetAsync(servers.BaseOf(PublisherEventStandIn.DefaultName) + "/v3/insert/temp_event");

        Assert.Equal(HttpStatusCode.OK, report.StatusCode);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, missing.StatusCode);
        (string fileName, byte[] content) = servers.PublisherEvents.Uploads.Single();
        Assert.Equal("filedata", fileName);
        Assert.Equal("{\"Coins\":\"5\"}", Encoding.UTF8.GetString(content));
        // Entry 0 is the report, as it was sent first. Its query is kept escaped, so the expected
        // text still has %20.
        Assert.Contains("&event_data=bad%20file", servers.Received(PublisherEventStandIn.DefaultName)[0].QueryString);
    }
}
