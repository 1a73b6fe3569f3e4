using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.UI;
using NLua;
using NLua.Exceptions;
using PetHouse.Framework;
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
/// Each call from the host runs within an instruction budget and the machine within a memory cap
/// (<see cref="LuaLimits"/>); a script past either is stopped, whatever it catches, the machine is
/// closed and the call raises <see cref="ScriptStoppedException"/> naming the script.
/// </summary>
public sealed class LuaVm : IDisposable
{
    // Runs once in every new machine. The three host functions arrive as temporary globals and
    // leave as locals, so no script can reach them by name.
    private const string Prelude = """
        local fetch, engine, writelog = __host_fetch, __host_engine, __host_log
        local budget, limit, stoppedat, step = __host_budget, __host_limit, __host_stoppedat, __host_step
        __host_fetch, __host_engine, __host_log = nil, nil, nil
        __host_budget, __host_limit, __host_stoppedat, __host_step = nil, nil, nil, nil
        local rawload, select, tostring, type, error = load, select, tostring, type, error
        local xpcall, traceback, rawget = xpcall, debug.traceback, rawget
        local setmetatable, concat, searchers = setmetatable, table.concat, package.searchers
        local sethook, getinfo = debug.sethook, debug.getinfo
        local cocreate, coresume, costatus, coclose = coroutine.create, coroutine.resume, coroutine.status, coroutine.close

        -- Limits. Every thread runs a count hook that charges the host's budget; once the machine
        -- is stopped (instructions or memory), each further instruction of a thread raises again,
        -- so no pcall, coroutine or error handler can keep a stopped script going.
        local STOPPED = "script stopped: it passed its machine's limits"
        local function halt()
            sethook(halt, "", 1)
            error(STOPPED, 0)
        end
        local function count()
            if budget() then
                -- Name the script that was running: the nearest caller that is neither host nor C.
                for level = 2, 12 do
                    local info = getinfo(level, "Sl")
                    if info == nil then break end
                    if info.what ~= "C" and info.source ~= "=(host)" then
                        stoppedat(info.short_src, info.currentline)
                        break
                    end
                end
                halt()
            end
        end
        local function hooked(co)
            -- A new thread starts with a fresh count, so making one is charged a full step.
            if budget(step) then halt() end
            sethook(co, count, "", step)
            return co
        end
        local function resumed(...)
            if budget(0) then halt() end
            return ...
        end
        local function unwrapped(co, ok, ...)
            if budget(0) then halt() end
            if ok then return ... end
            if costatus(co) == "dead" then coclose(co) end
            error((...), 0)
        end
        coroutine.create = function(f) return hooked(cocreate(f)) end
        coroutine.resume = function(co, ...) return resumed(coresume(co, ...)) end
        coroutine.wrap = function(f)
            local co = hooked(cocreate(f))
            return function(...) return unwrapped(co, coresume(co, ...)) end
        end
        -- An error raised by a hook calls the message handler while hooks are still off: a
        -- stopped script's handler is not called at all.
        _G.xpcall = function(f, handler, ...)
            if type(handler) ~= "function" then error("bad argument #2 to 'xpcall' (function expected)", 2) end
            return xpcall(f, function(e)
                if budget(0) then return e end
                return handler(e)
            end, ...)
        end
        -- Library loops the hook cannot see, whose length the script chooses: each is charged
        -- its length up front. (Lengths held in memory are bounded by the memory cap already.)
        local function charge(n)
            if n > 0 and budget(n < 2^62 and n // 1 or 2^62) then halt() end
        end
        local strrep, tmove, tinsert, tremove = string.rep, table.move, table.insert, table.remove
        local getmeta, mtype = debug.getmetatable, math.type
        local function lengthof(t)
            local mt = getmeta(t)
            if mt ~= nil and rawget(mt, "__len") ~= nil then
                local n = #t
                if mtype(n) ~= nil then return n end
            end
            return 0
        end
        -- Scans of long text run in the library too: charged by length (a byte of text or of new
        -- memory, see the allocator, counts as a sixteenth of an instruction).
        local function scanned(f)
            return function(s, ...)
                if type(s) == "string" and #s > 1024 then charge(#s >> 4) end
                return f(s, ...)
            end
        end
        string.find, string.match, string.gmatch, string.gsub = scanned(string.find), scanned(string.match), scanned(string.gmatch), scanned(string.gsub)
        utf8.len, utf8.offset = scanned(utf8.len), scanned(utf8.offset)
        string.rep = function(s, n, sep)
            if s == "" and (sep == nil or sep == "") and mtype(n) ~= nil then charge(n) end
            return strrep(s, n, sep)
        end
        table.move = function(a1, f, e, t, a2)
            if mtype(f) ~= nil and mtype(e) ~= nil and e >= f then charge(e - f + 1) end
            return tmove(a1, f, e, t, a2)
        end
        table.insert = function(t, ...)
            if select('#', ...) == 2 and mtype((...)) ~= nil then charge(lengthof(t) - (...)) end
            return tinsert(t, ...)
        end
        table.remove = function(t, ...)
            if select('#', ...) > 0 and mtype((...)) ~= nil then charge(lengthof(t) - (...)) end
            return tremove(t, ...)
        end
        -- Finalizers run with every hook off, where no limit could stop them.
        _G.setmetatable = function(t, mt)
            if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
                error("finalizers (__gc) are not available to scripts", 2)
            end
            return setmetatable(t, mt)
        end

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
        -- Script code runs only inside guarded calls: there the memory cap holds, and an error
        -- leaves as text with the Lua traceback of where it happened. Scripts may give their
        -- tables (and even _G) metamethods, so every read and write the host makes on them is guarded too.
        local function describe(err) return traceback(tostring(err), 2) end
        local function finish(previous, ok, ...)
            limit(previous)
            if not ok then error((...), 0) end
            return ...
        end
        local function guarded(f)
            return function(...) return finish(limit(true), xpcall(f, describe, ...)) end
        end
        local function compiled(chunk, err)
            if chunk == nil then error(err, 0) end
            return chunk
        end
        function host.wrap(handle) return wrap(handle) end
        function host.newtable() return {} end
        function host.newenv() return setmetatable({}, { __index = _G }) end
        host.run = guarded(function(source, name, env) return compiled(rawload(source, "@" .. name, "t", env))() end)
        host.dostring = guarded(function(source, name) return compiled(rawload(source, "=" .. name, "t"))() end)
        host.call = guarded(function(f, ...) return f(...) end)
        host.get = guarded(function(t, key) return t[key] end)
        host.set = guarded(function(t, key, value) t[key] = value end)
        host.global = guarded(function(name) return _G[name] end)
        host.require = guarded(function(name) return require(name) end)
        host.unload = guarded(function(name) package.loaded[name] = nil end)
        host.callfield = guarded(function(tableName, fieldName, ...) return _G[tableName][fieldName](...) end)
        host.collect = guarded(function() collectgarbage("collect") end)
        sethook(count, "", step)
        return host
        """;

    /// <summary>Instructions between two looks at the budget.</summary>
    public const int HookStep = 1000;

    // Sixteen bytes of new memory or scanned text are charged as one instruction.
    private const int BytesPerInstructionShift = 4;

    private static int live;

    private readonly Lua lua;
    private readonly LuaTable host;
    private readonly LuaScriptLoader? loader;
    private readonly LuaLimits limits;

    // The host functions and the allocator must outlive every call the machine makes into them.
    private readonly KeraLua.LuaFunction fetchFunction;
    private readonly KeraLua.LuaFunction engineFunction;
    private readonly KeraLua.LuaFunction logFunction;
    private readonly KeraLua.LuaFunction budgetFunction;
    private readonly KeraLua.LuaFunction limitFunction;
    private readonly KeraLua.LuaFunction stoppedAtFunction;
    private readonly KeraLua.LuaAlloc allocator;
    private readonly KeraLua.LuaAlloc nativeAllocator;

    // Bytes the machine holds; instructions charged in the current call from the host.
    private long allocated;
    private long used;

    // The cap is enforced only while script code runs: a refused allocation anywhere else (the
    // binding pushing arguments, a host function answering) would be an error no one catches.
    private bool enforcing;
    private Stop stop;

    // Set once a hook has seen the stop: no script instruction runs after it, so the unwinding
    // may allocate freely.
    private bool halted;
    private string stoppedAt = string.Empty;
    private int depth;

    // The largest growth refused since the last look at the budget, and the last block refused.
    private long refusedGrowth;
    private IntPtr refusedPointer;
    private long refusedSize;

    private readonly Dictionary<string, LuaFunction> functions = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneObject> objects = new();
    private readonly Dictionary<SceneObject, int> handleOf = new(ReferenceEqualityComparer.Instance);
    private int nextHandle;

    public LuaVm(LuaScriptLoader? loader)
        : this(loader, LuaLimits.Current)
    {
    }

    public LuaVm(LuaScriptLoader? loader, LuaLimits limits)
    {
        this.loader = loader;
        this.limits = limits;
        fetchFunction = p => HostSide(() => Fetch(p));
        engineFunction = p => HostSide(() => EngineCall(p));
        logFunction = p => HostSide(() => WriteLog(p));
        budgetFunction = Budget;
        limitFunction = Limit;
        stoppedAtFunction = StoppedAt;
        allocator = Allocate;
        // The binding's own traceback looks "debug" up unprotected; scripts cannot see debug.
        lua = new Lua { UseTraceback = false };
        try
        {
            LuaState state = lua.State;

            // Every allocation passes the cap check on its way to the library's own allocator.
            IntPtr data = IntPtr.Zero;
            nativeAllocator = state.GetAllocFunction(ref data);
            allocated = (state.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024L) + state.GarbageCollector(KeraLua.LuaGC.Countb, 0);
            state.SetAllocFunction(allocator, ref data);

            state.PushCFunction(budgetFunction);
            state.SetGlobal("__host_budget");
            state.PushCFunction(limitFunction);
            state.SetGlobal("__host_limit");
            state.PushCFunction(stoppedAtFunction);
            state.SetGlobal("__host_stoppedat");
            state.PushInteger(HookStep);
            state.SetGlobal("__host_step");
            state.PushCFunction(fetchFunction);
            state.SetGlobal("__host_fetch");
            state.PushCFunction(engineFunction);
            state.SetGlobal("__host_engine");
            state.PushCFunction(logFunction);
            state.SetGlobal("__host_log");
            host = (LuaTable)lua.DoString(Prelude, "=(host)")[0];
        }
        catch
        {
            lua.Dispose();
            throw;
        }

        Interlocked.Increment(ref live);
    }

    private enum Stop
    {
        None,
        Instructions,
        Memory,
    }

    /// <summary>Machines created and not yet disposed, in the whole process.</summary>
    public static int LiveCount => Volatile.Read(ref live);

    public bool IsDisposed { get; private set; }

    /// <summary>Scene objects the machine holds a handle to.</summary>
    public int ObjectCount => objects.Count;

    /// <summary>Per-frame work done so far (the machine has no pending work of its own to process).</summary>
    public int Ticks { get; private set; }

    public int FullCollections { get; private set; }

    /// <summary>Bytes the machine holds now.</summary>
    public long AllocatedBytes => allocated;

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
    public static string Describe(Exception e) => e is LuaScriptException or ScriptStoppedException ? e.Message : e.GetType().Name + ": " + e.Message;

    private object[] Call(string name, params object?[] args)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (stop != Stop.None)
        {
            // A call made from inside a stopped script (through a scene object's events).
            throw new ScriptStoppedException(StopMessage(name, args));
        }

        if (!functions.TryGetValue(name, out LuaFunction? function))
        {
            function = (LuaFunction)host[name];
            functions[name] = function;
        }

        bool outer = depth == 0;
        if (outer)
        {
            used = 0;
        }

        bool wasEnforcing = enforcing;
        object[] results = [];
        Exception? failure = null;
        depth++;
        try
        {
            results = function.Call(args);
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            depth--;
            enforcing = wasEnforcing;
        }

        if (outer)
        {
            CheckRefusal(lua.State);
        }

        if (stop == Stop.None)
        {
            if (failure is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            }

            return results;
        }

        string message = StopMessage(name, args);
        if (outer)
        {
            Dispose();
        }

        throw failure is null ? new ScriptStoppedException(message) : new ScriptStoppedException(message, failure);
    }

    private string StopMessage(string name, object?[] args)
    {
        string script = stoppedAt.Length > 0 ? stoppedAt : EntryName(name, args);
        string why = stop == Stop.Memory
            ? "it needed more than " + limits.MemoryBytes.ToString(CultureInfo.InvariantCulture) + " bytes of memory"
            : "it ran more than " + limits.InstructionsPerCall.ToString(CultureInfo.InvariantCulture) + " instructions in one call";
        return "Lua script " + script + " was stopped: " + why + "; its machine is closed";
    }

    private static string EntryName(string name, object?[] args) => name switch
    {
        "dostring" or "run" when args.Length > 1 => args[1] as string ?? name,
        "require" when args.Length > 0 => "module " + args[0],
        "callfield" when args.Length > 1 => args[0] + "." + args[1],
        _ => "(" + name + ")",
    };

    // The allocator: never raises, and refuses only growth past the cap while script code runs.
    // A refusal alone does not stop the script, as garbage may be what fills the cap. The library
    // answers a refusal with a full collection and asks once more (between the two calls only
    // frees): a second refusal of the same block stops the script. Where it does not ask again,
    // the next look at the budget collects and stops the script if the block still does not fit.
    private IntPtr Allocate(IntPtr data, IntPtr pointer, UIntPtr oldSize, UIntPtr newSize)
    {
        long before = pointer == IntPtr.Zero ? 0 : (long)(ulong)oldSize;
        long after = (long)(ulong)newSize;
        long total = allocated - before + after;
        if (after > before && total > limits.MemoryBytes && enforcing && !halted)
        {
            if (refusedGrowth > 0 && refusedPointer == pointer && refusedSize == after)
            {
                stop = stop == Stop.None ? Stop.Memory : stop;
            }

            refusedGrowth = Math.Max(refusedGrowth, after - before);
            refusedPointer = pointer;
            refusedSize = after;
            return IntPtr.Zero;
        }

        IntPtr block = nativeAllocator(data, pointer, oldSize, newSize);
        if (after == 0 || block != IntPtr.Zero)
        {
            allocated = total;
        }

        // Filling new memory is work the count hook does not see.
        if (after > before && block != IntPtr.Zero)
        {
            used += (after - before) >> BytesPerInstructionShift;
        }

        if (after > 0 && block != IntPtr.Zero)
        {
            refusedSize = 0;
        }

        return block;
    }

    private void CheckRefusal(LuaState state)
    {
        if (stop != Stop.None || refusedGrowth == 0)
        {
            return;
        }

        long growth = refusedGrowth;
        refusedGrowth = 0;
        state.GarbageCollector(KeraLua.LuaGC.Collect, 0);
        if (allocated + growth > limits.MemoryBytes)
        {
            stop = Stop.Memory;
        }
    }

    // budget([charge]): charges the current call; true when the script must stop.
    private int Budget(IntPtr pointer)
    {
        LuaState state = LuaState.FromIntPtr(pointer);
        long charge = state.Type(1) == LuaType.Number ? Math.Max(0, state.ToInteger(1)) : HookStep;
        used = charge > long.MaxValue - used ? long.MaxValue : used + charge;
        CheckRefusal(state);
        if (stop == Stop.None && used > limits.InstructionsPerCall)
        {
            stop = Stop.Instructions;
        }

        halted |= stop != Stop.None;
        state.PushBoolean(stop != Stop.None);
        return 1;
    }

    // limit(on): whether the cap holds from now on; answers whether it held before.
    private int Limit(IntPtr pointer)
    {
        LuaState state = LuaState.FromIntPtr(pointer);
        bool previous = enforcing;
        enforcing = state.ToBoolean(1);
        state.PushBoolean(previous);
        return 1;
    }

    private int StoppedAt(IntPtr pointer)
    {
        LuaState state = LuaState.FromIntPtr(pointer);
        if (stoppedAt.Length == 0 && state.Type(1) == LuaType.String)
        {
            string source = state.ToString(1, false);
            stoppedAt = state.Type(2) == LuaType.Number && state.ToInteger(2) > 0
                ? source + ":" + state.ToInteger(2).ToString(CultureInfo.InvariantCulture)
                : source;
        }

        return 0;
    }

    // Host functions run outside the cap (what they push cannot be refused).
    private int HostSide(Func<int> run)
    {
        bool wasEnforcing = enforcing;
        enforcing = false;
        try
        {
            return run();
        }
        finally
        {
            enforcing = wasEnforcing;
        }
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
