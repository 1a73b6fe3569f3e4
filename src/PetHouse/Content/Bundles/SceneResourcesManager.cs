/*
 * Starts a scene load from an asset bundle, from the build's scene list, or from the first and
 * then the second, as the current LoadPattern says. The overload with the out parameter does the
 * work; the other two wrap it, one dropping the operation, the other the callback and the result.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;

namespace PetHouse.Content.Bundles;

/// <summary>Scene loads by name through a bundle manager or the build's scene list, as the load pattern allows.</summary>
public static class SceneResourcesManager
{
    public const string MAIN_APP_SCENE_PREFIX = "MainApp_";

    /// <summary>
    /// Registers a reset to the default pattern, because a static property would otherwise keep
    /// whatever was set last.
    /// </summary>
    static SceneResourcesManager() => StaticState.Register(static () => LoadPattern = new DefaultLoadPattern());

    public static ILoadPattern LoadPattern { get; set; } = new DefaultLoadPattern();

    public static bool LoadSceneAsync(out SceneLoadOperation? operation, string scene, Action<string>? callback, LoadSceneMode mode)
    {
        operation = null;
        LoadPatternEnum pattern = LoadPattern.SceneLoadPatternEnum;
        if (pattern is LoadPatternEnum.AssetBundle or LoadPatternEnum.All)
        {
            // The prefix may stand anywhere in the name, not only at its start. A manager without
            // an instance yields null, which counts as no bundle load.
            SceneLoadOperation? fromBundle = scene.Contains(MAIN_APP_SCENE_PREFIX, StringComparison.Ordinal)
                ? AssetBundleManager.Instance?.LoadSceneAsync(scene, mode)
                : AssetBundleSubGameManager.Instance?.LoadSceneAsync(scene, mode);
            if (fromBundle is not null)
            {
                operation = fromBundle;
                CoroutineExecutor.Create(fromBundle, () => callback?.Invoke(scene));
                return true;
            }
        }

        // Under All this is reached only when no bundle load began; under AssetBundle alone the
        // method ends in the final false.
        if (pattern is LoadPatternEnum.Original or LoadPatternEnum.All)
        {
            if (!SceneManager.CanLoad(scene))
            {
                Log.Error("Editor Mode.Loading Scene Fail:" + scene + ".Please Add the scene in building setting");
                return false;
            }

            SceneLoadOperation? fromBuild = SceneManager.LoadSceneAsync(scene, mode);
            if (fromBuild is null)
            {
                return false;
            }

            operation = fromBuild;
            CoroutineExecutor.Create(fromBuild, () => callback?.Invoke(scene));
            return true;
        }

        return false;
    }

    public static bool LoadSceneAsync(string scene, Action<string>? callback, LoadSceneMode mode) => LoadSceneAsync(out _, scene, callback, mode);

    public static SceneLoadOperation? LoadSceneAsync(string scene, LoadSceneMode mode)
    {
        // The result can be ignored because operation is null on each path that returns false.
        LoadSceneAsync(out SceneLoadOperation? operation, scene, null, mode);
        return operation;
    }

    public static void GenerateSceneObject(string scene)
    {
    }
}
