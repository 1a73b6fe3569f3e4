using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The makers' promotion server: "POST /promote_app/more/icon_info/v1" answers the promoted apps of
/// the more-games icons, "POST /promote_app/cross/ad_info/v1" one cross-promotion interstitial, and
/// "GET /files/..." the pictures and videos those answers name. Tests replace the answers.
/// </summary>
public sealed class PromotionStandIn : IStandIn
{
    public const string DefaultName = "promotion";
    public const string EntryPath = "/promote_app/more/icon_info/v1";
    public const string InterstitialPath = "/promote_app/cross/ad_info/v1";
    public const string FilesPath = "/files/";

    private StandInServers? servers;

    public PromotionStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    /// <summary>Body of the entry-icon answer; null answers two promoted apps with pictures on this stand-in.</summary>
    public Func<string>? EntryAnswer { get; set; }

    /// <summary>Body of the interstitial answer; null answers a picture interstitial.</summary>
    public Func<string>? InterstitialAnswer { get; set; }

    /// <summary>Served files by name under "/files/"; a ".png" name not listed gets a generated picture, ".mp4" a small clip.</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The address of a file served by this stand-in.</summary>
    public string FileUrl(string name) => Base + FilesPath + name;

    private string Base => servers?.BaseOf(Name) ?? throw new InvalidOperationException("The stand-in is not mapped");

    public void Map(StandInRouter router)
    {
        servers = router.Servers;
        router.MapPost(EntryPath, (context, _) => AnswerJsonAsync(context, EntryAnswer?.Invoke() ?? DefaultEntryAnswer()));
        router.MapPost(InterstitialPath, (context, _) => AnswerJsonAsync(context, InterstitialAnswer?.Invoke() ?? PictureInterstitial("com.example.puzzle", FileUrl("inter_puzzle.png"))));
        router.MapGet(FilesPath + "{**file}", AnswerFileAsync);
    }

    /// <summary>An entry-icon answer with act 1 and the given apps (name, icon URL, link, mark type).</summary>
    public static string EntryAnswerOf(params (string AppName, string IconUrl, string Link, string MarkType)[] apps) =>
        JsonSerializer.Serialize(new
        {
            act = 1,
            msg = "ok",
            data = new
            {
                appInfo = apps.Select(a => new
                {
                    markType = a.MarkType,
                    roundAngle = 30,
                    highIconUrl = a.IconUrl,
                    lowIconUrl = a.IconUrl,
                    appLaunchUrl = a.Link,
                    appName = a.AppName,
                }).ToArray(),
            },
        });

    public string DefaultEntryAnswer() => EntryAnswerOf(
        ("Puzzle Town", FileUrl("icon_puzzle.png"), "https://play.example.com/store/apps/details?id=com.example.puzzle", "ad"),
        ("Color Farm", FileUrl("icon_farm.png"), "market://details?id=com.example.farm", string.Empty));

    public static string PictureInterstitial(string appId, string pictureUrl) => JsonSerializer.Serialize(new
    {
        act = 1,
        msg = "ok",
        data = new
        {
            appLink = "market://details?id=" + appId,
            appName = appId,
            appId,
            materialType = "pic",
            icon = pictureUrl,
            linkType = "store",
            appLaunchUrl = string.Empty,
            videoJumpDelay = 5,
            isVideoSkip = true,
            materials = new { pic = pictureUrl },
        },
    });

    public static string VideoInterstitial(string appId, string videoUrl, string backgroundUrl) => JsonSerializer.Serialize(new
    {
        act = 1,
        msg = "ok",
        data = new
        {
            appLink = "market://details?id=" + appId,
            appName = appId,
            appId,
            materialType = "vid",
            linkType = "store",
            appLaunchUrl = string.Empty,
            videoJumpDelay = 3.5,
            isVideoSkip = false,
            materials = new { vid = videoUrl, name = appId + " trailer", pic = backgroundUrl, desc = "Play now" },
        },
    });

    private static Task AnswerJsonAsync(HttpContext context, string body)
    {
        context.Response.ContentType = "application/json;charset=utf-8";
        return context.Response.WriteAsync(body);
    }

    private Task AnswerFileAsync(HttpContext context, ReceivedRequest request)
    {
        string file = request.Path[FilesPath.Length..];
        if (!Files.TryGetValue(file, out byte[]? content))
        {
            if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                content = PngPicture.Solid(128, 128, 40, 160, 220);
                context.Response.ContentType = "image/png";
            }
            else if (file.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase))
            {
                content = System.Text.Encoding.ASCII.GetBytes("stand-in video clip " + file);
                context.Response.ContentType = "video/mp4";
            }
            else
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return context.Response.WriteAsync("no such file");
            }
        }

        return context.Response.Body.WriteAsync(content).AsTask();
    }
}
