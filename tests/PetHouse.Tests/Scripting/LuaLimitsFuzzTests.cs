/*
 * Builds 400 random scripts from a fixed seed, runs each in its own LuaVm under small limits, and
 * checks how it ended. Script picks a body and wraps it one to three times in constructs such as
 * pcall, coroutines and load, which may catch or delay the stop. A stopped machine must already be
 * disposed; one that survives must be within its memory cap and still answer before the test
 * disposes it. The live count at the end shows that no machine was left open.
 */
using System.Diagnostics;
using System.Globalization;
using NLua.Exceptions;
using PetHouse.Framework;
using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

/// <summary>
/// Hostile scripts built from runaway pieces nested in the ways a script can catch errors: each
/// ends within its limits, as a result, a script error or a stop, and a stopped machine is closed.
/// </summary>
public sealed class LuaLimitsFuzzTests
{
    private const int Inputs = 400;
    /// <summary>
    /// Wall-clock time for one input, checked whichever way it ended.
    /// </summary>
    private static readonly TimeSpan Slowest = TimeSpan.FromSeconds(5);
    private static readonly LuaLimits Limits = new() { InstructionsPerCall = 1_000_000, MemoryBytes = 8L * 1024 * 1024 };

    /// <summary>
    /// Script replaces {n} with 4 to 40, so 2^{n} runs from 16 to about 10^12, on both sides of the
    /// 8 MiB cap. A body that starts with return does not compile where a wrapper puts a statement
    /// after it; that counts as a script error.
    /// </summary>
    private static readonly string[] Bodies =
    [
        "while true do end",
        "for i = 1, 1e5 do end",
        "local t = {} for i = 1, 1e7 do t[i] = {} end",
        "local s = string.rep('x', 2^{n})",
        "local t = {} for i = 1, 64 do t[i] = string.rep('y', 2^{n}) .. i end",
        "return #string.rep('', 2^{n})",
        "table.move({}, 1, 2^{n}, 1)",
        "error('broke')",
        "error(setmetatable({}, { __tostring = function() while true do end end }))",
        "setmetatable({}, { __gc = function() while true do end end })",
        "x = (x or 0) + 1",
        "coroutine.yield()",
        "local s = ('a'):rep(100) for i = 1, 1e4 do s = s:sub(2) .. 'a' end",
    ];

    /// <summary>
    /// Wrappers with {0} twice double the body, so three of them in a row give eight copies.
    /// </summary>
    private static readonly string[] Wrappers =
    [
        "pcall(function() {0} end)",
        "xpcall(function() {0} end, function(e) {0} return e end)",
        "coroutine.wrap(function() {0} end)()",
        "coroutine.resume(coroutine.create(function() {0} end))",
        "for _ = 1, 3 do {0} end",
        "while true do pcall(function() {0} end) end",
        "assert(load([==[{0}]==]))()",
        "local ok = pcall(function() {0} end) {0}",
    ];

    [Fact]
    public void NestedRunawayScriptsEndAsAResultAnErrorOrAStopAndAStoppedMachineIsClosed()
    {
        var random = new Random(3606);
        int live = LuaVm.LiveCount;
        int stops = 0;
        for (int n = 0; n < Inputs; n++)
        {
            string script = Script(random, random.Next(1, 4));
            var vm = new LuaVm(null, Limits);
            var clock = Stopwatch.StartNew();
            try
            {
                vm.DoString(script, "fuzz");
            }
            catch (ScriptStoppedException)
            {
                stops++;
                // An assertion that fails inside a catch block is not taken by the catch clauses
                // below it, so it reaches the test runner.
                Assert.True(vm.IsDisposed, $"input {n} was stopped but its machine is open: {script}");
            }
            catch (LuaScriptException)
            {
                // A script error is an answer too.
            }
            catch (Exception e)
            {
                Assert.Fail($"input {n} threw {e.GetType().Name}: {e.Message}\n{script}");
            }

            Assert.True(clock.Elapsed < Slowest, $"input {n} took {clock.Elapsed.TotalMilliseconds} ms: {script}");
            if (!vm.IsDisposed)
            {
                Assert.True(vm.AllocatedBytes <= Limits.MemoryBytes, $"input {n} holds {vm.AllocatedBytes} bytes: {script}");
                // A survivor must still run a new call, whatever the script did to its globals.
                Assert.Equal(2L, vm.DoString("return 1 + 1", "after")[0]);
                vm.Dispose();
            }
        }

        Assert.Equal(live, LuaVm.LiveCount);
        // At least 40 of the 400 inputs must be stopped; otherwise the test could pass on scripts
        // that never meet a limit.
        Assert.InRange(stops, Inputs / 10, Inputs);
    }

    /// <summary>
    /// With depth 1, "while true do end" may become "pcall(function() while true do end end)".
    /// </summary>
    private static string Script(Random random, int depth)
    {
        string body = Bodies[random.Next(Bodies.Length)].Replace("{n}", random.Next(4, 41).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        for (int i = 0; i < depth; i++)
        {
            // The script so far goes inside the next wrapper, so the last one picked is outermost.
            body = Wrappers[random.Next(Wrappers.Length)].Replace("{0}", body, StringComparison.Ordinal);
        }

        return body;
    }
}
