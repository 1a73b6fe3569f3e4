using System.Diagnostics;
using Engine.Testing;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using Platform.Android;
using Servers;

namespace PetHouse.Tests.CommonUI.Promotion;

/// <summary>
/// A headless game on the stand-in device whose promotion settings point at the promotion and
/// tracking stand-ins started for the test. Survives restarts on the same folders.
/// </summary>
internal sealed class PromoteFixture : IDisposable
{

    public PromoteFixture(TimeSpan? localOffset = null)
    {
        Servers = StandInServers.Start();
        Settings = new PromotionSettings
        {
            PromotionBaseUrl = Servers.BaseOf(PromotionStandIn.DefaultName),
            TrackingBaseUrl = Servers.BaseOf(PromoTrackingStandIn.DefaultName),
        };
        Harness = EngineHarness.Start(new HarnessOptions
        {
            LocalOffset = localOffset ?? TimeSpan.Zero,
            Setup = runtime =>
            {
                runtime.SetService(Settings);
                Layer = AndroidLayer.Install(runtime, new AndroidLayerSettings());
            },
        });
        Harness.BuildScene("Empty", _ => { });
    }

    public StandInServers Servers { get; }

    public PromotionStandIn Promotion => Servers.Get<PromotionStandIn>(PromotionStandIn.DefaultName);

    public PromotionSettings Settings { get; }

    public EngineHarness Harness { get; }

    public AndroidLayer Layer { get; private set; } = null!;

    public IReadOnlyList<ReceivedRequest> EntryRequests =>
        Servers.Received(PromotionStandIn.DefaultName).Where(r => r.Path == PromotionStandIn.EntryPath).ToList();

    public IReadOnlyList<ReceivedRequest> InterstitialRequests =>
        Servers.Received(PromotionStandIn.DefaultName).Where(r => r.Path == PromotionStandIn.InterstitialPath).ToList();

    public IReadOnlyList<ReceivedRequest> Reports => Servers.Received(PromoTrackingStandIn.DefaultName);

    /// <summary>Starts the service as the house's more-games button does.</summary>
    public PromoteManager Start()
    {
        QVUtils.InitPromote();
        Harness.Step(1, TestFrame.Time);
        return PromoteManager.Running ?? throw new InvalidOperationException("the service did not start");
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
