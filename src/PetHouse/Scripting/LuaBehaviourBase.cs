/*
 * Runs a Lua script as the behaviour of a scene object. Awake, or SetScript for a script given by
 * hand, leads to StartScript, which runs the text in a fresh environment, calls the returned
 * class's New, publishes the injections into the instance and caches its life functions. Engine
 * events then go through CallInstance, which passes the instance first and logs errors. While
 * returnScriptEnv is null, calls and lookups do nothing. OnDestroy runs the script's last
 * functions before it releases the references.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using NLua;
using PetHouse.Content.Bundles;

namespace PetHouse.Scripting;

/// <summary>
/// Attaches a Lua script to a scene object. The script runs in a private environment of the host's
/// machine and returns a class table; its <c>New()</c> gives the instance whose functions handle
/// the object's life events. A script error is written with the object's name and the game goes on.
/// </summary>
public abstract class LuaBehaviourBase : Behaviour
{
    public TextAsset? luaScript;
    public SceneInjections? sceneInjections;
    public Injection[] injections = Array.Empty<Injection>();

    /// <summary>
    /// Set by StartScript and kept after OnDestroy; the machine may have been disposed since, so
    /// calls go through Machine instead.
    /// </summary>
    protected LuaVm? luaEnv;
    protected LuaTable? scriptEnv;
    /// <summary>
    /// Holds the class table while New runs, then the instance New returned; null again when the
    /// start fails or the object is destroyed.
    /// </summary>
    protected LuaTable? returnScriptEnv;
    /// <summary>
    /// Set by SetScript before it starts the script, so that a later Awake does not run the script
    /// again and a later engine Start does not repeat the script's Start.
    /// </summary>
    protected bool isManualSetScript;

    private LuaFunction? luaAwake;
    private LuaFunction? luaStart;
    private LuaFunction? luaOnDestroy;
    private LuaFunction? luaOnEnable;
    private LuaFunction? luaOnDisable;
    private LuaFunction? luaEnterForeground;
    private LuaFunction? luaEnterBackground;
    private LuaFunction? luaApplicationFoucs;

    /// <summary>The instance table, or null before the script started or when it returned none.</summary>
    public LuaTable? GetTable() => returnScriptEnv;

    /// <summary>The machine this behaviour runs in, when it still runs.</summary>
    internal LuaVm? Machine => luaEnv is { IsDisposed: false } vm ? vm : null;

    public virtual LuaVm? GetLuaEnv() => LumoManager.Instance?.GetLuaEnv();

    /// <summary>Starts a script by hand; refused once a script has started.</summary>
    public void SetScript(string assetname)
    {
        luaScript = LoadLuaScript(assetname);
        // luaEnv is filled as soon as the host gives a machine, so a script that failed to start
        // also blocks a second try; when the host gave none, it is still null and the call may be
        // repeated.
        if (luaEnv is not null)
        {
            Log.Error("the script was setup!Don't set again");
            return;
        }

        if (luaScript is null)
        {
            Log.Error("your script path is error!please check filepath : " + assetname);
            return;
        }

        isManualSetScript = true;
        StartScript();
        // The engine's Start skips manual scripts, so the script's Start runs here, straight after
        // its Awake; after a failed start this does nothing.
        CallLife(luaStart);
    }

    /// <summary>Calls the instance's function <paramref name="luaMethod"/> when it has one (bound to animation and button events).</summary>
    public void AnimationCallback(string luaMethod) => CallNamed(luaMethod);

    public void ApplicationDidEnterBackground() => CallLife(luaEnterBackground);

    public void ApplicationWillEnterForeground() => CallLife(luaEnterForeground);

    /// <summary>Calls the instance's <paramref name="function"/> with the instance and <paramref name="args"/>; an error is written, not raised.</summary>
    internal void CallInstance(LuaFunction? function, params object?[] args)
    {
        if (function is null || returnScriptEnv is null || Machine is null)
        {
            return;
        }

        try
        {
            // The instance goes first, as self for functions declared with a colon: gaining focus
            // arrives as (instance, true).
            Machine.Invoke(function, [returnScriptEnv, .. args]);
        }
        catch (Exception e)
        {
            Log.Error("Lua error in " + SceneObject.Name + ": " + LuaVm.Describe(e), this);
        }
    }

    /// <summary>
    /// Gives null for a missing field and for one that is not a function. The caller owns the
    /// reference and disposes it: CallNamed after its call, OnDestroy for the cached ones, a relay
    /// in its own OnDestroy.
    /// </summary>
    internal LuaFunction? InstanceFunction(string name) => Field(name) as LuaFunction;

    internal bool InstanceHas(string name) => Field(name) is not null;

    protected virtual void CheckAssetBundleManager()
    {
    }

    /// <summary>
    /// Called after the life functions are cached, when InstanceHas can already read the instance;
    /// an exception from an override makes the whole start fail.
    /// </summary>
    protected virtual void SetMessager()
    {
    }

    protected virtual TextAsset? LoadLuaScript(string assetName) => ResourcesManager.LoadByRelativePath(typeof(TextAsset), assetName) as TextAsset;

    protected override void Awake()
    {
        if (luaScript is not null && !isManualSetScript)
        {
            StartScript();
        }
    }

    protected override void Start()
    {
        if (!isManualSetScript)
        {
            CallLife(luaStart);
        }
    }

    protected override void OnEnable() => CallLife(luaOnEnable);

    protected override void OnDisable() => CallLife(luaOnDisable);

    protected override void OnApplicationFocus(bool focused) => CallInstance(luaApplicationFoucs, focused);

    protected override void OnDestroy()
    {
        if (returnScriptEnv is not null)
        {
            CallNamed("Delete");
            CallLife(luaOnDestroy);
        }

        // References into a machine that is already gone are only dropped.
        if (Machine is not null)
        {
            foreach (LuaFunction? f in new[] { luaAwake, luaStart, luaOnDestroy, luaOnEnable, luaOnDisable, luaEnterForeground, luaEnterBackground, luaApplicationFoucs })
            {
                f?.Dispose();
            }

            returnScriptEnv?.Dispose();
            scriptEnv?.Dispose();
        }

        luaAwake = luaStart = luaOnDestroy = luaOnEnable = luaOnDisable = luaEnterForeground = luaEnterBackground = luaApplicationFoucs = null;
        returnScriptEnv = null;
        scriptEnv = null;
        injections = Array.Empty<Injection>();
    }

    private void StartScript()
    {
        luaEnv = GetLuaEnv();
        if (luaEnv is not { IsDisposed: false } vm || luaScript is null)
        {
            Log.Error("No Lua machine for the script of " + SceneObject.Name, this);
            return;
        }

        try
        {
            scriptEnv = vm.NewEnv();
            // The script's top-level code may read "this" and the injections while it runs, so
            // they must be in the environment before Run.
            Publish(vm, scriptEnv);
            CheckAssetBundleManager();
            object[] returned = vm.Run(luaScript.Text, luaScript.Name, scriptEnv);
            if (returned.Length == 0 || returned[0] is null)
            {
                Log.Error("Not table returned! :" + SceneObject.Name + "  ->  " + luaScript.Name);
                return;
            }

            LuaTable type = returned[0] as LuaTable ?? throw new InvalidOperationException("the script returned no class table");
            returnScriptEnv = type;
            LuaFunction create = vm.Get(type, "New") as LuaFunction ?? throw new InvalidOperationException("the class has no New");
            object[] made = vm.Invoke(create);
            create.Dispose();
            returnScriptEnv = (made.Length > 0 ? made[0] as LuaTable : null) ?? throw new InvalidOperationException("New returned no table");
            // New may hand back the class table itself; disposing type then would release the
            // instance in use.
            if (!ReferenceEquals(type, returnScriptEnv))
            {
                type.Dispose();
            }

            // Published a second time so that functions reach the values through self. Record
            // builds new tables, so a change to the environment's copy does not show here.
            Publish(vm, returnScriptEnv);
            luaAwake = InstanceFunction("Awake");
            luaStart = InstanceFunction("Start");
            luaOnDestroy = InstanceFunction("OnDestroy");
            luaEnterBackground = InstanceFunction("ApplicationDidEnterBackground");
            luaEnterForeground = InstanceFunction("ApplicationWillEnterForeground");
            luaApplicationFoucs = InstanceFunction("OnApplicationFocus");
            luaOnEnable = InstanceFunction("OnEnable");
            luaOnDisable = InstanceFunction("OnDisable");
            SetMessager();
        }
        catch (Exception e)
        {
            // Silences functions cached and relays attached before the error, because CallInstance
            // returns when the instance is null.
            returnScriptEnv = null;
            Log.Error("Lua script of " + SceneObject.Name + " did not start: " + LuaVm.Describe(e), this);
            return;
        }

        // Outside the try: an error in the script's Awake is logged by CallInstance and leaves the
        // instance in use.
        CallLife(luaAwake);
    }

    // "this" and every injection (the object's own, then the scene's: a later name wins).
    private void Publish(LuaVm vm, LuaTable target)
    {
        // Written first, so an injection named "this" would replace it. If the object and the
        // scene both define "speed", the scene's record is the one left.
        vm.Set(target, "this", vm.Wrap(SceneObject));
        foreach (Injection injection in injections.Concat(sceneInjections?.variables ?? Enumerable.Empty<Injection>()))
        {
            if (injection is not null && !string.IsNullOrEmpty(injection.name))
            {
                vm.Set(target, injection.name, Record(vm, injection));
            }
        }
    }

    private static LuaTable Record(LuaVm vm, Injection injection)
    {
        LuaTable record = vm.NewTable();
        record["remark"] = injection.remark;
        record["name"] = injection.name;
        // Goes over as its number, such as 3 for Vector2Value, so the script can choose which
        // field to read; the fields below are filled without regard to it.
        record["valueType"] = (int)injection.valueType;
        record["strValue"] = injection.strValue;
        record["intValue"] = injection.intValue;
        record["floatValue"] = (double)injection.floatValue;
        record["vec2Value"] = Numbers(vm, injection.vec2Value.X, injection.vec2Value.Y);
        record["vec3Value"] = Numbers(vm, injection.vec3Value.X, injection.vec3Value.Y, injection.vec3Value.Z);
        record["objValue"] = vm.Wrap(ObjectOf(injection.objValue));
        if (injection.listObjValue is { } objectsList)
        {
            LuaTable list = vm.NewTable();
            for (int i = 0; i < objectsList.Count; i++)
            {
                // Lua sequences start at 1, so element 0 goes to index 1. A null list leaves the
                // field unset, while an empty one gives an empty table.
                list[i + 1] = vm.Wrap(ObjectOf(objectsList[i]));
            }

            record["listObjValue"] = list;
        }

        if (injection.listStrValue is { } strings)
        {
            LuaTable list = vm.NewTable();
            for (int i = 0; i < strings.Count; i++)
            {
                list[i + 1] = strings[i];
            }

            record["listStrValue"] = list;
        }

        return record;
    }

    private static LuaTable Numbers(LuaVm vm, params float[] values)
    {
        LuaTable table = vm.NewTable();
        string[] keys = ["x", "y", "z"];
        for (int i = 0; i < values.Length; i++)
        {
            table[keys[i]] = (double)values[i];
        }

        return table;
    }

    /// <summary>
    /// A component stands for the object it sits on; null and other kinds of engine object give
    /// null.
    /// </summary>
    private static SceneObject? ObjectOf(EngineObject? value) => value switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        _ => null,
    };

    private void CallLife(LuaFunction? function) => CallInstance(function);

    // A field of the instance as the script sees it; a failing lookup is written and reads as none.
    private object? Field(string name)
    {
        if (returnScriptEnv is null || Machine is not { } vm)
        {
            return null;
        }

        try
        {
            return vm.Get(returnScriptEnv, name);
        }
        catch (Exception e)
        {
            Log.Error("Lua error in " + SceneObject.Name + " reading " + name + ": " + LuaVm.Describe(e), this);
            return null;
        }
    }

    private void CallNamed(string name)
    {
        if (Machine is null || string.IsNullOrEmpty(name))
        {
            return;
        }

        LuaFunction? function = InstanceFunction(name);
        CallInstance(function);
        function?.Dispose();
    }
}
