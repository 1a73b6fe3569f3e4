using Engine.Hosting;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>
/// Addresses of the makers' promotion and tracking servers, their store pages and the tap
/// sequence of the promotion log switch. One record per runtime; the host or a test sets it.
/// </summary>
public sealed record PromotionSettings
{
    /// <summary>Where the host plays the remote servers when nothing else is configured.</summary>
    public const string DefaultServerRoot = "http://127.0.0.1:5090";

    /// <summary>Base of the promotion server (entry icons and interstitials).</summary>
    public string PromotionBaseUrl { get; init; } = DefaultServerRoot + "/promotion";

    /// <summary>Base of the tracking server ("/v2/promo" is appended).</summary>
    public string TrackingBaseUrl { get; init; } = DefaultServerRoot + "/promo-tracking";

    /// <summary>The promotion partner's mini-game list ("/getpromoinfo" with this app's identifier at the partner).</summary>
    public string PartnerListUrl { get; init; } = "https://partner.example.com/getpromoinfo?appid=pethouse";

    public string DeveloperPageIos { get; init; } = "https://apps.apple.com/developer/id000000001";

    public string DeveloperPageIosEdu { get; init; } = "https://apps.apple.com/developer/id000000002";

    public string DeveloperPageGoogle { get; init; } = "https://play.google.com/store/apps/developer?id=PetHouse";

    /// <summary>The hidden tap sequence that switches the promotion log.</summary>
    public IReadOnlyList<CommandPosEnum> PromoteLogSequence { get; init; } = new[]
    {
        CommandPosEnum.RightTop, CommandPosEnum.RightTop, CommandPosEnum.Left, CommandPosEnum.Bottom, CommandPosEnum.LeftTop,
    };

    public static PromotionSettings Current
    {
        get => EngineRuntime.Current.GetService(static _ => new PromotionSettings());
        set => EngineRuntime.Current.SetService(value ?? new PromotionSettings());
    }

    internal static string Join(string baseUrl, string path) => baseUrl.TrimEnd('/') + path;
}
