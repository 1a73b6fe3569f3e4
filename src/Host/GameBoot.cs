using Engine.Hosting;
using Engine.Logging;
using SceneData;
using SceneData.Launch;

namespace Host;

/// <summary>What the host starts: registers the game's scenes and loads the launch scene, or the scene --scene names.</summary>
public static class GameBoot
{
    public static void Boot(EngineRuntime runtime) => Boot(runtime, null);

    /// <summary>The boot that starts in <paramref name="scene"/> (null: the launch scene, as the game starts).</summary>
    public static Action<EngineRuntime> StartingIn(string? scene) => runtime => Boot(runtime, scene);

    private static void Boot(EngineRuntime runtime, string? scene)
    {
        if (scene is null)
        {
            // The launch scene uses none of the later scenes' templates: they are registered at the
            // start of the second frame, once the first picture is out.
            GameScenes.RegisterForLaunch(runtime);
            MainThread.Post(() => MainThread.Post(() => GameScenes.RegisterTemplates(runtime)));
        }
        else
        {
            GameScenes.Register(runtime);
        }

        LoadFirstScene(runtime, scene);

        // The first scene has looked into the new install's pack by now; a pack that could not be
        // written fails the start.
        _ = runtime.StreamingAssetsPath;
    }

    private static void LoadFirstScene(EngineRuntime runtime, string? scene)
    {
        if (scene is not null)
        {
            try
            {
                runtime.LoadSceneNow(scene);
                return;
            }
            catch (ArgumentException)
            {
                Log.Error($"There is no scene called '{scene}'; starting in the launch scene");
            }
        }

        runtime.LoadSceneNow(LaunchScene.Name);
    }
}
