/*
 * Runs small Lua scripts that register with the frame module and checks that one failing Tick does
 * not stop the others. The constructor registers the two startup scripts, builds an empty scene
 * and starts the Lua manager, in that order. Each ticking object counts its own frames in the
 * global Lua table ticks, which the test reads back through the same Lua environment.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using PetHouse.Scripting;
using Xunit;

namespace SceneData.Tests.SubGames;

/// <summary>The framework's "frame" module, which sub-games require for their objects' frame calls.</summary>
public sealed class LuaFrameTests : IDisposable
{
    /// <summary>
    /// The error is raised before the counter is written, so a broken object never gets an entry in
    /// ticks.
    /// </summary>
    private const string Ticker = """
        local C = {}
        C.__index = C
        function C.New() return setmetatable({ ticks = 0 }, C) end
        function C:Start() Frame.Add(self) end
        function C:Tick(dt)
            if broken.intValue == 1 then error("tick broke") end
            self.ticks = self.ticks + 1
            ticks[this:GetName()] = self.ticks
        end
        function C:OnDestroy() Frame.Remove(self) end
        return C
        """;

    private readonly GameRun game = new();

    public LuaFrameTests()
    {
        // CommonMain creates the global ticks table that each Ticker writes to, so it must be
        // registered before Startup.
        PackedResources.Register("LuaScripts/CommonMain.lua", static () => new TextAsset("ticks = {} require('frame')", "CommonMain"));
        PackedResources.Register("LuaScripts/GameMain.lua", static () => new TextAsset("GameMain = {} function GameMain.Start() end", "GameMain"));
        game.Harness.BuildScene("Frames", _ => { });
        LumoManagerMain.Instance!.Startup();
    }

    public void Dispose() => game.Dispose();

    private static SceneObject Ticking(string name, bool broken)
    {
        var o = new SceneObject(name);
        // The object stays inactive until the script and its injection are set, so that both are
        // in place when activation starts the component.
        o.SetActive(false);
        LuaBehaviourMain script = o.AddComponent<LuaBehaviourMain>();
        script.luaScript = new TextAsset(Ticker, "Ticker.lua");
        script.injections = [new Injection { name = "broken", valueType = PetHouse.Scripting.ValueType.IntValue, intValue = broken ? 1 : 0 }];
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// A name with no entry yields nil, which arrives here as null.
    /// </summary>
    private static object? Ticks(string name) => LumoManagerMain.Instance!.GetLuaEnv()!.DoString("return ticks." + name, "test")[0];

    [Fact]
    public void AnObjectWhoseFrameCallFailsIsLoggedEveryFrameAndTheOthersKeepTicking()
    {
        Ticking("Before", broken: false);
        // The broken object is added between the two others, so After shows that the frame's calls
        // go on past the failure.
        Ticking("Broken", broken: true);
        SceneObject after = Ticking("After", broken: false);
        game.Step(5);

        long ticked = (long)Ticks("Before")!;
        Assert.InRange(ticked, 5L, 6L);
        Assert.Equal(ticked, Ticks("After"));
        Assert.Null(Ticks("Broken"));
        // One error per tick, so five ticks need five errors: a failing object stays registered
        // and is called again each frame.
        Assert.Equal(ticked, game.Harness.LogEntries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("LUA: Tick of Broken failed:", StringComparison.Ordinal) && e.Text.Contains("tick broke", StringComparison.Ordinal)));
        Assert.False(game.Harness.LogContains("luaUpdate err : "));

        // An object that leaves stops ticking; the rest go on.
        SceneObject.Destroy(after);
        // These frames let the removal take effect before the count is sampled; the next three
        // must leave it unchanged.
        game.Step(2);
        object? last = Ticks("After");
        long before = (long)Ticks("Before")!;
        game.Step(3);
        Assert.Equal(last, Ticks("After"));
        Assert.Equal(before + 3, Ticks("Before"));
    }
}
