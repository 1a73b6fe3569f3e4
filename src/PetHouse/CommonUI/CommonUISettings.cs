using Engine.Hosting;

namespace PetHouse.CommonUI;

/// <summary>
/// The framework settings the common screens and dialogs read: health notice, publishing lines and
/// the parental-gate switch. One record per runtime, taken from the framework's settings record
/// when the packed resources have one; tests set their own.
/// </summary>
public sealed record CommonUISettings
{
    public bool showHealthNotice { get; init; }

    public bool showVorlixGameCode { get; init; }

    /// <summary>A parental gate stands in front of the more-games entry.</summary>
    public bool IsParentControlEnable { get; init; } = true;

    /// <summary>The makers' award page that the settings dialog's awards entry shows.</summary>
    public string awardPageUrl { get; init; } = "https://www.ridivido.example/award/award_show.action";

    public string code1 { get; init; } = string.Empty;

    public string code2 { get; init; } = string.Empty;

    public string code3 { get; init; } = string.Empty;

    public string code4 { get; init; } = string.Empty;

    public string code5 { get; init; } = string.Empty;

    public string code6 { get; init; } = string.Empty;

    public static CommonUISettings Current
    {
        get => EngineRuntime.Current.GetService(static _ => FromSettingAsset(PetHouse.Framework.SettingReader.ScriptableObject));
        set => EngineRuntime.Current.SetService(value ?? new CommonUISettings());
    }

    public static CommonUISettings FromSettingAsset(PetHouse.Framework.SettingAsset? asset) => asset is null
        ? new CommonUISettings()
        : new CommonUISettings
        {
            showHealthNotice = asset.showHealthNotice,
            showVorlixGameCode = asset.showVorlixGameCode,
            IsParentControlEnable = asset.IsParentControlEnable,
            code1 = asset.code1,
            code2 = asset.code2,
            code3 = asset.code3,
            code4 = asset.code4,
            code5 = asset.code5,
            code6 = asset.code6,
        };

    /// <summary>The two publishing-information lines.</summary>
    public string GetCopyRightString() => string.Format(
        System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2}\n{3} {4} {5}", code6, code3, code2, code1, code4, code5);
}
