using System.Text;
using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The developer's tracking services, which differ only in route and in what "sign" covers:
/// <see cref="Global"/>: "POST /track.do" takes one signed JSON event record, signed over the body;
/// <see cref="China"/>: the domestic service, "GET /installs.do/kestra/{app}?..." reports an install,
/// signed over the path and query exactly as sent.
/// A missing or wrong "sign" is refused with 400, which the client treats as a record to drop.
/// </summary>
public sealed class TrackingStandIn : IStandIn
{
    public const string DefaultName = "tracking";
    public const string ChinaName = "tracking-cn";

    private readonly string method;
    private readonly string pattern;
    private readonly Func<ReceivedRequest, byte[]> signedPart;
    private string key = StandInOptions.DefaultTrackingSigningKey;

    private TrackingStandIn(string name, string method, string pattern, Func<ReceivedRequest, byte[]> signedPart)
    {
        Name = name;
        this.method = method;
        this.pattern = pattern;
        this.signedPart = signedPart;
    }

    public string Name { get; }

    public static TrackingStandIn Global(string name = DefaultName) =>
        new(name, HttpMethods.Post, "track.do", static request => request.Body);

    public static TrackingStandIn China(string name = ChinaName) =>
        new(name, HttpMethods.Get, "installs.do/kestra/{app}", static request => Encoding.UTF8.GetBytes(request.PathAndQuery));

    public void Map(StandInRouter router)
    {
        key = router.Servers.Options.TrackingSigningKey;
        router.Map(pattern, new[] { method }, AnswerAsync);
    }

    /// <summary>True when the request carries the signature the service expects for its signed part.</summary>
    public bool IsSignedCorrectly(ReceivedRequest request) =>
        Signatures.Matches(request.Header("sign"), Signatures.Sign(signedPart(request), key));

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
