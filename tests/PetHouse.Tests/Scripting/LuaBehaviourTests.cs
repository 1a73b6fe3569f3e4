/*
 * Runs small Lua classes on scene objects and checks what reaches them and what they can reach.
 * Scripted builds an object, gives it its source and injections while it is inactive, and then
 * activates it. Scripts report through two globals of the main machine: "events", which Events
 * joins into one string, and "results", which is read with ScriptRig.Eval. Main-app objects use
 * LuaBehaviourMain and the machine of LumoManagerMain, while the relay test starts LumoManager for
 * LuaBehaviour. Many expected values are whole event strings, so the order of the calls in a test
 * matters.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

/// <summary>Scripted objects of the main app: their class tables, injections, life events, relays and errors.</summary>
public sealed class LuaBehaviourTests : IDisposable
{
    // Each instance writes its life events into the global "events" list.
    private const string Recorder = """
        local C = {}
        C.__index = C
        function C.New() return setmetatable({}, C) end
        local function note(self, what) events[#events + 1] = this:GetName() .. ":" .. what end
        function C:Awake() note(self, "Awake") end
        function C:Start() note(self, "Start") end
        function C:OnEnable() note(self, "OnEnable") end
        function C:OnDisable() note(self, "OnDisable") end
        function C:OnDestroy() note(self, "OnDestroy") end
        function C:Jump() note(self, "Jump") end
        return C
        """;

    private readonly ScriptRig rig = new(commonMain: "events, results = {}, {}");

    /// <summary>
    /// The main machine has to be running before a test creates a scripted object.
    /// </summary>
    public LuaBehaviourTests() => LumoManagerMain.Instance!.Startup();

    public void Dispose() => rig.Dispose();

    private static LuaBehaviourMain Scripted(string name, string source, params Injection[] injections) => Scripted<LuaBehaviourMain>(name, source, injections);

    /// <summary>
    /// The object is inactive while the component is added, because Awake needs the script and the
    /// injections. SetActive(true) then runs Awake and OnEnable at once, before the method returns;
    /// Start waits for the next step.
    /// </summary>
    private static T Scripted<T>(string name, string source, params Injection[] injections) where T : LuaBehaviourBase, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        T behaviour = o.AddComponent<T>();
        behaviour.luaScript = new TextAsset(source, name + ".lua");
        behaviour.injections = injections;
        o.SetActive(true);
        return behaviour;
    }

    private static string Events() => (string)ScriptRig.Eval("table.concat(events, ' ')")!;

    [Fact]
    public void LifeEventsReachTheInstanceInOrderAndDestructionCallsDeleteThenOnDestroy()
    {
        // Only Cat gets a Delete function, so Dog shows that a class without one goes straight to
        // OnDestroy. Replace returns the source unchanged when the text does not match exactly, so
        // edits to Recorder must be repeated in these calls.
        LuaBehaviourMain cat = Scripted("Cat", Recorder.Replace("function C:Jump()", "function C:Delete() note(self, \"Delete\") end\nfunction C:Jump()", StringComparison.Ordinal));
        LuaBehaviourMain dog = Scripted("Dog", Recorder);
        rig.Game.Step();
        cat.AnimationCallback("Jump");
        // A name the class does not have is passed over and adds nothing to the event list.
        cat.AnimationCallback("NoSuchFunction");
        // Cat is switched off before it is destroyed and so gets OnDisable once, here. Dog is
        // destroyed while active and gets OnDisable as part of its destruction.
        cat.SceneObject.SetActive(false);
        SceneObject.Destroy(cat.SceneObject);
        SceneObject.Destroy(dog.SceneObject);
        rig.Game.Step();

        Assert.Equal(
            "Cat:Awake Cat:OnEnable Dog:Awake Dog:OnEnable Cat:Start Dog:Start Cat:Jump Cat:OnDisable Cat:Delete Cat:OnDestroy Dog:OnDisable Dog:OnDestroy",
            Events());
    }

    [Fact]
    public void ARunawayEventReachedThroughAnotherScriptCallStopsTheMachineAndTheSceneGoesOn()
    {
        LuaLimits.Current = new LuaLimits { InstructionsPerCall = 2_000_000 };
        // The machine is made anew so that it runs under the lowered limit.
        LumoManagerMain.Instance!.Restart();
        // Jump switches its own object off, which calls OnDisable while Jump is still running. The
        // endless loop is therefore hit in a nested script call, and the stop has to end the outer
        // one as well.
        LuaBehaviourMain cat = Scripted("Cat", Recorder
            .Replace("function C:OnDisable() note(self, \"OnDisable\") end", "function C:OnDisable() while true do end end", StringComparison.Ordinal)
            .Replace("function C:Jump() note(self, \"Jump\") end", "function C:Jump() this:SetActive(false) note(self, \"after\") end", StringComparison.Ordinal));
        LuaBehaviourMain dog = Scripted("Dog", Recorder);
        rig.Game.Step();

        cat.AnimationCallback("Jump");

        Assert.Null(LumoManagerMain.Instance.GetLuaEnv());
        Assert.True(rig.Game.LogContains("Lua script Cat.lua:", LogLevel.Error));
        // The object is inactive although its OnDisable was cut off, so the engine's side of the
        // switch was completed.
        Assert.False(cat.SceneObject.ActiveSelf);
        // From here on there is no machine, and callbacks and destruction must still pass without
        // throwing.
        dog.AnimationCallback("Jump");
        SceneObject.Destroy(dog.SceneObject);
        SceneObject.Destroy(cat.SceneObject);
        rig.Game.Step(3);
        Assert.False(EngineObject.IsAlive(dog.SceneObject));
    }

    [Fact]
    public void AnErrorInOneObjectsLifeEventIsWrittenWithItsNameAndTheOtherObjectsGoOn()
    {
        Scripted("Broken", Recorder.Replace("function C:Start() note(self, \"Start\") end", "function C:Start() error(\"start broke\") end", StringComparison.Ordinal));
        Scripted("Fine", Recorder);
        Scripted("Empty", "return nil");
        Scripted("NotAClass", "return 42");
        // This class wakes normally but calls os.exit; "os" is not there for scripts, so the call
        // becomes an ordinary Lua error that names it.
        Scripted("Escaping", "local C = {} function C.New() return setmetatable({}, { __index = C }) end function C:Awake() os.exit(1) end return C");
        rig.Game.Step(2);

        // Broken has no Start entry because its function raises the error instead of noting the
        // event, and Fine's Start still follows. The other three scripts do not write to the list.
        Assert.Equal("Broken:Awake Broken:OnEnable Fine:Awake Fine:OnEnable Fine:Start", Events());
        Assert.Contains(rig.Game.LogEntries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Lua error in Broken", StringComparison.Ordinal) && e.Text.Contains("start broke", StringComparison.Ordinal));
        Assert.True(rig.Game.LogContains("Not table returned! :Empty  ->  Empty.lua", LogLevel.Error));
        Assert.True(rig.Game.LogContains("Lua script of NotAClass did not start", LogLevel.Error));
        Assert.Contains(rig.Game.LogEntries, e => e.Text.StartsWith("Lua error in Escaping", StringComparison.Ordinal) && e.Text.Contains("'os'", StringComparison.Ordinal));
    }

    [Fact]
    public void InjectionsArePublishedTheScenesWinOnASharedNameAndOneNamedLikeAGlobalHidesItOnlyInsideTheScript()
    {
        var shared = new SceneObject("Shared").AddComponent<SceneInjections>();
        // The name "speed" is given twice, 2.5 here and 1 on the object itself; the script must
        // see 2.5.
        shared.variables.Add(new Injection { name = "speed", valueType = PetHouse.Scripting.ValueType.FloatValue, floatValue = 2.5f });
        var target = new SceneObject("Target");
        // Built by hand because sceneInjections, which Scripted does not set, must also be in
        // place before activation.
        var o = new SceneObject("Reader");
        o.SetActive(false);
        LuaBehaviourMain reader = o.AddComponent<LuaBehaviourMain>();
        reader.sceneInjections = shared;
        reader.injections =
        [
            new Injection { name = "speed", valueType = PetHouse.Scripting.ValueType.FloatValue, floatValue = 1f },
            new Injection { name = "print", valueType = PetHouse.Scripting.ValueType.StringValue, strValue = "not a function" },
            new Injection { name = "goal", valueType = PetHouse.Scripting.ValueType.ObjectValue, objValue = target },
            new Injection { name = "where", valueType = PetHouse.Scripting.ValueType.Vector2Value, vec2Value = new System.Numerics.Vector2(3f, -4f) },
        ];
        reader.luaScript = new TextAsset("""
            local C = {}
            function C.New() return setmetatable({}, { __index = C }) end
            function C:Awake()
                results.seen = { speed = speed.floatValue, print = print.strValue, goal = goal.objValue:GetName(), x = where.vec2Value.x, y = where.vec2Value.y, mine = self.this:GetName() }
            end
            return C
            """, "Reader.lua");
        o.SetActive(true);

        // An injected name holds the whole Injection, so the script picks the field that fits its
        // type, here speed.floatValue.
        Assert.Equal(2.5, ScriptRig.Eval("results.seen.speed"));
        Assert.Equal("not a function", ScriptRig.Eval("results.seen.print"));
        Assert.Equal("Target", ScriptRig.Eval("results.seen.goal"));
        Assert.Equal(-4.0, ScriptRig.Eval("results.seen.y"));
        Assert.Equal("Reader", ScriptRig.Eval("results.seen.mine"));
        // Evaluated outside the script, where "print" is still Lua's own function.
        Assert.Equal("function", ScriptRig.Eval("type(print)"));
    }

    [Fact]
    public void TheObjectHandleOffersItsFewMethodsAndNoWayIntoDotNet()
    {
        // In a table constructor a named field keeps just the first result of pcall, so these
        // fields hold true or false for success. The bad position passes NaN and a string to
        // SetPosition.
        Scripted("Mover", """
            local C = {}
            function C.New() return setmetatable({}, { __index = C }) end
            function C:Awake()
                this:SetPosition(3, 4)
                local x, y = this:GetPosition()
                results.probe = {
                    x = x, y = y,
                    getType = pcall(function() return this:GetType() end),
                    meta = getmetatable(this),
                    forged = pcall(function() return setmetatable({}, getmetatable(this)):GetName() end),
                    badPos = pcall(function() this:SetPosition(0/0, "x") end),
                }
            end
            return C
            """);

        Assert.Equal(3.0, ScriptRig.Eval("results.probe.x"));
        Assert.Equal(4.0, ScriptRig.Eval("results.probe.y"));
        Assert.Equal(false, ScriptRig.Eval("results.probe.getType"));
        // getmetatable gives false instead of the real table, and setmetatable refuses false,
        // which is why the forged handle fails as well.
        Assert.Equal(false, ScriptRig.Eval("results.probe.meta"));
        Assert.Equal(false, ScriptRig.Eval("results.probe.forged"));
        // X is still 3, so the bad SetPosition call changed nothing.
        Assert.Equal(3f, SceneObject.Find("Mover")!.Transform.LocalPosition.X);
    }

    [Fact]
    public void ASubGameTableWithOnlyOneContactFunctionGetsExactlyItsRelay()
    {
        LumoManager.Instance!.Startup();
        // New returns a table with a single contact function, so one relay component is expected;
        // Recorder has no contact functions and gets none.
        LuaBehaviour stay = Scripted<LuaBehaviour>("Stay", "local C = {} function C.New() return { OnTriggerStay2D = function() end } end return C");
        LuaBehaviour none = Scripted<LuaBehaviour>("None", Recorder);

        Assert.Single(stay.SceneObject.Components.OfType<LuaBehaviourMessageBase>());
        Assert.NotNull(stay.SceneObject.GetComponent<LuaTriggerBehaviour2D>());
        Assert.Empty(none.SceneObject.Components.OfType<LuaBehaviourMessageBase>());
    }

    [Fact]
    public void SetScriptWithABadPathWritesThePathLeavesTheObjectUnstartedAndAGoodPathThenStartsItOnce()
    {
        // The registered name has the Assets/MainApp/ prefix and no .txt ending, while SetScript
        // is given "Scripts/Good.lua.txt"; the lookup has to bridge the two.
        PackedResources.Register("Assets/MainApp/Scripts/Good.lua", () => new TextAsset(Recorder, "Good.lua"));
        LuaBehaviourMain late = new SceneObject("Late").AddComponent<LuaBehaviourMain>();

        late.SetScript("Scripts/Missing.lua.txt");
        Assert.True(rig.Game.LogContains("your script path is error!please check filepath : Scripts/Missing.lua.txt", LogLevel.Error));
        // A failed path leaves no table behind, which is what lets the next SetScript succeed.
        Assert.Null(late.GetTable());

        late.SetScript("Scripts/Good.lua.txt");
        // The repeated call is refused with an error in the log, so Awake and Start are each noted
        // once.
        late.SetScript("Scripts/Good.lua.txt");
        rig.Game.Step(2);

        // There is no OnEnable entry: the object was already active when its script arrived.
        Assert.Equal("Late:Awake Late:Start", Events());
        Assert.True(rig.Game.LogContains("the script was setup!Don't set again", LogLevel.Error));
    }
}
