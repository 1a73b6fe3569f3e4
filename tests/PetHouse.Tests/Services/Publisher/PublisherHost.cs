using Engine.Core;
using Engine.Hosting;
using PetHouse.Services.Publisher;
using Quoxabee;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>
/// The tests' own host of the publisher's services, which the game leaves undriven: starts the
/// configuration, the A/B tests, the web analytics and the frame-rate tracker once and steps them
/// every frame, with the play-time milestones, the error report and the native ad bridge beside them.
/// </summary>
internal sealed class PublisherHost : Behaviour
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

    protected internal override void Awake()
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

    protected internal override void Update()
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

    protected internal override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }
}
