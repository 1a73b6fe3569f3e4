using Engine.Logging;
using Engine.Resources;
using PetHouse.Scripting;
using PetHouse.Tests.Content;

namespace PetHouse.Tests.Scripting;

/// <summary>A headless game whose packed resources hold the main host's entry modules, and helpers to read the machine.</summary>
internal sealed class ScriptRig : IDisposable
{
    public const string DefaultGameMain = """
        GameMain = { scenes = {}, started = 0 }
        function GameMain.Start() GameMain.started = GameMain.started + 1 end
        function GameMain.OnLevelWasLoaded(name) GameMain.scenes[#GameMain.scenes + 1] = name end
        """;

    public ScriptRig(string commonMain = "", string gameMain = DefaultGameMain)
    {
        Content = new ContentGame();
        Packed("CommonMain", commonMain);
        Packed("GameMain", gameMain);
        PackedResources.Register(LumoManagerMain.LuaEnvStarterName, static () => Engine.Core.SceneObject.CreateDetached(LumoManagerMain.LuaEnvStarterName));
    }

    public ContentGame Content { get; }

    public Engine.Testing.EngineHarness Game => Content.Game;

    public static LuaVm Main => LumoManagerMain.Instance!.GetLuaEnv() ?? throw new InvalidOperationException("the main host has no machine");

    /// <summary>A packed framework script: module <paramref name="module"/> of the main host.</summary>
    public static void Packed(string module, string source) =>
        PackedResources.Register("LuaScripts/" + module + ".lua", () => new TextAsset(source, module));

    /// <summary>The value of a Lua expression in the main host's machine.</summary>
    public static object? Eval(string expression) => Main.DoString("return " + expression, "test").FirstOrDefault();

    public void Dispose()
    {
        Log.Enabled = true;
        Content.Dispose();
    }
}
