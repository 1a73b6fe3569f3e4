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
public sealed partial class LuaVm : IDisposable
{
    // Scripting/Prelude.lua, built in: runs once in every new machine and hides the host functions from scripts.
    private static readonly string Prelude = ReadPrelude();

    private static string ReadPrelude()
    {
        using Stream stream = typeof(LuaVm).Assembly.GetManifestResourceStream(PreludeResource)
            ?? throw new InvalidOperationException("The Lua prelude is not built into " + typeof(LuaVm).Assembly.GetName().Name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private const string PreludeResource = "PetHouse.Scripting.Prelude.lua";

    /// <summary>Instructions between two looks at the budget.</summary>
    public const int HookStep = 1000;

    // The library's type tag of strings, and the length from which a string counts as long.
    private const ulong StringTag = 4;
    private const long LongString = 64 * 1024;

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
    private readonly KeraLua.LuaFunction enterFunction;
    private readonly KeraLua.LuaFunction findFunction;
    private readonly KeraLua.LuaFunction scanFunction;
    private readonly KeraLua.LuaFunction gsubFunction;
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

    // Where the current call from the host began (wall ticks and thread CPU), and the wall time
    // its host functions took since (their work is the host's, not the script's).
    private long callWall;
    private long callCpu;
    private long hostWall;
    private string stoppedAt = string.Empty;
    private int depth;

    // The largest growth refused since the last look at the budget, and the last block refused.
    private long refusedGrowth;
    private IntPtr refusedPointer;
    private long refusedSize;

    private readonly Dictionary<IntPtr, long> longStrings = new();
    private long longestString;

    // The thread running script code now: the main thread, or the coroutine last resumed.
    private IntPtr running;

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
        enterFunction = Enter;
        findFunction = p => LibrarySide(p, Library.Find);
        scanFunction = p => LibrarySide(p, Library.Scan);
        gsubFunction = p => LibrarySide(p, Library.Gsub);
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
            state.PushCFunction(enterFunction);
            state.SetGlobal("__host_enter");
            state.PushCFunction(findFunction);
            state.SetGlobal("__host_find");
            state.PushCFunction(scanFunction);
            state.SetGlobal("__host_scan");
            state.PushCFunction(gsubFunction);
            state.SetGlobal("__host_gsub");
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

        // Work inside single instructions (comparing or hashing long strings, collecting) that
        // no count sees is bounded by the thread's CPU time.
        Time,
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
            hostWall = 0;
            callWall = System.Diagnostics.Stopwatch.GetTimestamp();
            callCpu = LuaNative.ThreadCpuNanoseconds();
            running = lua.State.Handle;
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
        string why = stop switch
        {
            Stop.Memory => "it needed more than " + limits.MemoryBytes.ToString(CultureInfo.InvariantCulture) + " bytes of memory",
            Stop.Time => "it ran for more than " + ((long)limits.CpuTimePerCall.TotalMilliseconds).ToString(CultureInfo.InvariantCulture) + " ms of CPU time in one call",
            _ => "it ran more than " + limits.InstructionsPerCall.ToString(CultureInfo.InvariantCulture) + " instructions in one call",
        };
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

        TrackLongString(pointer, oldSize, before, after, block);
        return block;
    }

    // A new block of a string comes with the string's type tag as its old size (strings are never
    // resized). Long strings are kept track of: while they live, one comparison can take milliseconds.
    private void TrackLongString(IntPtr pointer, UIntPtr oldSize, long before, long after, IntPtr block)
    {
        if (pointer == IntPtr.Zero && (ulong)oldSize == StringTag && after >= LongString && block != IntPtr.Zero)
        {
            longStrings[block] = after;
            if (after > longestString)
            {
                longestString = after;
                if (running != IntPtr.Zero)
                {
                    LuaNative.HookSooner(running, WantedHookStep());
                }
            }
        }
        else if (after == 0 && before >= LongString && longStrings.Remove(pointer, out long size) && size == longestString)
        {
            longestString = longStrings.Count == 0 ? 0 : longStrings.Values.Max();
        }
    }

    // Instructions between two looks at the budget while long strings live: a comparison reads
    // both strings up to three times, so about a gigabyte read at most between two looks.
    private int WantedHookStep()
    {
        long step = longestString == 0 ? HookStep : 300_000_000 / longestString;
        return (int)Math.Clamp(step, 1, HookStep);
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

    // budget([charge]): charges the current call (the hook's step when called from the hook);
    // true when the script must stop, and from the hook the step it should take next if another.
    private int Budget(IntPtr pointer)
    {
        LuaState state = LuaState.FromIntPtr(pointer);
        running = pointer;
        bool fromHook = state.Type(1) != LuaType.Number;
        long charge = fromHook ? Math.Max(1, state.HookCount) : Math.Max(0, state.ToInteger(1));
        used = charge > long.MaxValue - used ? long.MaxValue : used + charge;
        CheckRefusal(state);
        if (stop == Stop.None && used > limits.InstructionsPerCall)
        {
            stop = Stop.Instructions;
        }
        else if (stop == Stop.None && PastCpuTime())
        {
            stop = Stop.Time;
        }

        halted |= stop != Stop.None;
        state.PushBoolean(stop != Stop.None);
        int wanted = WantedHookStep();
        if (!fromHook || stop != Stop.None || wanted == state.HookCount)
        {
            return 1;
        }

        state.PushInteger(wanted);
        return 2;
    }

    // The thread's CPU clock is read only once the call has run as long on the wall clock as it
    // may in CPU time (CPU time never runs ahead of the wall), so short calls pay nothing for it.
    // Time in host functions is the host's work, not the script's.
    private bool PastCpuTime()
    {
        long allowed = limits.CpuTimePerCall.Ticks;
        if (System.Diagnostics.Stopwatch.GetElapsedTime(callWall).Ticks - hostWall <= allowed || callCpu < 0)
        {
            return false;
        }

        long cpu = LuaNative.ThreadCpuNanoseconds();
        return cpu >= 0 && ((cpu - callCpu) / 100) - hostWall > allowed;
    }

    // enter(co): the coroutine is about to run; while long strings live its hook comes sooner.
    private int Enter(IntPtr pointer)
    {
        IntPtr thread = LuaNative.Thread(pointer, 1);
        if (thread != IntPtr.Zero)
        {
            running = thread;
            LuaNative.HookSooner(thread, WantedHookStep());
        }

        return 0;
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

    // Host functions run outside the cap (what they push cannot be refused), and their time is
    // the host's work, not the script's.
    private int HostSide(Func<int> run)
    {
        bool wasEnforcing = enforcing;
        enforcing = false;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return run();
        }
        finally
        {
            enforcing = wasEnforcing;
            hostWall += System.Diagnostics.Stopwatch.GetElapsedTime(began).Ticks;
        }
    }

    // The library's own functions run outside the cap too, and charge the script for their work.
    private int LibrarySide(IntPtr pointer, Library function)
    {
        running = pointer;
        bool wasEnforcing = enforcing;
        enforcing = false;
        try
        {
            return Pattern(pointer, function);
        }
        catch (Exception e)
        {
            // Nothing may be thrown back through the library's frames.
            Log.Error("Lua library call failed: " + e);
            LuaNative.Push(pointer, false);
            LuaNative.Push(pointer, "library call failed");
            return 2;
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
