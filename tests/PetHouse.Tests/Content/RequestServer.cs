/*
 * Runs a small web server on the loopback address that answers with fixed JSON, redirects, errors,
 * pictures and replies that hang. The constructor maps the routes, starts the server and only then
 * reads its address, so BaseUrl is usable as soon as the object exists. A middleware notes each
 * request before its handler runs, and the POST handler of /info notes the body; tests read both
 * from the queues. DisposeAsync releases the hanging handlers before it stops the server.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace PetHouse.Tests.Content;

/// <summary>A Kestrel server on a free loopback port for the request helpers.</summary>
internal sealed class RequestServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Shared by both slow routes and cancelled only on disposal.
    /// </summary>
    private readonly CancellationTokenSource stopping = new();

    public RequestServer()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        app = builder.Build();
        // Port 0 lets the system choose a free port, so servers running side by side do not
        // collide.
        app.Urls.Add("http://127.0.0.1:0");
        app.Use(async (context, next) =>
        {
            // Gives a line such as "GET /info Accept,Host": header names only, sorted so that
            // their sending order does not matter, and no query string.
            Requests.Enqueue(context.Request.Method + " " + context.Request.Path + " " + string.Join(",", context.Request.Headers.Keys.Order()));
            await next(context);
        });
        app.MapGet("/info", () => Results.Text("{\"name\":\"cat\",\"count\":3}", "application/json"));
        app.MapPost("/info", async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            // Queued before the reply is written, so a client that has the reply can already find
            // its body here.
            Bodies.Enqueue(await reader.ReadToEndAsync());
            await context.Response.WriteAsync("{\"name\":\"posted\",\"count\":1}");
        });
        app.MapPost("/slow", async context =>
        {
            try
            {
                // Cancelling ends the wait early. The exception is swallowed and the request then
                // ends with an empty reply.
                await Task.Delay(TimeSpan.FromSeconds(30), stopping.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });
        // The last argument keeps the method, so the POST stays a POST. /redirect/3 goes through 2
        // and 1 to /info, three redirects in all.
        app.MapPost("/redirect/{n:int}", (int n) => Results.Redirect(n <= 1 ? "/info" : "/redirect/" + (n - 1), false, true));
        app.MapPost("/malformed", () => Results.Text("{\"name\":", "application/json"));
        app.MapGet("/missing", () => Results.NotFound("gone"));
        app.MapGet("/image/{width:int}", (int width) => Results.Bytes(Png(width, 8), "image/png"));
        // Seven bytes are too few even for a PNG signature, so decoding must fail although the
        // status and type look right.
        app.MapGet("/image/broken", () => Results.Bytes(new byte[] { 0x89, 0x50, 0x4e, 0x47, 1, 2, 3 }, "image/png"));
        app.MapGet("/image/slow", async context =>
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(30), stopping.Token);
            }
            catch (OperationCanceledException)
            {
            }
        });
        // A constructor cannot await, so it blocks until the server listens.
        app.StartAsync().GetAwaiter().GetResult();
        // The real port is known only after the start. The trailing slash is cut because the paths
        // given to Url begin with one.
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public string BaseUrl { get; }

    public ConcurrentQueue<string> Requests { get; } = new();

    public ConcurrentQueue<string> Bodies { get; } = new();

    public string Url(string path) => BaseUrl + path;

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height) =>
        Engine.Imaging.ImageCodec.EncodePng(Enumerable.Repeat(new Engine.Rendering.Color32(200, 40, 40, 255), width * height).ToArray(), width, height);

    public async ValueTask DisposeAsync()
    {
        // Comes first, or StopAsync would wait on the slow handlers until the two-second limit
        // below.
        stopping.Cancel();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(stop.Token);
        await app.DisposeAsync();
    }
}
