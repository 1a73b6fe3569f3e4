using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;
using Engine.Scenes;
using Engine.Timing;
using PetHouse.Framework;

namespace PetHouse.Scripting;

/// <summary>
/// A script host: one sandboxed Lua machine, its entry modules "CommonMain" and "GameMain", the
/// frame relay, scene and quit hooks. Script errors never leave the host. Names travel into the
/// machine as call arguments, never inside source text. A script stopped at the machine's limits
/// is always written, and the host goes on without a machine until it is rebuilt.
/// </summary>
public abstract class LumoBaseManager<T> : NodoSingleton<T> where T : LumoBaseManager<T>, new()
{
    public const string commonMainScriptName = "CommonMain";
    public const string gameMainScriptName = "GameMain";
    public const string LuaEnvStarterName = "LuaEnvStarter";
    public const string ExceptionFormat = "Lumo exception : {0}\n {1}";

    /// <summary>Frames between two full collections of the machine.</summary>
    public const int CollectEveryFrames = 100;

    protected LuaVm? luaEnv;
    protected LuaUpdater? luaUpdater;

    private bool subscribed;

    static LumoBaseManager() => StaticState.Register(static () =>
    {
        CurrentGameFolder = string.Empty;
        HasGameStart = false;
    });

    public static string frameworkPathFolder { get; } = "LuaScripts/";

    /// <summary>The sub-game folder the machine was built for.</summary>
    public static string CurrentGameFolder { get; protected set; } = string.Empty;

    /// <summary>True once "GameMain" has been started on the current machine.</summary>
    public static bool HasGameStart { get; protected set; }

    public static string gamePathFolder => "Assets/Game/" + CurrentGameFolder + "/LuaScripts/";

    public string AssetbundleName { get; set; } = string.Empty;

    /// <summary>The machine, or null before it is built, after disposal, and once a stopped script closed it.</summary>
    public LuaVm? GetLuaEnv() => Live;

    private LuaVm? Live => luaEnv is { IsDisposed: false } vm ? vm : null;

    /// <summary>Runs <paramref name="scriptContent"/> as the chunk "chunk"; an error is caught and written only when asked.</summary>
    public void SafeDoString(string scriptContent, bool isLoggingError)
    {
        if (Live is { } vm)
        {
            Guard(() => vm.DoString(scriptContent ?? string.Empty, "chunk"), isLoggingError);
        }
    }

    /// <summary>
    /// Runs a command as <see cref="SafeDoString"/> does with errors written, except that a script
    /// stopped at the machine's limits is raised after its machine is closed, so that the caller
    /// can give the command up for good.
    /// </summary>
    public void RunCommand(string scriptContent)
    {
        if (Live is { } vm)
        {
            Guard(() => vm.DoString(scriptContent ?? string.Empty, "chunk"), true, raiseStop: true);
        }
    }

    public void ReloadScript(string scriptName)
    {
        if (Live is { } vm)
        {
            Guard(() => vm.Unload(scriptName), true);
        }

        LoadScript(scriptName);
    }

    public void StartGame()
    {
        if (Live is not { } vm)
        {
            return;
        }

        LoadScript(gameMainScriptName);
        Guard(() => vm.CallField(gameMainScriptName, "Start"), false);
        HasGameStart = true;
    }

    public virtual void StartHotfix(bool restart)
    {
        if (Live is not null && restart)
        {
            StopHotfix();
        }
    }

    public virtual void StopHotfix()
    {
    }

    public void Restart()
    {
        StopHotfix();
        Dispose();
        InitLuaEnv();
        OnInit();
        luaUpdater?.Restart(Live);
        StartGame();
        StartHotfix(false);
    }

    /// <summary>The loader the machine looks modules up with; none in the base.</summary>
    protected virtual LuaScriptLoader? GetCustomLoader() => null;

    protected override void Init()
    {
        base.Init();
        if (PackedResources.Load<SceneObject>(LuaEnvStarterName) is { } starter)
        {
            Engine.Core.SceneObject.Instantiate(starter, SceneObject.Transform);
        }
        else
        {
            Log.Error("You haven't generated lumo wrap classes!!!");
        }

        InitLuaEnv();
        OnInit();
        StartGame();
        StartHotfix(false);
        SceneManager.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected void InitLuaEnv()
    {
        try
        {
            luaEnv = new LuaVm(GetCustomLoader());
        }
        catch (Exception e)
        {
            // Without its native library there is no machine; every call then does nothing.
            Log.Error("The Lua machine could not be created: " + e.Message);
            luaEnv = null;
        }

        HasGameStart = false;
    }

    protected void OnInit()
    {
        if (Live is null)
        {
            return;
        }

        LoadScript(commonMainScriptName);
        luaUpdater = SceneObject.GetOrAddComponent<LuaUpdater>();
        luaUpdater.OnInit(Live);
    }

    protected override void Dispose()
    {
        luaUpdater?.OnDispose();
        if (luaEnv is { } vm)
        {
            try
            {
                vm.Dispose();
                luaEnv = null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A machine that fails to close is kept as it is; nothing is written.
            }
        }
    }

    protected override void Update()
    {
        if (Live is not { } vm)
        {
            return;
        }

        vm.Tick();
        if (Time.FrameCount % CollectEveryFrames == 0)
        {
            Guard(vm.FullCollect, true);
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (Live is { } vm && HasGameStart)
        {
            Unsubscribe();
            Guard(() => vm.CallField(gameMainScriptName, "OnApplicationQuit"), false);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
        Dispose();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (Live is { } vm && HasGameStart)
        {
            Guard(() => vm.CallField(gameMainScriptName, "OnLevelWasLoaded", scene.Name), false);
        }
    }

    private void LoadScript(string scriptName)
    {
        if (Live is { } vm)
        {
            Guard(() => vm.Require(scriptName), true);
        }
    }

    private void Unsubscribe()
    {
        if (subscribed)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            subscribed = false;
        }
    }

    private void Guard(Action run, bool isLoggingError, bool raiseStop = false)
    {
        try
        {
            run();
        }
        catch (ScriptStoppedException e)
        {
            // The machine is closed already; the game plays on without it.
            Log.Error(Format(e));
            luaUpdater?.OnDispose();
            luaEnv = null;
            if (raiseStop)
            {
                throw;
            }
        }
        catch (Exception e)
        {
            if (isLoggingError)
            {
                Log.Error(Format(e));
            }
        }
    }

    private static string Format(Exception e) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ExceptionFormat, LuaVm.Describe(e), e.StackTrace);
}
