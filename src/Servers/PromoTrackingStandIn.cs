using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The makers' tracking server: "POST /v2/promo" takes one promotion report whose "sign" header is
/// the lower-case hex MD5 of the body's ASCII bytes followed by the app's package name. A missing
/// or wrong sign is refused with 400.
/// </summary>
public sealed class PromoTrackingStandIn : IStandIn
{
    public const string DefaultName = "promo-tracking";
    public const string ReportPath = "/v2/promo";

    /// <summary>The package name of the stand-in device, which the reports are signed with.</summary>
    public const string DefaultPackageName = "com.pethouse.game";

    public PromoTrackingStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    /// <summary>The package name the signature must cover.</summary>
    public string PackageName { get; set; } = DefaultPackageName;

    public void Map(StandInRouter router) => router.MapPost(ReportPath, AnswerAsync);

    /// <summary>The sign of a body: characters outside ASCII count as "?", as the client's digest does.</summary>
    public static string SignOf(string body, string packageName) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(body + packageName)));

    public bool IsSignedCorrectly(ReceivedRequest request) =>
        Signatures.Matches(request.Header("sign"), SignOf(request.BodyText, PackageName));

    private Task AnswerAsync(HttpContext context, ReceivedRequest request)
    {
        if (!IsSignedCorrectly(request))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return context.Response.WriteAsync("bad sign");
        }

        context.Response.ContentType = "application/json;charset=utf-8";
        return context.Response.WriteAsync("{\"act\":1,\"msg\":\"ok\",\"data\":null}");
    }
}
