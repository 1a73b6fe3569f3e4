using Engine.Hosting;

namespace PetHouse.Services.Publisher;

/// <summary>
/// Where the publisher's services find their servers, and the ad console's passcode digest. One
/// record per runtime: the host (or a test) sets it before start-up reads it.
/// </summary>
public sealed record PublisherSettings
{
    /// <summary>SHA-512 of the default passcode "quoxa-ads", as 128 lower-case hexadecimal digits.</summary>
    public const string DefaultConsolePasscodeDigest =
        "20f53e3b073b8f4b1477906eaa96eeb78059a37d3ed1fd02b73865a2105b347ee685c9dc4254362ae0331261a442ba4a92c38f411c1486d371757b332436ce39";

    /// <summary>Base of the primary configuration server, ending in "/".</summary>
    public string ConfigUrl1 { get; init; } = AnalyticsSettings.DefaultServerRoot + "/config1/";

    /// <summary>Base of the secondary configuration server, ending in "/".</summary>
    public string ConfigUrl2 { get; init; } = AnalyticsSettings.DefaultServerRoot + "/config2/";

    /// <summary>The web-analytics collector's base; hits go to its "/collect".</summary>
    public string WebAnalyticsUrl { get; init; } = AnalyticsSettings.DefaultServerRoot + "/collector";

    /// <summary>Base of the publisher's event endpoint (error reports and the save-file upload).</summary>
    public string EventEndpointUrl { get; init; } = AnalyticsSettings.DefaultServerRoot + "/publisher";

    /// <summary>Application-identifier prefix of the publisher's second brand.</summary>
    public string FizzAndDotBundlePrefix { get; init; } = "com.fizzanddot.";

    /// <summary>The ad console opens for the passcode whose SHA-512 digest this is.</summary>
    public string ConsolePasscodeDigest { get; init; } = DefaultConsolePasscodeDigest;

    public static PublisherSettings Current
    {
        get => EngineRuntime.Current.GetService(static _ => new PublisherSettings());
        set => EngineRuntime.Current.SetService(value ?? new PublisherSettings());
    }
}
