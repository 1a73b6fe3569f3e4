using Engine.Core;
using Engine.Logging;
using Engine.UI;
using NLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;
using LuaType = KeraLua.LuaType;

namespace PetHouse.Scripting;

/// <summary>
/// Finds a script for a module name. The path comes in as the module name and leaves as the path
/// the script was looked for under (it names the chunk); the answer is the script's bytes or null.
/// </summary>
public delegate byte[]? LuaScriptLoader(ref string path);

/// <summary>
/// One Lua machine in a sandbox. Scripts come from content packs, so they get no files, no
/// processes, no debug library, no native libraries and no way into .NET: they see the plain
/// language, <c>print</c>/<c>Debug</c> into the game's log, and scene objects as small handles
/// whose few methods are listed in <see cref="ObjectOps"/>. Modules load only through the host's loader.
/// </summary>
public sealed class LuaVm : IDisposable
{
    // Runs once in every new machine. The three host functions arrive as temporary globals and
    // leave as locals, so no script can reach them by name.
    private const string Prelude = """
        local fetch, engine, writelog = __host_fetch, __host_engine, __host_log
        __host_fetch, __host_engine, __host_log = nil, nil, nil
        local rawload, select, tostring, type, error = load, select, tostring, type, error
        local xpcall, traceback, rawget = xpcall, debug.traceback, rawget
        local setmetatable, concat, searchers = setmetatable, table.concat, package.searchers

        io, os, debug, luanet, import, dofile, loadfile = nil, nil, nil, nil, nil, nil, nil
        package.loadlib, string.dump = nil, nil
        package.path, package.cpath = "", ""
        package.loaded.io, package.loaded.os, package.loaded.debug, package.loaded.luanet = nil, nil, nil, nil

        -- Text only: a binary chunk can break the machine from inside.
        load = function(...)
            local n, chunk, name, _, env = select('#', ...), ...
            if n >= 4 then return rawload(chunk, name, "t", env) end
            return rawload(chunk, name, "t")
        end

        local function joined(...)
            local parts = {}
            for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
            return concat(parts, "\t")
        end
        print = function(...) writelog(0, joined(...)) end
        Debug = {
            Log = function(...) writelog(0, joined(...)) end,
            LogWarning = function(...) writelog(1, joined(...)) end,
            LogError = function(...) writelog(2, joined(...)) end,
        }

        package.searchers = {
            searchers[1],
            function(name)
                local source, path = fetch(name)
                if source == nil then return "\n\tno script for " .. tostring(path) end
                local chunk, err = rawload(source, "@" .. path, "t")
                if chunk == nil then error(err, 0) end
                return chunk, path
            end,
        }

        -- Scene objects: a proxy holds only a handle, kept where scripts cannot forge or read it.
        local handles = setmetatable({}, { __mode = "k" })
        local proxies = setmetatable({}, { __mode = "v" })
        local Object = {}
        local ObjectMeta = { __index = Object, __metatable = false }
        ObjectMeta.__tostring = function(self) return "Object(" .. tostring(engine("name", handles[self])) .. ")" end
        local function wrap(handle)
            if handle == nil then return nil end
            local proxy = proxies[handle]
            if proxy == nil then
                proxy = setmetatable({}, ObjectMeta)
                handles[proxy] = handle
                proxies[handle] = proxy
            end
            return proxy
        end
        local function handleOf(o)
            local h = handles[o]
            if h == nil then error("not a scene object", 3) end
            return h
        end
        function Object.GetName(self) return engine("name", handleOf(self)) end
        function Object.IsNull(self) return engine("alive", handleOf(self)) ~= true end
        function Object.GetPosition(self) return engine("getpos", handleOf(self)) end
        function Object.SetPosition(self, x, y) engine("setpos", handleOf(self), x, y) end
        function Object.SetActive(self, on) engine("setactive", handleOf(self), on) end
        function Object.IsActive(self) return engine("active", handleOf(self)) end
        function Object.GetText(self) return engine("gettext", handleOf(self)) end
        function Object.SetText(self, text) engine("settext", handleOf(self), tostring(text)) end
        function Object.Find(self, name) return wrap(engine("find", handleOf(self), tostring(name))) end
        function Object.GetParent(self) return wrap(engine("parent", handleOf(self))) end

        local host = {}
        -- Scripts may give their tables (and even _G) metamethods, so every read and write the
        -- host makes on them runs as a protected call.
        function host.wrap(handle) return wrap(handle) end
        function host.newtable() return {} end
        function host.newenv() return setmetatable({}, { __index = _G }) end
        -- A chunk's error leaves with the Lua traceback of where it happened.
        local function checked(ok, ...)
            if not ok then error((...), 0) end
            return ...
        end
        local function describe(err) return traceback(tostring(err), 2) end
        function host.run(source, name, env)
            local chunk, err = rawload(source, "@" .. name, "t", env)
            if chunk == nil then error(err, 0) end
            return checked(xpcall(chunk, describe))
        end
        function host.dostring(source, name)
            local chunk, err = rawload(source, "=" .. name, "t")
            if chunk == nil then error(err, 0) end
            return checked(xpcall(chunk, describe))
        end
        function host.call(f, ...) return checked(xpcall(f, describe, ...)) end
        function host.get(t, key) return t[key] end
        function host.set(t, key, value) t[key] = value end
        function host.global(name) return _G[name] end
        function host.require(name) return require(name) end
        function host.unload(name) package.loaded[name] = nil end
        function host.callfield(tableName, fieldName, ...)
            return _G[tableName][fieldName](...)
        end
        function host.collect() collectgarbage("collect") end
        return host
        """;

    private static int live;

    private readonly Lua lua;
    private readonly LuaTable host;
    private readonly LuaScriptLoader? loader;

    // The host functions must outlive every call the machine makes into them.
    private readonly KeraLua.LuaFunction fetchFunction;
    private readonly KeraLua.LuaFunction engineFunction;
    private readonly KeraLua.LuaFunction logFunction;

    private readonly Dictionary<string, LuaFunction> functions = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneObject> objects = new();
    private readonly Dictionary<SceneObject, int> handleOf = new(ReferenceEqualityComparer.Instance);
    private int nextHandle;

    public LuaVm(LuaScriptLoader? loader)
    {
        this.loader = loader;
        fetchFunction = Fetch;
        engineFunction = EngineCall;
        logFunction = WriteLog;
        // The binding's own traceback looks "debug" up unprotected; scripts cannot see debug.
        lua = new Lua { UseTraceback = false };
        try
        {
            LuaState state = lua.State;
            state.PushCFunction(fetchFunction);
            state.SetGlobal("__host_fetch");
            state.PushCFunction(engineFunction);
            state.SetGlobal("__host_engine");
            state.PushCFunction(logFunction);
            state.SetGlobal("__host_log");
            host = (LuaTable)lua.DoString(Prelude, "prelude")[0];
        }
        catch
        {
            lua.Dispose();
            throw;
        }

        Interlocked.Increment(ref live);
    }

    /// <summary>Machines created and not yet disposed, in the whole process.</summary>
    public static int LiveCount => Volatile.Read(ref live);

    public bool IsDisposed { get; private set; }

    /// <summary>Scene objects the machine holds a handle to.</summary>
    public int ObjectCount => objects.Count;

    /// <summary>Per-frame work done so far (the machine has no pending work of its own to process).</summary>
    public int Ticks { get; private set; }

    public int FullCollections { get; private set; }

    /// <summary>Runs <paramref name="source"/> as one chunk named <paramref name="chunkName"/> in the global environment; errors are raised.</summary>
    public object[] DoString(string source, string chunkName) => Call("dostring", source, chunkName);

    /// <summary>Runs a script as one chunk in <paramref name="env"/> and answers what it returned; errors are raised.</summary>
    public object[] Run(string source, string chunkName, LuaTable env) => Call("run", source, chunkName, env);

    /// <summary>Loads a module through the loaders; errors are raised.</summary>
    public void Require(string moduleName) => Call("require", moduleName);

    /// <summary>Forgets a loaded module so the next require runs it again.</summary>
    public void Unload(string moduleName) => Call("unload", moduleName);

    /// <summary>Calls the function <paramref name="field"/> of the global table <paramref name="table"/>, names as arguments; errors are raised.</summary>
    public object[] CallField(string table, string field, params object?[] args) =>
        Call("callfield", [table, field, .. args]);

    public LuaFunction? GetGlobalFunction(string name) => Call("global", name).FirstOrDefault() as LuaFunction;

    /// <summary>Reads <paramref name="table"/>[<paramref name="key"/>] as the script would (metamethods included); errors are raised.</summary>
    public object? Get(LuaTable table, object key) => Call("get", table, key).FirstOrDefault();

    public void Set(LuaTable table, object key, object? value) => Call("set", table, key, value);

    /// <summary>Calls a function of this machine with the Lua traceback on error; errors are raised.</summary>
    public object[] Invoke(LuaFunction function, params object?[] args) => Call("call", [function, .. args]);

    /// <summary>A private environment: reads fall through to the globals, writes stay in it.</summary>
    public LuaTable NewEnv() => (LuaTable)Call("newenv")[0];

    public LuaTable NewTable() => (LuaTable)Call("newtable")[0];

    /// <summary>The script's handle on a scene object (the same proxy each time), or null for none.</summary>
    public object? Wrap(SceneObject? target)
    {
        int handle = HandleOf(target);
        return handle == 0 ? null : Call("wrap", handle)[0];
    }

    public void Tick() => Ticks++;

    public void FullCollect()
    {
        FullCollections++;
        Call("collect");
        foreach ((int handle, SceneObject target) in objects.Where(p => !EngineObject.IsAlive(p.Value)).ToList())
        {
            objects.Remove(handle);
            handleOf.Remove(target);
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        objects.Clear();
        handleOf.Clear();
        foreach (LuaFunction function in functions.Values)
        {
            function.Dispose();
        }

        functions.Clear();
        host.Dispose();
        lua.Dispose();
        Interlocked.Decrement(ref live);
    }

    /// <summary>The log text of a script error: its message, with the Lua traceback when the chunk ran through the host.</summary>
    public static string Describe(Exception e) => e is LuaScriptException lua ? lua.Message : e.GetType().Name + ": " + e.Message;

    private object[] Call(string name, params object?[] args)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!functions.TryGetValue(name, out LuaFunction? function))
        {
            function = (LuaFunction)host[name];
            functions[name] = function;
        }

        return function.Call(args);
    }

    // Host functions: they never raise into the machine; bad arguments give nothing back.
    private int Fetch(IntPtr pointer)
    {
        LuaState state = LuaState.FromIntPtr(pointer);
        string name = state.Type(1) == LuaType.String ? state.ToString(1, false) : string.Empty;
        string path = name;
        byte[]? bytes = null;
        try
        {
            bytes = loader?.Invoke(ref path);
        }
        catch (Exception e)
        {
            Log.Error("Lua script loader failed for " + name + ": " + e.Message);
        }

        if (bytes is null)
        {
            state.PushNil();
            state.PushString(path);
            return 2;
        }

        state.PushBuffer(bytes);
        state.PushString(path);
        return 2;
    }

    private int WriteLog(IntPtr pointer)
    {
        LuaState state = LuaState.FromIntPtr(pointer);
        long level = state.Type(1) == LuaType.Number ? state.ToInteger(1) : 0;
        string text = "LUA: " + (state.Type(2) == LuaType.String ? state.ToString(2, false) : string.Empty);
        switch (level)
        {
            case 2:
                Log.Error(text);
                break;
            case 1:
                Log.Warning(text);
                break;
            default:
                Log.Info(text);
                break;
        }

        return 0;
    }

    private int EngineCall(IntPtr pointer)
    {
        LuaState state = LuaState.FromIntPtr(pointer);
        try
        {
            string op = state.Type(1) == LuaType.String ? state.ToString(1, false) : string.Empty;
            int handle = state.Type(2) == LuaType.Number ? (int)state.ToInteger(2) : 0;
            objects.TryGetValue(handle, out SceneObject? target);
            return ObjectOps.Run(this, state, op, target);
        }
        catch (Exception e)
        {
            Log.Error("Lua engine call failed: " + e.Message);
            return 0;
        }
    }

    internal int HandleOf(SceneObject? target)
    {
        if (target is null || !EngineObject.IsAlive(target))
        {
            return 0;
        }

        if (!handleOf.TryGetValue(target, out int handle))
        {
            handle = ++nextHandle;
            handleOf[target] = handle;
            objects[handle] = target;
        }

        return handle;
    }

    /// <summary>What a script may do with a scene object. Arguments start at stack slot 3.</summary>
    private static class ObjectOps
    {
        public static int Run(LuaVm vm, LuaState state, string op, SceneObject? target)
        {
            bool alive = target is not null && EngineObject.IsAlive(target);
            if (op == "alive")
            {
                state.PushBoolean(alive);
                return 1;
            }

            if (!alive)
            {
                return 0;
            }

            SceneObject o = target!;
            switch (op)
            {
                case "name":
                    state.PushString(o.Name);
                    return 1;
                case "active":
                    state.PushBoolean(o.ActiveSelf);
                    return 1;
                case "setactive":
                    o.SetActive(state.ToBoolean(3));
                    return 0;
                case "getpos":
                {
                    System.Numerics.Vector2 at = o.Transform is RectTransform rect ? rect.AnchoredPosition : new(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y);
                    state.PushNumber(at.X);
                    state.PushNumber(at.Y);
                    return 2;
                }

                case "setpos":
                {
                    if (state.Type(3) != LuaType.Number || state.Type(4) != LuaType.Number)
                    {
                        return 0;
                    }

                    float x = (float)state.ToNumber(3);
                    float y = (float)state.ToNumber(4);
                    if (!float.IsFinite(x) || !float.IsFinite(y))
                    {
                        return 0;
                    }

                    if (o.Transform is RectTransform rect)
                    {
                        rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
                    }
                    else
                    {
                        o.Transform.LocalPosition = new System.Numerics.Vector3(x, y, o.Transform.LocalPosition.Z);
                    }

                    return 0;
                }

                case "gettext":
                    if (o.GetComponent<Text>() is { } read)
                    {
                        state.PushString(read.Value);
                        return 1;
                    }

                    return 0;
                case "settext":
                    if (o.GetComponent<Text>() is { } label && state.Type(3) == LuaType.String)
                    {
                        label.Value = state.ToString(3, false);
                    }

                    return 0;
                case "find":
                {
                    string name = state.Type(3) == LuaType.String ? state.ToString(3, false) : string.Empty;
                    int found = vm.HandleOf(o.FindChildByName(name));
                    if (found == 0)
                    {
                        return 0;
                    }

                    state.PushInteger(found);
                    return 1;
                }

                case "parent":
                {
                    int parent = vm.HandleOf(o.Parent);
                    if (parent == 0)
                    {
                        return 0;
                    }

                    state.PushInteger(parent);
                    return 1;
                }

                default:
                    return 0;
            }
        }
    }
}
