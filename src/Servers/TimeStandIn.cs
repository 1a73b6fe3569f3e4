using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>A developer time server: "GET /tm" answers the Unix time in decimal seconds and nothing else.</summary>
public sealed class TimeStandIn : IStandIn
{
    public const string FirstName = "time1";
    public const string SecondName = "time2";

    private Func<long> now = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public TimeStandIn(string name) => Name = name;

    public string Name { get; }

    /// <summary>The time this server answers; the real clock unless a test fixes it.</summary>
    public Func<long> Now
    {
        get => Volatile.Read(ref now);
        set => Volatile.Write(ref now, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public void Map(StandInRouter router) => router.MapGet("tm", AnswerAsync);

    private Task AnswerAsync(HttpContext context, ReceivedRequest request)
    {
        context.Response.ContentType = "text/plain";
        return context.Response.WriteAsync(Now().ToString(CultureInfo.InvariantCulture));
    }
}
