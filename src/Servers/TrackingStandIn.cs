using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The developer's tracking service: "POST /track.do" takes one signed JSON event record.
/// A missing or wrong "sign" is refused with 400, which the client treats as a record to drop.
/// </summary>
public sealed class TrackingStandIn : IStandIn
{
    public const string DefaultName = "tracking";

    public TrackingStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    private string key = StandInOptions.DefaultTrackingSigningKey;

    public void Map(StandInRouter router)
    {
        key = router.Servers.Options.TrackingSigningKey;
        router.MapPost("track.do", AnswerAsync);
    }

    /// <summary>True when the request carries the signature the service expects for its body.</summary>
    public bool IsSignedCorrectly(ReceivedRequest request) =>
        Signatures.Matches(request.Header("sign"), Signatures.Sign(request.Body, key));

    private Task AnswerAsync(HttpContext context, ReceivedRequest request)
    {
        if (!IsSignedCorrectly(request))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return context.Response.WriteAsync("bad sign");
        }

        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync("{\"code\":0}");
    }
}
