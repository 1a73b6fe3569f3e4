using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using PetHouse.CommonUI.Promotion;
using PetHouse.Content;
using PetHouse.Content.Bundles;
using PetHouse.Content.Hotfix;
using PetHouse.DevTools;

namespace PetHouse.Framework;

/// <summary>
/// The launch component of a launch scene for a container of content packs. It brings the
/// framework's services up in their order: the application object, bundle loading, the main
/// bundle manager, pending hot-fix packages, the main app's launch object, logging, and the
/// hidden log and console switches. Its routine runs once, from its first frame.
/// </summary>
public class EngynGameLauncher : Behaviour
{
    public const string ApplicationTemplate = "Prefabs/_KRLibraryEngyn_";
    public const string LaunchTemplate = "Prefabs/GameLaunch.prefab";
    public const string LogSwitchName = "LogSwitcher";
    public const string LogOnNotice = "SettingAsset中日志已开启，上线包请关闭！！";
    public const string LogOffNotice = "SettingAsset中日志已关闭，需要调试请打开！！";

    /// <summary>The log switch's sequence when the settings hold none: bottom left twice, top, left, right.</summary>
    public static readonly CommandPosEnum[] DefaultLogSequence =
        [CommandPosEnum.LeftBottom, CommandPosEnum.LeftBottom, CommandPosEnum.Top, CommandPosEnum.Left, CommandPosEnum.Right];

    /// <summary>True once the routine has run its last step.</summary>
    public bool IsLaunched { get; private set; }

    /// <summary>The main app's launch object, once made.</summary>
    public SceneObject? LaunchObject { get; private set; }

    /// <summary>Runs a hot-fix package's command; this launcher gives the packages none.</summary>
    protected virtual Action<string>? HotfixExecutor => null;

    protected override void Start() => StartRoutine(Launch());

    /// <summary>Called after the console switch has flipped and the console has followed it.</summary>
    protected virtual void OnConsoleSwitched(bool on)
    {
    }

    /// <summary>The last step; nothing here.</summary>
    protected virtual void OnLaunched()
    {
    }

    private IEnumerator Launch()
    {
        if (SceneObject.FindObjectOfType<QVApplication>(includeInactive: true) is null && PackedResources.Load<SceneObject>(ApplicationTemplate) is { } application)
        {
            SceneObject.Instantiate(application);
        }

        SettingAsset settings = SettingReader.ScriptableObject ?? new SettingAsset(nameof(EngynGameLauncher));
        ContentSettings.IsNeedHotFix = true;

        // This app's fonts, sounds and framework templates are packed, not bundled: bundles answer
        // first and the packed resources after them, whichever branch the settings choose.
        ResourcesManager.LoadPattern = new DefaultLoadPattern();
        SceneResourcesManager.LoadPattern = new DefaultLoadPattern();

        while (AssetBundleManager.Instance is { } main && !main.WaitForLaunch())
        {
            yield return null;
        }

        if (HotfixExecutor is { } executor)
        {
            BackgroundResManager.SetLuaExecutor(executor);
        }

        yield return BackgroundResManager.CheckTaskFinished();

        if (ResourcesManager.LoadMainAppResource(typeof(SceneObject), LaunchTemplate) is SceneObject template)
        {
            LaunchObject = SceneObject.Instantiate(template);
        }

        Log.Error(settings.IsLogEnabled ? LogOnNotice : LogOffNotice);
        Log.Enabled = settings.IsLogEnabled;
        PromoteManager.isPromoteLogEnabled = true;

        if (settings.CommandPostions is not { Count: > 0 })
        {
            settings.CommandPostions = [.. DefaultLogSequence];
        }

        RuntimeDebug.CreateRuntimeCommand(LogSwitchName, [.. settings.CommandPostions], on => Log.Enabled = on);
        RuntimeDebug.CreateRuntimeCommand(DevToolsLauncher.ConsoleSwitchName, DevToolsLauncher.ConsoleSequence, on =>
        {
            DevToolsLauncher.SwitchConsole(on);
            OnConsoleSwitched(on);
        });

        OnLaunched();
        IsLaunched = true;
    }
}
