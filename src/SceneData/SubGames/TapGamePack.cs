using PetHouse.Content.Packing;

namespace SceneData.SubGames;

/// <summary>
/// The sample sub-game as a content pack: its scripts (the entry modules and the balloon's
/// behaviour) and its scene, in two bundles. The content stand-in serves it; a container fetches it.
/// </summary>
public static class TapGamePack
{
    public const string Name = "tapgame";
    public const uint Version = 1;
    public const string BalloonScript = "Scripts/Balloon.lua.txt";

    public const string CommonMain = """
        -- Frame functions come from the framework's frame module.
        require("frame")
        """;

    public const string GameMain = """
        GameMain = { scenes = {} }
        function GameMain.Start() print("tap game started") end
        function GameMain.OnLevelWasLoaded(name) GameMain.scenes[#GameMain.scenes + 1] = name end
        function GameMain.OnApplicationQuit() end
        """;

    /// <summary>A balloon that drifts in a loop; each tap on it counts and shows on the counter.</summary>
    public const string Balloon = """
        local Balloon = {}
        Balloon.__index = Balloon

        function Balloon.New() return setmetatable({ taps = 0, time = 0 }, Balloon) end

        function Balloon:Awake()
            self.counter = this:GetParent():Find(counter.strValue)
            self.speed = speed.floatValue
            self.span = span.vec2Value
        end

        function Balloon:Start()
            Frame.Add(self)
            self:Show()
        end

        function Balloon:Tick(dt)
            self.time = self.time + dt
            local t = self.time * self.speed
            this:SetPosition(math.sin(t) * self.span.x, math.sin(t * 2) * self.span.y)
        end

        function Balloon:OnTap()
            self.taps = self.taps + 1
            self:Show()
        end

        function Balloon:Show()
            if self.counter then self.counter:SetText(self.taps) end
        end

        function Balloon:OnDestroy() Frame.Remove(self) end

        return Balloon
        """;

    /// <summary>Puts the pack's bundles into <paramref name="builder"/>.</summary>
    public static PackBuilder Fill(PackBuilder builder) => builder
        .AddBundle(Name + "/scripts", b => b
            .Text(ScriptPath("LuaScripts/CommonMain.lua.txt"), CommonMain)
            .Text(ScriptPath("LuaScripts/GameMain.lua.txt"), GameMain)
            .Text(ScriptPath(BalloonScript), Balloon))
        .AddBundle(Name + "/scene", b => b.Scene(TapGameScene.Name, ScriptPath("Scenes/" + TapGameScene.Name + ".unity")), compressed: true);

    /// <summary>Writes the pack into <paramref name="folder"/>.</summary>
    public static void Write(string folder) => Fill(new PackBuilder { Version = Version }).Write(folder);

    private static string ScriptPath(string path) => "Assets/Game/" + Name + "/" + path;
}
