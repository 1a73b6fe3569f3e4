using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The publisher's web-analytics collector: "GET /collect?v=1&amp;..." takes one hit. It keeps each hit
/// as received: its fields in the order sent, decoded, and the "User-Agent" it came with.
/// </summary>
public sealed class WebAnalyticsStandIn : IStandIn
{
    public const string DefaultName = "collector";

    private BoundedJournal<CollectedHit> hits = new(256, 8L * 1024 * 1024);
    private readonly object gate = new();

    public WebAnalyticsStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    /// <summary>The hits received lately (as many as the journal keeps), oldest first.</summary>
    public IReadOnlyList<CollectedHit> Hits
    {
        get
        {
            lock (gate)
            {
                return hits.ToArray();
            }
        }
    }

    public void Map(StandInRouter router)
    {
        StandInOptions options = router.Servers.Options;
        hits = new BoundedJournal<CollectedHit>(options.JournalLength, options.JournalBytes);
        router.MapGet("collect", AnswerAsync);
    }

    public void Clear()
    {
        lock (gate)
        {
            hits.Clear();
        }
    }

    private Task AnswerAsync(HttpContext context, ReceivedRequest request)
    {
        CollectedHit hit = CollectedHit.Parse(request.QueryString, request.Header("User-Agent"));
        if (hit.Value("v") != "1" || string.IsNullOrEmpty(hit.Value("tid")) || string.IsNullOrEmpty(hit.Value("t")))
        {
            // The real collector answers such hits with 200 too, but records nothing.
            return Task.CompletedTask;
        }

        lock (gate)
        {
            hits.Add(hit, request.QueryString.Length);
        }

        // The collector's answer is a 1x1 picture nobody reads.
        context.Response.ContentType = "image/gif";
        return Task.CompletedTask;
    }
}

/// <summary>One hit as the collector received it: the query's fields in order, decoded, and the agent.</summary>
public sealed record CollectedHit(IReadOnlyList<KeyValuePair<string, string>> Fields, string RawQuery, string? UserAgent)
{
    public IEnumerable<string> Names => Fields.Select(f => f.Key);

    /// <summary>The first value of the field, or null when the hit has none.</summary>
    public string? Value(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;

    public bool Has(string name) => Fields.Any(f => f.Key == name);

    public static CollectedHit Parse(string query, string? userAgent)
    {
        var fields = new List<KeyValuePair<string, string>>();
        string text = query.StartsWith('?') ? query[1..] : query;
        foreach (string pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            string name = equals < 0 ? pair : pair[..equals];
            string value = equals < 0 ? string.Empty : pair[(equals + 1)..];
            fields.Add(new(Decode(name), Decode(value)));
        }

        return new CollectedHit(fields, query, userAgent);
    }

    // Only %XX escapes are decoded: a "+" stays a plus, as the game escapes spaces as %20.
    private static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
