using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Engine.Device;
using Engine.Testing;
using PetHouse.Services;
using Servers;

namespace PetHouse.Tests.Services;

/// <summary>
/// A headless engine whose analytics settings point at loopback stand-ins started for the test,
/// with a framework stand-in on a chosen channel. Survives restarts on the same folders.
/// </summary>
public sealed class AnalyticsFixture : IDisposable
{
    public const string Key = "0f1e2d3c4b5a6978";
    public const string AppId = "20417";
    public const string DeviceUid = "5d2c0a7e-91b4-4c6e-8f3a-00000012ab3f";

    public AnalyticsFixture(string channel = "TOUTIAO", Action<DeviceProfile>? device = null, DateTime? startUtc = null)
    {
        Channel = channel;
        Servers = StandInServers.Start(new StandInOptions { TrackingSigningKey = Key });
        Settings = new AnalyticsSettings
        {
            AppId = AppId,
            SigningKey = Key,
            TrackingBaseUrl = Servers.BaseOf(TrackingStandIn.DefaultName),
            DomesticBaseUrl = Servers.BaseOf(TrackingStandIn.ChinaName),
            TimeServer1BaseUrl = Servers.BaseOf(TimeStandIn.FirstName),
            TimeServer2BaseUrl = Servers.BaseOf(TimeStandIn.SecondName),
        };
        Harness = EngineHarness.Start(new HarnessOptions
        {
            StartUtc = startUtc ?? new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc),
            Device = () =>
            {
                var profile = new DeviceProfile
                {
                    AppVersion = "2.0.4",
                    OperatingSystem = "Android OS 13 / API-33",
                    TimeZoneStandardName = "Coordinated Universal Time",
                    SupportedTextureFormats = new[] { 1, 3, 4, 5, 7 },
                };
                device?.Invoke(profile);
                return profile;
            },
            Setup = runtime =>
            {
                runtime.SetService(Settings);
                Framework = new DefaultServicesFramework
                {
                    ChannelName = Channel,
                    DeviceUid = DeviceUid,
                    DeviceType = "Pixel 7",
                    OsFullName = "Android 13",
                    IPv4Address = "192.168.1.20",
                };
                runtime.SetService<IServicesFramework>(Framework);
            },
        });
    }

    public string Channel { get; set; }

    public StandInServers Servers { get; }

    public AnalyticsSettings Settings { get; }

    public EngineHarness Harness { get; }

    public DefaultServicesFramework Framework { get; private set; } = null!;

    public IReadOnlyList<ReceivedRequest> Tracked => Servers.Received(TrackingStandIn.DefaultName);

    /// <summary>The tracked records of one event, in arrival order.</summary>
    public List<ReceivedRequest> TrackedOf(string action) =>
        Tracked.Where(r => r.BodyText.Contains("\"action\":\"" + action + "\"", StringComparison.Ordinal)).ToList();

    public bool Online
    {
        set => Engine.Device.DeviceInfo.Profile.NetworkReachability = value
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable;
    }

    /// <summary>Starts the client as start-up does, optionally as an install that already reported its first run.</summary>
    public void InitClient(bool firstRunDone = false)
    {
        if (firstRunDone)
        {
            Engine.Storage.Preferences.SetInt(KestruneHelper.INSTALL_KEY, 1);
        }

        KestruneHelper.Init(Settings.AppId, Settings.SigningKey);
    }

    /// <summary>Steps frames until the condition holds, giving loopback answers real time to arrive.</summary>
    public bool Pump(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            Harness.Step();
            Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>Steps frames for a while of real time, so that anything still on its way would arrive.</summary>
    public void Settle(double seconds = 0.4) => Pump(static () => false, seconds);

    public static string ExpectedSign(string signed) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(signed + Key)));

    public void Dispose()
    {
        Harness.Dispose();
        Servers.Dispose();
    }
}
