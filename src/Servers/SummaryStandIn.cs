using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The summary server: "GET /summary?..." answers <see cref="Body"/> as JSON, and
/// "GET /files/{path}" answers a file a test put there with <see cref="PutFile"/> (the hot-fix
/// packages and pictures the summary names), 404 for any other.
/// </summary>
public sealed class SummaryStandIn : IStandIn
{
    public const string DefaultName = "summary";

    /// <summary>A summary of no sub-games.</summary>
    public const string DefaultSummary = "{}";

    private readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private string body = DefaultSummary;

    public SummaryStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    public string Body
    {
        get => Volatile.Read(ref body);
        set => Volatile.Write(ref body, value ?? string.Empty);
    }

    /// <summary>Serves <paramref name="bytes"/> at base + "/files/" + <paramref name="path"/>.</summary>
    public void PutFile(string path, byte[] bytes) => files[path.TrimStart('/')] = bytes;

    public void RemoveFile(string path) => files.TryRemove(path.TrimStart('/'), out _);

    public void Map(StandInRouter router)
    {
        router.MapGet("summary", (context, _) =>
        {
            context.Response.ContentType = "application/json";
            return context.Response.WriteAsync(Body);
        });
        router.MapGet("files/{**file}", AnswerFileAsync);
    }

    private Task AnswerFileAsync(HttpContext context, ReceivedRequest request)
    {
        string path = Uri.UnescapeDataString(request.Path.TrimStart('/'));
        path = path.StartsWith("files/", StringComparison.Ordinal) ? path["files/".Length..] : path;
        if (!files.TryGetValue(path, out byte[]? data))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = data.LongLength;
        return context.Response.Body.WriteAsync(data).AsTask();
    }
}
