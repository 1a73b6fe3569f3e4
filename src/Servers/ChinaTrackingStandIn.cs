using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The developer's domestic (China) tracking service: "GET /installs.do/kestra/{app}?..." reports
/// an install; "sign" covers the path and query exactly as sent. A wrong sign is refused with 400.
/// </summary>
public sealed class ChinaTrackingStandIn : IStandIn
{
    public const string DefaultName = "tracking-cn";

    private string key = StandInOptions.DefaultTrackingSigningKey;

    public ChinaTrackingStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    public void Map(StandInRouter router)
    {
        key = router.Servers.Options.TrackingSigningKey;
        router.MapGet("installs.do/kestra/{app}", AnswerAsync);
    }

    public bool IsSignedCorrectly(ReceivedRequest request) =>
        Signatures.Matches(request.Header("sign"), Signatures.Sign(request.PathAndQuery, key));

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
