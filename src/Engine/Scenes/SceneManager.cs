using Engine.Hosting;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>Scene loading by name or build number, the active scene and the load notifications.</summary>
public static class SceneManager
{
    private static SceneSystem System => EngineRuntime.Current.Scenes;

    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => System.SceneLoaded += value;
        remove => System.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => System.SceneUnloaded += value;
        remove => System.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene> ActiveSceneChanged
    {
        add => System.ActiveSceneChanged += value;
        remove => System.ActiveSceneChanged -= value;
    }

    /// <summary>Registers a scene; the builder creates its objects and components.</summary>
    public static void Register(string name, int buildIndex, Action<Scene> build) =>
        System.Register(new SceneDefinition(name, buildIndex, build));

    public static Scene ActiveScene => System.Active;

    public static int SceneCount => System.Loaded.Count;

    public static Scene GetSceneAt(int index) => System.Loaded[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene scene in System.Loaded)
        {
            if (scene.Name == name)
            {
                return scene;
            }
        }

        return null;
    }

    public static bool SetActiveScene(Scene scene) => System.SetActive(scene);

    /// <summary>True when the build's scene list has a scene of this name.</summary>
    public static bool CanLoad(string name) => System.CanLoad(name);

    public static string? SceneNameOf(int buildIndex) => System.Definition(buildIndex)?.Name;

    /// <summary>Has what the scene of <paramref name="buildIndex"/> can make ahead made now (see <see cref="SceneDefinition.Ahead"/>).</summary>
    public static void PrepareAhead(int buildIndex) => System.Definition(buildIndex)?.Ahead?.Invoke();

    /// <summary>Loads at the end of this frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        System.RequestLoad(System.Definition(name), name, mode);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        System.RequestLoad(System.Definition(buildIndex), $"#{buildIndex}", mode);

    public static SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        System.RequestLoad(System.Definition(name), name, mode);

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        System.RequestLoad(System.Definition(buildIndex), $"#{buildIndex}", mode);

    public static AsyncOperation UnloadSceneAsync(Scene scene) => System.RequestUnload(scene);

    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        Scene? scene = GetSceneByName(name);
        return scene is null ? null : System.RequestUnload(scene);
    }
}
