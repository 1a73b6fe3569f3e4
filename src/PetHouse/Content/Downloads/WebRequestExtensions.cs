namespace PetHouse.Content.Downloads;

/// <summary>
/// Getting a request's response whatever its status: a 404 or a 403 is an answer the caller reads,
/// not a failure; only an error that brought no response (no connection, a time-out) is raised.
/// </summary>
public static class WebRequestExtensions
{
    /// <summary>Performs <paramref name="request"/> and returns its response, a non-success status included.</summary>
    public static Task<HttpResponseMessage> BetterGetResponse(this HttpClient client, HttpRequestMessage request, HttpCompletionOption completion, CancellationToken cancel) =>
        client.SendAsync(request, completion, cancel).BetterEndGetResponse();

    /// <summary>
    /// Finishes a pending request and returns its response: the status is never turned into an error
    /// here (the caller examines it), and an error without a response goes on to the caller as it came.
    /// </summary>
    public static async Task<HttpResponseMessage> BetterEndGetResponse(this Task<HttpResponseMessage> pending) =>
        await pending.ConfigureAwait(false);
}
