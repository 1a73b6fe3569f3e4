/*
 * Holds the build and run settings as public mutable fields with starting values, so a write
 * through one reference is seen by later readers of the same instance. Its one computed result is
 * the base URL, put together from three of the fields on request.
 */
using Engine.Device;
using Engine.Resources;

namespace PetHouse.Framework;

/// <summary>
/// The framework's build-time settings, a data asset among the packed resources. Run-time writes
/// (language, hot-fix switch, tap sequence) live in memory only.
/// </summary>
public sealed class SettingAsset : DataAsset
{
    public SystemLanguage Language = SystemLanguage.English;
    public bool isSingleGameApp;
    public bool isLoadFromAssetBundle;
    public string GameName = "GameTemplate";
    public string MainAppName = "pindlegame";
    public bool isUseProductionServerInDebug;
    public List<string> nativeInstallGame = new();
    public bool IsNeedHotFix = true;
    public bool IsRealtimeHotFix;
    public bool IsStaging = true;
    public bool IsEducationalApp;
    public bool IsUsingServer;
    public bool IsClearCache;
    public List<keyValuePair>? PromoteGames;
    public bool IsLogEnabled;
    public List<CommandPosEnum>? CommandPostions;
    public bool IsParentControlEnable;
    public bool showHealthNotice;
    public bool showVorlixGameCode;
    public string code1 = "code1";
    public string code2 = "code2";
    public string code3 = "code3";
    public string code4 = "code4";
    public string code5 = "code5";
    public string code6 = "code6";
    public string BaseUrl = string.Empty;
    public string RootFolder = string.Empty;
    public string BuildTime = string.Empty;
    public DeployTargetEnum DeployTarget = DeployTargetEnum.Oppo;
    public bool IsKeepDataEngynWebFile;
    public bool IsKeepCodeEngynWebFile;
    public List<string>? AdIds;

    public SettingAsset(string? name = null)
        : base(name)
    {
    }

    /// <summary>
    /// Joins the parts afresh at each call, so a changed field shows in the next result. With
    /// "host", "pets" and "b7" it gives "host/pets/b7/". No slash is trimmed: a BaseUrl of "host/"
    /// would give "host//pets/b7/".
    /// </summary>
    public string GetBaseUrl() => BaseUrl + "/" + RootFolder + "/" + BuildTime + "/";
}
