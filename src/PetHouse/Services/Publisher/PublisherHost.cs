using Engine.Core;
using Engine.Hosting;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>
/// Drives the publisher's services for the whole run: starts the configuration, the A/B tests and
/// the web analytics once, and steps them every frame. The ad mediation is not among them: this
/// game never starts it, so it stays disabled and the house's panel ads never show.
/// </summary>
public sealed class PublisherHost : Behaviour
{
    public const string ObjectName = "PublisherServices";

    private static PublisherHost? current;

    private readonly FPSTracker fps = new();

    static PublisherHost() => StaticState.Register(static () => current = null);

    /// <summary>Starts the services unless they run already.</summary>
    public static void StartServices()
    {
        if (current != null)
        {
            return;
        }

        _ = QuoxaAds.Instance;
        var host = new SceneObject(ObjectName);
        host.AddComponent<PublisherHost>();
        host.AddComponent<AnalyticsWrapper>();
        host.AddComponent<NetworkManager>();
    }

    protected override void Awake()
    {
        if (current != null && current != this)
        {
            Destroy(SceneObject);
            return;
        }

        current = this;
        SceneObject.KeepAcrossLoads(SceneObject);

        // The A/B tests need to know whether this is the first run: the store's key test opens it.
        _ = SavedData.HasKey(ABTesting.KEY_TEST_ID);
        AppConfig.Init();
        ABTesting.Init();
        GoogleAnalytics.Init();
        fps.Init();
    }

    protected override void Update()
    {
        if (current != this)
        {
            return;
        }

        AppConfig.Update();
        ABTesting.Update();
        GoogleAnalytics.Update();
        fps.Update();
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }
}
