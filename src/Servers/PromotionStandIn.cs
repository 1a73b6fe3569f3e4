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
    /// <summary>
    /// Used both to build file addresses and, by its length, to cut the name out of a request path,
    /// so the trailing slash has to stay.
    /// </summary>
    public const string FilesPath = "/files/";
    public const string PagePath = "/promote_app/more/page_info/v1";
    public const string PartnerListPath = "/getpromoinfo";

    private StandInServers? servers;

    /// <summary>
    /// The name is the key in StandInServers, which refuses duplicates, and the first path segment
    /// of each endpoint; a second instance needs another name.
    /// </summary>
    public PromotionStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    /// <summary>Body of the entry-icon answer; null answers two promoted apps with pictures on this stand-in.</summary>
    public Func<string>? EntryAnswer { get; set; }

    /// <summary>Body of the interstitial answer; null answers a picture interstitial.</summary>
    public Func<string>? InterstitialAnswer { get; set; }

    /// <summary>Body of the more-games page answer; null answers three banners and four rows.</summary>
    public Func<string>? PageAnswer { get; set; }

    /// <summary>Body of the partner's mini-game list; null answers three mini-games.</summary>
    public Func<string>? PartnerListAnswer { get; set; }

    /// <summary>Served files by name under "/files/"; a ".png" name not listed gets a drawn picture, ".mp4" a short real clip (<see cref="Mp4Clip"/>).</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The address of a file served by this stand-in.</summary>
    public string FileUrl(string name) => Base + FilesPath + name;

    /// <summary>
    /// Throws before Map, and so do FileUrl and the default answers built on it. With the default
    /// name, FileUrl("icon_farm.png") ends in "/promotion/files/icon_farm.png".
    /// </summary>
    private string Base => servers?.BaseOf(Name) ?? throw new InvalidOperationException("The stand-in is not mapped");

    public void Map(StandInRouter router)
    {
        servers = router.Servers;
        // The property is read inside the lambda, per request, so a test can swap an answer while
        // the server runs, and the default is built only once the port and base address are known.
        router.MapPost(EntryPath, (context, _) => AnswerJsonAsync(context, EntryAnswer?.Invoke() ?? DefaultEntryAnswer()));
        router.MapPost(InterstitialPath, (context, _) => AnswerJsonAsync(context, InterstitialAnswer?.Invoke() ?? PictureInterstitial("com.example.puzzle", FileUrl("inter_puzzle.png"))));
        router.MapPost(PagePath, (context, _) => AnswerJsonAsync(context, PageAnswer?.Invoke() ?? DefaultPageAnswer()));
        router.MapGet(PartnerListPath, (context, _) => AnswerJsonAsync(context, PartnerListAnswer?.Invoke() ?? DefaultPartnerList()));
        // The double-star catch-all also matches names with slashes in them, such as "a/b.png".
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

    /// <summary>
    /// The two apps differ on purpose in the data: one has a web store link and the mark "ad", the
    /// other a "market:" link and an empty mark.
    /// </summary>
    public string DefaultEntryAnswer() => EntryAnswerOf(
        ("Puzzle Town", FileUrl("icon_puzzle.png"), "https://play.example.com/store/apps/details?id=com.example.puzzle", "ad"),
        ("Color Farm", FileUrl("icon_farm.png"), "market://details?id=com.example.farm", string.Empty));

    /// <summary>A more-games page answer with act 1: banners and rows of (name, picture name, link) served here.</summary>
    public string PageAnswerOf((string AppName, string Picture, string Link)[] banners, (string AppName, string Picture, string Link)[] rows) =>
        JsonSerializer.Serialize(new
        {
            act = 1,
            msg = "ok",
            data = new
            {
                ifMoreGameOpen = true,
                bannerRolliInterval = 3,
                jumpOutTime = 0,
                appBannerData = banners.Select(b => PageItem(b.AppName, b.Picture, b.Link)).ToArray(),
                appTableData = rows.Select(r => PageItem(r.AppName, r.Picture, r.Link)).ToArray(),
            },
        });

    /// <summary>
    /// The member names are the JSON keys, and appName and link take theirs from the parameters, so
    /// renaming a parameter changes the answer. Picture "farm" gives icon_farm.png, banner_farm.png
    /// and the appId "com.example.farm". Though typed as object, the item is serialized by its
    /// runtime type, so its members are written.
    /// </summary>
    private object PageItem(string appName, string picture, string link) => new
    {
        desc = appName + " for little players",
        appName,
        icon = FileUrl("icon_" + picture + ".png"),
        banPic = FileUrl("banner_" + picture + ".png"),
        launchUrl = link,
        link,
        appId = "com.example." + picture,
        isNew = "0",
        linkType = "store",
    };

    /// <summary>
    /// The first three rows repeat the banners' apps, and only "Star Train" is a row alone. Needs
    /// Map first, since each item asks FileUrl for two pictures.
    /// </summary>
    public string DefaultPageAnswer() => PageAnswerOf(
        [
            ("Puzzle Town", "puzzle", "market://details?id=com.example.puzzle"),
            ("Color Farm", "farm", "market://details?id=com.example.farm"),
            ("Bubble Bath", "bath", "https://play.example.com/store/apps/details?id=com.example.bath"),
        ],
        [
            ("Puzzle Town", "puzzle", "market://details?id=com.example.puzzle"),
            ("Color Farm", "farm", "market://details?id=com.example.farm"),
            ("Bubble Bath", "bath", "https://play.example.com/store/apps/details?id=com.example.bath"),
            ("Star Train", "train", "market://details?id=com.example.train"),
        ]);

    /// <summary>The partner's list: an "info" array of (name, icon picture name, mini-game tag).</summary>
    public string PartnerListOf(params (string Name, string Picture, string Tag)[] games) => JsonSerializer.Serialize(new
    {
        info = games.Select(g => new
        {
            FilePath = FileUrl("mini_" + g.Picture + ".png"),
            Description = g.Name,
            Tag = g.Tag,
            PromoUrl = "https://partner.example.com/promo/" + g.Tag,
        }).ToArray(),
    });

    /// <summary>
    /// The first game becomes FilePath ".../files/mini_fruit.png", Description "Fruit Catch" and a
    /// PromoUrl ending in "mini.fruitcatch".
    /// </summary>
    public string DefaultPartnerList() => PartnerListOf(
        ("Fruit Catch", "fruit", "mini.fruitcatch"),
        ("Rocket Hop", "rocket", "mini.rockethop"),
        ("Sea Match", "sea", "mini.seamatch"));

    /// <summary>
    /// Static, so it works before Map: the caller passes a complete picture URL, which serves as
    /// both the icon and the material. The appId parameter's name is also a JSON key.
    /// </summary>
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

    /// <summary>
    /// Differs from the picture form in materialType "vid", in materials that carry the clip
    /// together with a background picture, and in a fractional videoJumpDelay (3.5 against 5), so a
    /// reader has to accept both number forms.
    /// </summary>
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
            icon = backgroundUrl,
            linkType = "store",
            appLaunchUrl = string.Empty,
            videoJumpDelay = 3.5,
            isVideoSkip = false,
            materials = new { vid = videoUrl, name = appId + " trailer", pic = backgroundUrl, desc = "Play now" },
        },
    });

    private static Task AnswerJsonAsync(HttpContext context, string body)
    {
        // Has to be set before the write, because the first body write sends the headers.
        context.Response.ContentType = "application/json;charset=utf-8";
        return context.Response.WriteAsync(body);
    }

    private Task AnswerFileAsync(HttpContext context, ReceivedRequest request)
    {
        string file = request.Path[FilesPath.Length..];
        // A listed name wins over its extension, so a test can put bytes of its own under a ".png"
        // name. The lookup is case-sensitive, while the extension checks below are not.
        if (!Files.TryGetValue(file, out byte[]? content))
        {
            if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                content = PngPicture.Drawn(128, 128, file);
                context.Response.ContentType = "image/png";
            }
            else if (file.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase))
            {
                content = Mp4Clip.Cartoon(file);
                context.Response.ContentType = "video/mp4";
            }
            else
            {
                // Reached only by names that are neither listed nor end in ".png" or ".mp4".
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return context.Response.WriteAsync("no such file");
            }
        }

        // WriteAsync on the body returns a ValueTask, while the router's handler type wants a
        // Task.
        return context.Response.Body.WriteAsync(content).AsTask();
    }
}
