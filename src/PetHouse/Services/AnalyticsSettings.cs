using Engine.Hosting;

namespace PetHouse.Services;

/// <summary>
/// Addresses and credentials of the developer's analytics and time servers. One record per
/// runtime: the host (or a test) sets it before start-up reads it. The signing key is only ever
/// used to compute signatures; it is not logged, shown, sent or stored.
/// </summary>
public sealed record AnalyticsSettings
{
    /// <summary>Where the host plays the remote servers when nothing else is configured.</summary>
    public const string DefaultServerRoot = "http://127.0.0.1:5090";

    /// <summary>The app's identifier at the analytics service.</summary>
    public string AppId { get; init; } = "10086";

    /// <summary>16 lower-case hexadecimal characters.</summary>
    public string SigningKey { get; init; } = "3f9a1c5e7b2d4086";

    /// <summary>Base of the tracking service ("/track.do" is appended).</summary>
    public string TrackingBaseUrl { get; init; } = DefaultServerRoot + "/tracking";

    /// <summary>Base of the domestic install service ("/installs.do/kestra/..." is appended).</summary>
    public string DomesticBaseUrl { get; init; } = DefaultServerRoot + "/tracking-cn";

    /// <summary>Bases of the two time servers ("/tm" is appended).</summary>
    public string TimeServer1BaseUrl { get; init; } = DefaultServerRoot + "/time1";

    public string TimeServer2BaseUrl { get; init; } = DefaultServerRoot + "/time2";

    /// <summary>The settings of the current runtime; defaults until someone sets them.</summary>
    public static AnalyticsSettings Current
    {
        get => EngineRuntime.Current.GetService(static _ => new AnalyticsSettings());
        set => EngineRuntime.Current.SetService(value ?? new AnalyticsSettings());
    }

    /// <summary>The key stays out of logs and dumps even when the record itself is printed.</summary>
    public override string ToString() =>
        $"AnalyticsSettings {{ AppId = {AppId}, SigningKey = (hidden), TrackingBaseUrl = {TrackingBaseUrl}, DomesticBaseUrl = {DomesticBaseUrl}, TimeServer1BaseUrl = {TimeServer1BaseUrl}, TimeServer2BaseUrl = {TimeServer2BaseUrl} }}";

    internal static string Join(string baseUrl, string path) => baseUrl.TrimEnd('/') + path;
}
