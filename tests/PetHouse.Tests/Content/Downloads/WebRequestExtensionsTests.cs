/*
 * Checks how BetterGetResponse on HttpClient separates answers from failures. An in-process
 * handler, Answering, stands in for the network: it returns a response with the wanted status or
 * throws. The first test expects error statuses to come back readable, the second expects the
 * exception to pass through.
 */
using System.Net;
using PetHouse.Content.Downloads;
using Xunit;

namespace PetHouse.Tests.Content.Downloads;

/// <summary>A response of any status comes back to be read; an error that brought no response is raised.</summary>
public sealed class WebRequestExtensionsTests
{
    [Theory]
    [InlineData(HttpStatusCode.OK)]
    [InlineData(HttpStatusCode.PartialContent)]
    [InlineData(HttpStatusCode.NotModified)]
    [InlineData(HttpStatusCode.Forbidden)]
    [InlineData(HttpStatusCode.NotFound)]
    [InlineData(HttpStatusCode.InternalServerError)]
    public async Task EveryStatusIsAnAnswerToRead(HttpStatusCode status)
    {
        // The body is attached even to the 304, so the read below shows that the response is still
        // open for every status.
        using var client = new HttpClient(new Answering(_ => new HttpResponseMessage(status) { Content = new StringContent("body") }));
        using var request = new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/file");
        using HttpResponseMessage response = await client.BetterGetResponse(request, HttpCompletionOption.ResponseHeadersRead, CancellationToken.None);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("body", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AnErrorWithoutAResponseIsRaisedAsItCame()
    {
        using var client = new HttpClient(new Answering(_ => throw new HttpRequestException("connection refused")));
        using var request = new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1/file");
        // ThrowsAsync demands exactly HttpRequestException, so wrapping it in another type would
        // fail here.
        var e = await Assert.ThrowsAsync<HttpRequestException>(() => client.BetterGetResponse(request, HttpCompletionOption.ResponseHeadersRead, CancellationToken.None));
        Assert.Equal("connection refused", e.Message);
    }

    /// <summary>
    /// The delegate runs inside SendAsync, so an exception it throws reaches HttpClient as a failed
    /// send.
    /// </summary>
    private sealed class Answering(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => Task.FromResult(answer(request));
    }
}
