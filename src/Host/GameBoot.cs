using Engine.Hosting;

namespace Host;

/// <summary>What the host starts: registers the game's scenes and loads the first one.</summary>
public static class GameBoot
{
    public static void Boot(EngineRuntime runtime)
    {
        // The game's scene data registers here once it exists; until then an empty scene runs.
        runtime.RegisterScene("Empty", -1, _ => { });
        runtime.LoadSceneNow("Empty");
    }
}
