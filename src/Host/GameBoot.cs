using Engine.Hosting;
using SceneData;
using SceneData.Launch;

namespace Host;

/// <summary>What the host starts: registers the game's scenes and loads the launch scene.</summary>
public static class GameBoot
{
    public static void Boot(EngineRuntime runtime)
    {
        GameScenes.Register(runtime);
        runtime.LoadSceneNow(LaunchScene.Name);
    }
}
