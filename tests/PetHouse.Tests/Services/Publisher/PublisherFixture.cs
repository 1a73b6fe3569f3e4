using System.Diagnostics;
using Engine.Resources;
using Engine.Testing;
using PetHouse.Services.Publisher;
using Platform.Android;
using Servers;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>
/// A headless game on the stand-in device whose publisher settings point at the two
/// configuration stand-ins started for the test, with or without a packed configuration.
/// </summary>
internal sealed class PublisherFixture : IDisposable
{

    /// <summary>The packed copy: one rewarded video of the publisher's network, no country.</summary>
    public const string PackedConfig = """
        {"info":{"bundle_id":"packed","production_app_id":"0","country":"GB"},
         "ads":[{"keyword":"reward_coins","location_id":19,"ad":[{"ad_id":12,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"rv","type":"video"}]}],
         "settings":{"ads_enabled":true,"first_ad_delay":30,"next_ad_delay":90,"forced_video_ad_interval":600},
         "ad_networks":[{"ad_network_id":17,"title":"QuoxaBee","settings":{"enabled":true,"allow_no_comp":true}}]}
        """;

    public PublisherFixture(bool packed = true, Action<AndroidLayerSettings>? device = null, System.Globalization.CultureInfo? culture = null)
    {
        Servers = StandInServers.Start();
        Harness = EngineHarness.Start(new HarnessOptions
        {
            Culture = culture ?? System.Globalization.CultureInfo.InvariantCulture,
            Setup = runtime =>
            {
                runtime.SetService(new PublisherSettings
                {
                    ConfigUrl1 = Servers.BaseOf(AppConfigStandIn.FirstName) + "/",
                    ConfigUrl2 = Servers.BaseOf(AppConfigStandIn.SecondName) + "/",
                    WebAnalyticsUrl = Servers.BaseOf(WebAnalyticsStandIn.DefaultName),
                    EventEndpointUrl = Servers.BaseOf(PublisherEventStandIn.DefaultName),
                });
                var settings = new AndroidLayerSettings();
                device?.Invoke(settings);
                Layer = AndroidLayer.Install(runtime, settings);
                if (packed)
                {
                    PackedResources.Register(AppConfig.CONFIG_FILE_NAME_ANDROID, static () => new TextAsset(PackedConfig, AppConfig.CONFIG_FILE_NAME_ANDROID));
                }
            },
        });
        Harness.BuildScene("Empty", _ => { });
        AppConfig.ConfigLoaded += source => Sources.Add(source);
    }

    public StandInServers Servers { get; }

    public AppConfigStandIn First => Servers.Get<AppConfigStandIn>(AppConfigStandIn.FirstName);

    public AppConfigStandIn Second => Servers.Get<AppConfigStandIn>(AppConfigStandIn.SecondName);

    public EngineHarness Harness { get; }

    public WebAnalyticsStandIn Collector => Servers.WebAnalytics;

    public AndroidLayer Layer { get; private set; } = null!;

    /// <summary>Where each configuration taken into use came from, in order.</summary>
    public List<string> Sources { get; } = new();

    public string CachePath => Path.Combine(Harness.Folders.PersistentData, AppConfig.CONFIG_FILE_NAME_JSON);

    public string XmlPath => Path.Combine(Harness.Folders.PersistentData, AppConfig.CONFIG_FILE_NAME_XML);

    /// <summary>Starts the publisher's services as start-up does, and the ad mediation with them.</summary>
    public void Start()
    {
        PublisherHost.StartServices();
        AdMediationHost.Start();
        Harness.Step(1, TestFrame.Time);
    }

    /// <summary>Steps frames until the condition holds, giving loopback answers real time to arrive.</summary>
    public bool Pump(Func<bool> condition, double seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            Harness.Step(1, TestFrame.Time);
            Thread.Sleep(1);
        }

        return condition();
    }

    public void Dispose()
    {
        Harness.Dispose();
        Servers.Dispose();
    }
}
