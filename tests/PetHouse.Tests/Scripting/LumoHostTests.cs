/*
 * Runs the main script host inside a headless game and checks it from outside, through log
 * entries, Lua globals and machine counters. ScriptRig packs a CommonMain and a GameMain module;
 * Startup runs them, and stepping the game then drives the frame functions they defined. Host,
 * limits and machine count are static, so a test reads its starting counts before it acts and
 * disposes its rig at the end. Globals such as frames and GameMain.started are the scripts' own
 * tallies, read back with ScriptRig.Eval.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Testing;
using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

/// <summary>The script hosts: entry modules, error lines, the frame relay, scene names and the collection rhythm.</summary>
public sealed class LumoHostTests
{
    /// <summary>
    /// Update clears failNext before it raises the error and counts the frame after that check, so
    /// one request spoils exactly one frame and that frame is missing from the tally.
    /// </summary>
    private const string CountingCommonMain = """
        frames, lates, failNext = 0, 0, false
        function Update(dt, unscaled)
            if failNext then failNext = false error("update broke") end
            frames = frames + 1
        end
        """;

    [Fact]
    public void FrameFunctionsDefinedByCommonMainRunEachFrameAndAnErrorInOneFrameIsWrittenAndTheNextFrameRunsAgain()
    {
        using var rig = new ScriptRig(CountingCommonMain, ScriptRig.DefaultGameMain + "\nfunction LateUpdate() lates = lates + 1 end");
        LumoManagerMain.Instance!.Startup();
        rig.Game.Step(5);
        Assert.Equal(5L, ScriptRig.Eval("frames"));
        Assert.Equal(1L, ScriptRig.Eval("GameMain.started"));

        LumoManagerMain.Instance.SafeDoString("failNext = true", true);
        rig.Game.Step(3);

        // Five good frames, then one that fails before counting and two good ones: 5 + 2 = 7. A
        // host that dropped Update after an error would stay at 5.
        Assert.Equal(7L, ScriptRig.Eval("frames"));
        Assert.True(rig.Game.LogContains("luaUpdate err : ", LogLevel.Error));
        Assert.Contains("update broke", rig.Game.LogEntries.First(e => e.Text.StartsWith("luaUpdate err : ", StringComparison.Ordinal)).Text, StringComparison.Ordinal);

        // "LateUpdate" came from GameMain, after the frame functions were read: it is never called.
        Assert.Equal(0L, ScriptRig.Eval("lates"));
    }

    [Fact]
    public void ASceneNameWithAQuoteAndClosingBracketsReachesGameMainUnchangedAndRunsNothing()
    {
        using var rig = new ScriptRig();
        LumoManagerMain.Instance!.Startup();
        // The name closes a double-quoted, a long-bracket and a single-quoted Lua literal in turn.
        // If the host pasted it into source text, the rest would run as code and set pwned, so the
        // name has to travel as a value.
        const string name = "Park\"]] pwned = true --') pwned = true --";

        rig.Game.BuildScene(name, _ => new SceneObject("Bench"));
        rig.Game.Step();

        // Reads the last entry of the list, so scenes reported earlier do not disturb the check.
        Assert.Equal(name, ScriptRig.Eval("GameMain.scenes[#GameMain.scenes]"));
        Assert.Null(ScriptRig.Eval("pwned"));
    }

    [Fact]
    public void ScriptErrorsAreCaughtModuleLoadsWriteThemAndTheGameGoesOn()
    {
        using var rig = new ScriptRig();
        LumoManagerMain host = LumoManagerMain.Instance!;

        // The flag decides whether a caught error is logged: the os failure with true leaves one
        // entry, the io failure with false leaves none. Neither reaches the test as an exception.
        host.SafeDoString("os.execute('id')", true);
        host.SafeDoString("io.open('x')", false);
        host.ReloadScript("no.such.module");
        rig.Game.Step();

        Assert.Single(rig.Game.LogEntries, e => e.Text.StartsWith("Lumo exception : ", StringComparison.Ordinal) && e.Text.Contains("'os'", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Game.LogEntries, e => e.Text.Contains("'io'", StringComparison.Ordinal));
        // Dots in the module name become slashes and .lua.txt is added, so the log shows the path
        // that was tried.
        Assert.True(rig.Game.LogContains("Load lua script error with all paths:no/such/module.lua.txt", LogLevel.Error));
        host.SafeDoString("afterwards = 1", true);
        Assert.Equal(1L, ScriptRig.Eval("afterwards"));
    }

    /// <summary>
    /// Each row runs away differently: a loop that retries around pcall, so that catching the stop
    /// cannot keep it alive; an endless Update, which is met on a frame; a table that grows without
    /// end; and a loop inside a coroutine while CommonMain loads.
    /// </summary>
    public static TheoryData<string, string, string> Runaways => new()
    {
        // CommonMain, GameMain, the script the stop names
        { "", "GameMain = {} function GameMain.Start() while true do pcall(function() while true do end end) end end", "GameMain:1" },
        { "function Update()\n  while true do end\nend", ScriptRig.DefaultGameMain, "CommonMain:2" },
        { "", "GameMain = {} function GameMain.Start() local t = {} while true do t[#t + 1] = {} end end", "GameMain.Start" },
        { "local co = coroutine.wrap(function() while true do end end) co()", ScriptRig.DefaultGameMain, "CommonMain:1" },
    };

    [Theory]
    [MemberData(nameof(Runaways))]
    public void ARunawayScriptIsStoppedWithAnErrorNamingItItsMachineIsClosedAndTheGamePlaysOn(string commonMain, string gameMain, string named)
    {
        using var rig = new ScriptRig(commonMain, gameMain);
        // Small limits make the stop come quickly. They must be in place before Startup, because
        // three of the four rows run away while the entry modules start.
        LuaLimits.Current = new LuaLimits { InstructionsPerCall = 2_000_000, MemoryBytes = 8L * 1024 * 1024 };
        // Counted before this test first reads Instance, so an equal count at the end shows that
        // the stopped machine was released.
        int live = LuaVm.LiveCount;
        LumoManagerMain host = LumoManagerMain.Instance!;
        host.Startup();
        int frame = Engine.Timing.Time.FrameCount;

        rig.Game.Step(5);

        LogEntry stop = Assert.Single(rig.Game.LogEntries, e => e.Text.Contains(" was stopped: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, stop.Level);
        Assert.True(stop.Text.Contains("Lua script " + named, StringComparison.Ordinal), stop.Text);
        Assert.Null(host.GetLuaEnv());
        Assert.Equal(live, LuaVm.LiveCount);
        Assert.Equal(frame + 5, Engine.Timing.Time.FrameCount);
        // With the machine closed, running text or reloading a module must neither throw nor add a
        // second stop entry.
        host.SafeDoString("x = 1", true);
        host.ReloadScript(LumoManagerMain.gameMainScriptName);
        Assert.Single(rig.Game.LogEntries, e => e.Text.Contains(" was stopped: ", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> MissingModules => new()
    {
        { nameof(LumoManagerMain), "a/b.lua.txt" },
        { nameof(LumoManager), "a/b.lua.txt" },
    };

    [Theory]
    [MemberData(nameof(MissingModules))]
    public void AModuleNoLoaderFindsIsWrittenWithItsLastPath(string host, string path)
    {
        using var rig = new ScriptRig();
        string module = "a.b";

        // The loader rewrites its ref argument: a.b goes in and a/b.lua.txt comes out, even though
        // nothing is found and null is returned. Both hosts must agree on this.
        byte[]? found = host == nameof(LumoManagerMain) ? LumoManagerMain.CustomLoader(ref module) : LumoManager.CustomLoader(ref module);

        Assert.Null(found);
        Assert.Equal(path, module);
        Assert.True(rig.Game.LogContains("Load lua script error with all paths:" + path, LogLevel.Error));
    }

    [Fact]
    public void EveryFrameTicksTheMachineAndEveryHundredthFrameCollectsItFully()
    {
        using var rig = new ScriptRig();
        LumoManagerMain.Instance!.Startup();
        LuaVm vm = ScriptRig.Main;
        var collectedAt = new List<int>();

        for (int i = 0; i < 250; i++)
        {
            // Both counters are read just before the step, so that the changes can be pinned to
            // this one frame.
            int ticks = vm.Ticks;
            int collections = vm.FullCollections;
            rig.Game.Step();
            Assert.Equal(ticks + 1, vm.Ticks);
            if (vm.FullCollections != collections)
            {
                Assert.Equal(collections + 1, vm.FullCollections);
                collectedAt.Add(Engine.Timing.Time.FrameCount);
            }
        }

        // How many collections fall into 250 frames depends on where the frame count stood:
        // starting at frame 1 meets 100 and 200, starting at 60 meets 100, 200 and 300. The gap
        // between neighbours is what must be exactly 100.
        Assert.InRange(collectedAt.Count, 2, 3);
        Assert.All(collectedAt.Zip(collectedAt.Skip(1)), pair => Assert.Equal(100, pair.Second - pair.First));
    }

    [Fact]
    public void RestartBuildsANewMachineThatRunsTheEntryModulesAgainAndTheOldOneIsGone()
    {
        using var rig = new ScriptRig(CountingCommonMain);
        LumoManagerMain host = LumoManagerMain.Instance!;
        LuaVm first = ScriptRig.Main;
        // A global that lives in the first machine alone; finding it after the restart would mean
        // that state was carried over.
        host.SafeDoString("kept = 1", true);
        int live = LuaVm.LiveCount;

        host.Restart();
        rig.Game.Step(2);

        Assert.True(first.IsDisposed);
        Assert.NotSame(first, ScriptRig.Main);
        // The count was taken while the first machine was alive, so equality means one was closed
        // for the one that was built.
        Assert.Equal(live, LuaVm.LiveCount);
        Assert.Null(ScriptRig.Eval("kept"));
        // Startup is not called in this test, so Restart itself must run the entry modules, and
        // once only. The two steps then give two frames.
        Assert.Equal(1L, ScriptRig.Eval("GameMain.started"));
        Assert.Equal(2L, ScriptRig.Eval("frames"));
    }
}
