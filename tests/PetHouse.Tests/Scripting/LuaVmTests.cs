/*
 * Tests LuaVm directly, without the game around it. The tests cover library functions that reach
 * outside the machine, modules that come through a loader callback, metamethods that fail while
 * the host reads or writes a table, and the limits on instructions and memory. A script error
 * leaves the machine usable, while passing a limit throws ScriptStoppedException and disposes it,
 * so most tests end by running a small script on the same machine or on a new one. LuaVm.LiveCount
 * is static and is compared with a value taken at the start of the test.
 */
using NLua;
using PetHouse.Framework;
using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

/// <summary>The machine's sandbox: what a downloaded script cannot reach, and that the machine goes on after trying.</summary>
public sealed class LuaVmTests
{
    /// <summary>
    /// Each row must raise an error, not just return nil. That is why load is wrapped in assert: on
    /// its own it reports a refused chunk as nil and a message.
    /// </summary>
    public static TheoryData<string> Escapes => new()
    {
        "os.execute('touch /tmp/lua-sandbox-escape')",
        "io.open('/etc/passwd')",
        "io.popen('id')",
        "require('socket.core')",
        "require('io')",
        "package.loadlib('/lib/x86_64-linux-gnu/libc.so.6', 'system')",
        "luanet.import_type('System.IO.File')",
        "import('System.IO')",
        "debug.getregistry()",
        "dofile('/etc/passwd')",
        "loadfile('/etc/passwd')",
        "string.dump(print)",
        "assert(load('\\27LuaT\\0'))",
        "__host_engine('name', 1)",
        "return package.searchers[3]('socket')",
    };

    /// <summary>
    /// Any exception type will do, since a row may fail as a missing global or as a refusal. What
    /// counts is that the same machine still answers afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Escapes))]
    public void AScriptReachingOutsideGetsAnErrorAndTheMachineGoesOn(string script)
    {
        using var vm = new LuaVm(null);

        Assert.ThrowsAny<Exception>(() => vm.DoString(script, "chunk"));

        Assert.Equal(42L, vm.DoString("return 6 * 7", "chunk")[0]);
        // The path is the one the os.execute row would create, so the two must change together.
        Assert.False(File.Exists("/tmp/lua-sandbox-escape"));
    }

    [Fact]
    public void ModulesComeOnlyFromTheLoaderAsTextAndTheirChunkIsNamedAfterTheRewrittenPath()
    {
        var asked = new List<string>();
        // The loader gets the module name by reference and overwrites it: 'ui.menu' becomes
        // "scripts/ui/menu.lua", the name that later shows in error positions. Null means there is
        // no such module.
        byte[]? Loader(ref string path)
        {
            asked.Add(path);
            path = "scripts/" + path.Replace('.', '/') + ".lua";
            return path switch
            {
                "scripts/ui/menu.lua" => "return { where = debug and 'debug' or select(2, pcall(function() error('x') end)) }"u8.ToArray(),
                "scripts/bad.lua" => "\u001bLuaT\0\u0019\u0093\r\n\u001a\n"u8.ToArray(),
                _ => null,
            };
        }

        using var vm = new LuaVm(Loader);

        // The module returns 'debug' if that library is visible to it, and otherwise the caught
        // message of error('x'). This one comparison therefore checks both that debug is absent
        // and that the chunk has the rewritten name.
        Assert.Equal("scripts/ui/menu.lua:1: x", vm.DoString("return require('ui.menu').where", "chunk")[0]);
        Exception binary = Assert.ThrowsAny<Exception>(() => vm.DoString("require('bad')", "chunk"));
        Assert.Contains("binary", binary.Message, StringComparison.Ordinal);
        Exception missing = Assert.ThrowsAny<Exception>(() => vm.DoString("require('gone.away')", "chunk"));
        // The error for a missing module names the rewritten path, not 'gone.away'.
        Assert.Contains("scripts/gone/away.lua", missing.Message, StringComparison.Ordinal);
        // The loader saw the names as the scripts wrote them, once each and in order.
        Assert.Equal(["ui.menu", "bad", "gone.away"], asked);
    }

    /// <summary>
    /// Host lookups on script tables can run script code through __index and __newindex, and an
    /// error raised there must come back as a .NET exception.
    /// </summary>
    [Fact]
    public void AScriptMetamethodThatFailsDuringAHostLookupIsAnErrorNotACrash()
    {
        using var vm = new LuaVm(null);
        // The handler runs only for names missing from _G, so setmetatable and error still resolve
        // in the next script, while the lookup of "Update" triggers it.
        vm.DoString("setmetatable(_G, { __index = function() error('no globals for you') end })", "chunk");
        var table = (NLua.LuaTable)vm.DoString("return setmetatable({}, { __index = function() error('trap') end, __newindex = function() error('trap') end })", "chunk")[0];

        Assert.ThrowsAny<Exception>(() => vm.GetGlobalFunction("Update"));
        Assert.ThrowsAny<Exception>(() => vm.Get(table, "New"));
        Assert.ThrowsAny<Exception>(() => vm.Set(table, "this", 1));
        Assert.Equal(3L, vm.DoString("return 1 + 2", "chunk")[0]);
    }

    /// <summary>
    /// A second Dispose must change nothing, or the live count would fall below the true number and
    /// mislead the tests that compare it.
    /// </summary>
    [Fact]
    public void DisposingAMachineCountsItGoneOnce()
    {
        int before = LuaVm.LiveCount;
        var vm = new LuaVm(null);
        Assert.Equal(before + 1, LuaVm.LiveCount);

        vm.Dispose();
        vm.Dispose();

        Assert.Equal(before, LuaVm.LiveCount);
        Assert.Throws<ObjectDisposedException>(() => vm.NewTable());
    }

    // Small limits keep the runaways quick; the defaults are far above what a sane script needs.
    private static readonly LuaLimits Tight = new() { InstructionsPerCall = 5_000_000, MemoryBytes = 16L * 1024 * 1024 };

    /// <summary>
    /// The second column is the limit the stop message must name. Repeating an empty string 2^40
    /// times needs no memory for its result, so only a charge for the work can stop it. In the last
    /// two rows pcall catches the first failure and an endless loop follows, yet the stop must
    /// still name memory.
    /// </summary>
    public static TheoryData<string, string> Runaways => new()
    {
        // script, what the stop says it passed
        { "while true do end", "instructions" },
        { "while true do pcall(function() while true do end end) end", "instructions" },
        { "while true do xpcall(function() while true do end end, function() while true do end end) end", "instructions" },
        { "local co = coroutine.create(function() while true do end end) print(coroutine.resume(co)) while true do end", "instructions" },
        { "coroutine.wrap(function() while true do pcall(function() while true do end end) end end)()", "instructions" },
        { "while true do coroutine.wrap(function() for i = 1, 200 do end end)() end", "instructions" },
        { "while true do pcall(load('while true do end', '=runaway, loaded')) end", "instructions" },
        // library loops the hook cannot see
        { "return #string.rep('', 2^40)", "instructions" },
        { "table.move({}, 1, 2^40, 1)", "instructions" },
        { "local s = string.rep('a', 2^20) while true do s:find('b', 1, true) end", "instructions" },
        { "while true do pcall(function() local t = {} for i = 1, 64 do t[i] = string.rep('y', 2^19) .. i end end) end", "instructions" },
        { "table.insert(setmetatable({}, { __len = function() return 2^40 end }), 1, 'x')", "instructions" },
        { "table.remove(setmetatable({}, { __len = function() return math.maxinteger end }), 1)", "instructions" },
        { "local t = {} for i = 1, math.huge do t[i] = i end", "memory" },
        { "local t = {} while true do pcall(function() t[#t + 1] = string.rep('x', 2^20) end) end", "memory" },
        { "local s = string.rep('x', 2^30)", "memory" },
        { "local ok = pcall(string.rep, 'x', 2^30) while true do end", "memory" },
        { "local co = coroutine.wrap(function() local t = {} while true do t[#t + 1] = string.rep('x', 2^20) end end) pcall(co) while true do end", "memory" },
    };

    /// <summary>
    /// Catching the error must not help the script: the stop has to reach the host as
    /// ScriptStoppedException past pcall, xpcall and coroutines.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runaways))]
    public void AScriptPastItsLimitsIsStoppedWhateverItCatchesAndItsMachineIsClosed(string script, string passed)
    {
        int before = LuaVm.LiveCount;
        // Not in a using statement, because the stop itself must dispose the machine, as checked
        // below.
        var vm = new LuaVm(null, Tight);

        ScriptStoppedException stopped = Assert.Throws<ScriptStoppedException>(() => vm.DoString(script, "runaway"));

        Assert.StartsWith("Lua script runaway", stopped.Message, StringComparison.Ordinal);
        Assert.Contains(passed, stopped.Message, StringComparison.Ordinal);
        Assert.True(vm.IsDisposed);
        Assert.Equal(before, LuaVm.LiveCount);
        Assert.Throws<ObjectDisposedException>(() => vm.DoString("return 1", "chunk"));
        // A new machine under the same limits works, so a stop leaves nothing behind that affects
        // the next one.
        using var next = new LuaVm(null, Tight);
        Assert.Equal(42L, next.DoString("return 6 * 7", "chunk")[0]);
    }

    /// <summary>
    /// One spin takes about 3,000,000 instructions, one for each turn of the empty loop. Two would
    /// pass the budget of 5,000,000 if the count carried over between calls.
    /// </summary>
    [Fact]
    public void TheBudgetIsPerCallAndGarbageDoesNotCountAgainstTheCap()
    {
        using var vm = new LuaVm(null, Tight);
        // One churn makes 20 strings of 1 MiB and a joined copy of each, over 40 MiB in all
        // against a cap of 16 MiB. It passes only if strings no longer in use are not counted.
        vm.DoString("function spin(n) for i = 1, n do end end function churn() for i = 1, 20 do local s = string.rep('x', 2^20) .. i end end", "setup");
        LuaFunction spin = vm.GetGlobalFunction("spin")!;
        LuaFunction churn = vm.GetGlobalFunction("churn")!;

        for (int call = 0; call < 3; call++)
        {
            vm.Invoke(spin, 3_000_000);
            vm.Invoke(churn);
        }

        Assert.False(vm.IsDisposed);
        Assert.InRange(vm.AllocatedBytes, 1, Tight.MemoryBytes);
    }

    /// <summary>
    /// Covers the table and string functions whose runaway uses are stopped above, this time with
    /// ordinary arguments.
    /// </summary>
    [Fact]
    public void TheChargedLibraryCallsAnswerAsBefore()
    {
        using var vm = new LuaVm(null, Tight);

        // For u, __len stays 2 whatever the table holds. The insert moves 1 and 2 up and gives {0,
        // 1, 2}; the remove takes the 0, moves 1 down and clears slot 2, so u[1] is 1 and u[3] is
        // still 2. The last pcall passes table.insert one argument too many and adds "false" to
        // the result.
        object result = vm.DoString(
            """
            local t = {1, 2, 3}
            table.insert(t, 1, 0) table.insert(t, 9)
            assert(table.remove(t, 1) == 0 and table.remove(t) == 9)
            local u = setmetatable({1, 2}, { __len = function() return 2 end })
            table.insert(u, 1, 0)
            assert(table.remove(u, 1) == 0 and u[1] == 1 and u[3] == 2)
            return table.concat(table.move(t, 1, 3, 1, {}), ",") .. string.rep("ab", 3, "-") .. string.rep("", 5) .. tostring(pcall(table.insert, t, 1, 2, 3))
            """,
            "chunk")[0];

        Assert.Equal("1,2,3ab-ab-abfalse", result);
    }

    /// <summary>
    /// The refusal is an ordinary script error, so the machine stays open. A metatable without __gc
    /// is still accepted, and a script may still ask for a collection.
    /// </summary>
    [Fact]
    public void AFinalizerIsRefusedBecauseNoLimitReachesIt()
    {
        using var vm = new LuaVm(null, Tight);

        Exception refused = Assert.ThrowsAny<Exception>(() => vm.DoString("setmetatable({}, { __gc = function() while true do end end })", "chunk"));

        Assert.Contains("__gc", refused.Message, StringComparison.Ordinal);
        Assert.Equal("ok", vm.DoString("setmetatable({}, { __index = {} }) collectgarbage() return 'ok'", "chunk")[0]);
    }

    [Fact]
    public void TheStopNamesTheScriptAndLineWhereItRan()
    {
        // Returns the same module for any name. Its endless loop is on the third line of the text,
        // which gives the 3 in the expected message.
        byte[]? Loader(ref string path)
        {
            path = "ui/" + path + ".lua";
            return "local M = {}\nfunction M.spin()\n  while true do end\nend\nreturn M"u8.ToArray();
        }

        var vm = new LuaVm(Loader, Tight);

        ScriptStoppedException stopped = Assert.Throws<ScriptStoppedException>(() => vm.DoString("require('menu').spin()", "chunk"));

        // The position is that of the module's loop, not of the chunk that called it, and the
        // count is the budget from Tight.
        Assert.StartsWith("Lua script ui/menu.lua:3 was stopped: it ran more than 5000000 instructions in one call", stopped.Message, StringComparison.Ordinal);
    }
}
