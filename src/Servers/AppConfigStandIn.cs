using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// One of the publisher's two configuration servers: "GET /&lt;bundle id&gt;.&lt;platform&gt;.json"
/// answers the application's configuration as JSON. A test may replace the answer.
/// </summary>
public sealed class AppConfigStandIn : IStandIn
{
    public const string FirstName = "config1";
    public const string SecondName = "config2";

    /// <summary>The web-analytics property the default configuration names.</summary>
    public const string DefaultGaId = "UA-PETHOUSE-1";

    /// <summary>The publisher's own network with an interstitial between scenes and a rewarded video.</summary>
    public const string DefaultConfig = """
        {"info":{"bundle_id":"com.pethouse.game","title":"Pet House","updated":"2026-12-10","updated_readable":"10 December 2026","production_app_id":"0","app_version":"1.0.0","platform":"android","country":"GB"},
        "ads":[
          {"keyword":"between_scenes","location_id":2,"ad":[{"campaign_id":1,"ad_id":11,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"pethouse_interstitial","key_no_comp":"pethouse_interstitial","type":"interstitial"}]},
          {"keyword":"reward_coins","location_id":19,"ad":[{"campaign_id":1,"ad_id":12,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"pethouse_rewarded","key_no_comp":"pethouse_rewarded","type":"video"}]}
        ],
        "settings":{"ads_enabled":true,"ad_tracker_enabled":false,"ad_tracker_link":"","first_ad_delay":30,"next_ad_delay":90,"forced_video_ad_interval":600,
          "omrik_auto_interstitial_pre_cache":true,"omrik_auto_rewarded_video_pre_cache":true,"omrik_interstitial_pre_cache_limit":1,"omrik_rewarded_video_pre_cache_limit":1,"omrik_closable_video_enabled":true,
          "ad_priorities":[],"ga_id":"UA-PETHOUSE-1","ga_track_amount":1},
        "ad_networks":[{"ad_network_id":17,"keyword":"quoxabee","title":"QuoxaBee","settings":{"enabled":true,"allow_no_comp":true}}]}
        """;

    private string body = DefaultConfig;
    private string contentType = "application/json";

    public AppConfigStandIn(string name) => Name = name;

    public string Name { get; }

    /// <summary>What the server answers with status 200 (any text, to play a broken server).</summary>
    public string Body
    {
        get => Volatile.Read(ref body);
        set => Volatile.Write(ref body, value ?? string.Empty);
    }

    public string ContentType
    {
        get => Volatile.Read(ref contentType);
        set => Volatile.Write(ref contentType, value ?? "application/json");
    }

    public void Map(StandInRouter router) => router.MapGet("{file}", AnswerAsync);

    private Task AnswerAsync(HttpContext context, ReceivedRequest request)
    {
        string file = request.Path.TrimStart('/');
        if (!file.EndsWith(".json", StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        context.Response.ContentType = ContentType;
        return context.Response.WriteAsync(Body);
    }
}
