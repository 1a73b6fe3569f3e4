/*
 * Plays an event endpoint that checks its query and keeps uploaded files for tests to read. Map
 * sizes the journal from the server's options and registers one path for GET and POST. Both share
 * HasEventQuery; a GET is only acknowledged, while a POST has its file parsed out and added to the
 * journal that Uploads reads under the same lock.
 */
using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The publisher's event endpoint "/v3/insert/temp_event?title=test&amp;bundle_id=...": a GET carries
/// an error report in its query, a POST uploads a file as the multipart field "event_data".
/// </summary>
public sealed class PublisherEventStandIn : IStandIn
{
    public const string DefaultName = "publisher";

    /// <summary>
    /// Lets Uploads be read before Map, which replaces this journal with one sized by the options.
    /// </summary>
    private BoundedJournal<(string FileName, byte[] Content)> uploads = new(256, 64L * 1024 * 1024);
    /// <summary>
    /// Guards the journal, since uploads can arrive in parallel while a test reads.
    /// </summary>
    private readonly object gate = new();

    public PublisherEventStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    /// <summary>The files received by POST lately (as many as the journal keeps), oldest first.</summary>
    public IReadOnlyList<(string FileName, byte[] Content)> Uploads
    {
        get
        {
            lock (gate)
            {
                return uploads.ToArray();
            }
        }
    }

    public void Map(StandInRouter router)
    {
        StandInOptions options = router.Servers.Options;
        uploads = new BoundedJournal<(string FileName, byte[] Content)>(options.JournalLength, options.JournalBytes);
        router.MapGet("v3/insert/temp_event", AnswerGetAsync);
        router.MapPost("v3/insert/temp_event", AnswerPostAsync);
    }

    /// <summary>
    /// The title must be exactly "test", given once: a repeated title yields two values and does
    /// not match. A missing bundle_id counts as empty.
    /// </summary>
    private static bool HasEventQuery(HttpContext context) =>
        context.Request.Query["title"] == "test" && !string.IsNullOrEmpty(context.Request.Query["bundle_id"]);

    private static Task AnswerGetAsync(HttpContext context, ReceivedRequest request)
    {
        if (!HasEventQuery(context))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return context.Response.WriteAsync("missing title or bundle_id");
        }

        return context.Response.WriteAsync("{\"status\":\"ok\"}");
    }

    private async Task AnswerPostAsync(HttpContext context, ReceivedRequest request)
    {
        IFormFile? file = null;
        // ReadFormAsync throws InvalidOperationException for a body that is not a form, which the
        // catch below does not cover, so the type is checked first.
        if (HasEventQuery(context) && context.Request.HasFormContentType)
        {
            // The body was already read into the journal; parse the form from that copy.
            context.Request.Body = new MemoryStream(request.Body);
            try
            {
                IFormCollection form = await context.Request.ReadFormAsync();
                // Gives null when the form has no file of that name, which leads to the 400 below.
                file = form.Files.GetFile("event_data");
            }
            catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("broken multipart body: " + e.Message);
                return;
            }
        }

        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("expected a multipart file field event_data");
            return;
        }

        using var content = new MemoryStream();
        await file.CopyToAsync(content);
        // The file is copied beforehand because a lock cannot span an await. Adding comes before
        // the answer, so a client that has seen "ok" was already journaled.
        lock (gate)
        {
            uploads.Add((file.FileName, content.ToArray()), content.Length);
        }

        await context.Response.WriteAsync("{\"status\":\"ok\"}");
    }
}
