/*
 * Hosts a small HTTP server inside the test process, with routes that answer in the particular
 * ways a web client has to cope with. The constructor registers the routes, starts listening and
 * only then learns its address, so URLs are built with Url on a finished instance. Handlers run on
 * server threads and share concurrent queues and completion sources with the test, which reads
 * what arrived and decides when a held reply may go on. DisposeAsync frees a held reply before it
 * stops the server.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Web;

/// <summary>A Kestrel server on a free loopback port with the routes the web request tests need.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;

    public LoopbackServer()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        app = builder.Build();
        // Port 0 asks the system for any free port, so servers of tests running side by side don't
        // collide. The number is known only once the server has started, which is why BaseUrl is
        // read after StartAsync.
        app.Urls.Add("http://127.0.0.1:0");
        // Routes and the recording step have to be in place before the server starts to take
        // requests.
        Map();
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public string BaseUrl { get; }

    /// <summary>Each request as "METHOD /path", in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// What /echo received, one entry per request. An entry is added before the reply is written,
    /// so a client that has its answer will find it here.
    /// </summary>
    public ConcurrentQueue<Received> Bodies { get; } = new();

    /// <summary>Set when a request to /slow was given up by the client.</summary>
    public TaskCompletionSource SlowAbandoned { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets /half finish its body.</summary>
    public TaskCompletionSource ReleaseHalf { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Url(string path) => BaseUrl + path;

    public async ValueTask DisposeAsync()
    {
        // A /half handler may still be waiting, and a graceful stop waits for running requests.
        // TrySetResult does nothing when the test has already released it.
        ReleaseHalf.TrySetResult();
        // Limits the graceful stop to two seconds, after which the remaining requests are cut off.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(stop.Token);
        await app.DisposeAsync();
    }

    private void Map()
    {
        // Runs ahead of the route handlers, so a request is on record even while its handler
        // hangs, as with /slow. Path leaves out the query string.
        app.Use(async (context, next) =>
        {
            Requests.Enqueue($"{context.Request.Method} {context.Request.Path}");
            await next(context);
        });

        app.MapGet("/hello", async context =>
        {
            context.Response.Headers["X-Test"] = "yes";
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("hi 小猫");
        });

        app.MapGet("/status/{code:int}", async (HttpContext context, int code) =>
        {
            context.Response.StatusCode = code;
            await context.Response.WriteAsync("nope");
        });

        app.MapGet("/latin1", async context =>
        {
            context.Response.ContentType = "text/plain; charset=iso-8859-1";
            // The last byte, 0xE9, is é in ISO-8859-1 but no valid UTF-8 on its own, so a client
            // that ignores the charset can't arrive at "café".
            await context.Response.Body.WriteAsync(new byte[] { 0x63, 0x61, 0x66, 0xE9 });
        });

        app.MapGet("/slow", async context =>
        {
            try
            {
                // Sends nothing and ends only when the client drops the connection, which cancels
                // RequestAborted. SlowAbandoned thus proves that the client really let go and did
                // not merely stop waiting.
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                SlowAbandoned.TrySetResult();
            }
        });

        app.MapGet("/half", async context =>
        {
            // The length is announced up front, so the client can work out its progress: 500 of
            // 1000 bytes is 0.5.
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[500]);
            // Pushes the first half onto the wire now; otherwise it could sit in the server's
            // buffer while the handler waits.
            await context.Response.Body.FlushAsync();
            await ReleaseHalf.Task.WaitAsync(context.RequestAborted);
            await context.Response.Body.WriteAsync(new byte[500]);
        });

        app.MapGet("/redirect/{n:int}", (HttpContext context, int n) =>
        {
            // Counts down by one per redirect: /redirect/2 leads to /redirect/1, then /redirect/0,
            // which answers. A start at n costs n + 1 requests. The landing reply also repeats the
            // Authorization header, and ends in a blank if there was none.
            if (n <= 0)
            {
                return context.Response.WriteAsync("landed " + context.Request.Headers.Authorization);
            }

            context.Response.StatusCode = 302;
            context.Response.Headers.Location = $"/redirect/{n - 1}";
            return Task.CompletedTask;
        });

        app.MapGet("/to-file", context =>
        {
            context.Response.StatusCode = 302;
            context.Response.Headers.Location = "file:///etc/hostname";
            return Task.CompletedTask;
        });

        app.MapPost("/see-other", context =>
        {
            // A 303 tells the client to fetch the new address with GET whatever it used before;
            // /method replies with the method that actually came.
            context.Response.StatusCode = 303;
            context.Response.Headers.Location = "/method";
            return Task.CompletedTask;
        });

        app.MapMethods("/method", new[] { "GET", "POST" }, context => context.Response.WriteAsync(context.Request.Method));

        app.MapPost("/echo", async context =>
        {
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer);
            // Body and headers are copied out because the request's own objects are valid only
            // while it is being handled. The copy looks up header names without regard to case.
            Bodies.Enqueue(new Received(
                context.Request.ContentType,
                buffer.ToArray(),
                context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase)));
            await context.Response.Body.WriteAsync(buffer.ToArray());
        });

        app.MapPost("/form", async context =>
        {
            IFormCollection form = await context.Request.ReadFormAsync();
            var text = new StringBuilder();
            // Fields are sorted by ordinal order, so the reply doesn't depend on the order of
            // sending: "note" comes before "user" even if sent after it. Files follow the fields.
            foreach (string key in form.Keys.Order(StringComparer.Ordinal))
            {
                text.Append(key).Append('=').Append(form[key].ToString()).Append(';');
            }

            foreach (IFormFile file in form.Files)
            {
                using var reader = new StreamReader(file.OpenReadStream());
                text.Append(CultureInfo.InvariantCulture, $"file {file.Name} {file.FileName} {file.ContentType} {await reader.ReadToEndAsync()}");
            }

            await context.Response.WriteAsync(text.ToString());
        });
    }

    public sealed record Received(string? ContentType, byte[] Body, IReadOnlyDictionary<string, string> Headers);
}
