using PetHouse.CommonUI.Promotion;
using PetHouse.DevTools.Remote;
using PetHouse.Framework;

namespace PetHouse.Scripting;

/// <summary>
/// The container launcher that hosts Lua: it also gives the hot-fix packages and the remote
/// console their Lua executors, and at the end hooks the promotion UI to the ad events.
/// </summary>
public sealed class GameLaunch : EngynGameLauncher
{
    public const string LuaFilterKey = "LUA:";
    public const string ConsoleDone = "DONE";

    /// <summary>The promotion UI's hook into the ad events, when the promotion UI is built into the app.</summary>
    public static Action? PromotionCallback { get; set; } = PromoteUIManager.InitCallback;

    // A command stopped at the script limits is raised, so the package is marked failed and not run again.
    protected override Action<string> HotfixExecutor => text => LumoManagerMain.Instance?.RunCommand(text);

    /// <summary>The console's executor for the main host.</summary>
    public static string RunInMain(string text)
    {
        LumoManagerMain.Instance?.SafeDoString(text, true);
        return ConsoleDone;
    }

    /// <summary>The console's executor for the sub-game host.</summary>
    public static string RunInSubGame(string text)
    {
        LumoManager.Instance?.SafeDoString(text, true);
        return ConsoleDone;
    }

    protected override void OnConsoleSwitched(bool on) => ConsoleServer.AddLuaStartAction(RunInMain, RunInSubGame, LuaFilterKey);

    protected override void OnLaunched() => PromotionCallback?.Invoke();
}
