using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;

namespace PetHouse.Scripting;

/// <summary>
/// Leaves the running sub-game for a scene of the main app. Once that scene has replaced the
/// sub-game's (whose scripts ran their last life events), the sub-game's machine is disposed.
/// </summary>
public sealed class SubGameExit : Behaviour
{
    public string returnScene = string.Empty;

    private static bool leaving;

    static SubGameExit() => StaticState.Register(static () => leaving = false);

    /// <summary>The button's call.</summary>
    public void Leave()
    {
        if (leaving || string.IsNullOrEmpty(returnScene))
        {
            return;
        }

        leaving = true;
        SceneManager.SceneLoaded += Returned;
        SceneManager.LoadScene(returnScene);
    }

    private static void Returned(Scene scene, LoadSceneMode mode)
    {
        SceneManager.SceneLoaded -= Returned;
        leaving = false;
        if (LumoManager.Current is { } host)
        {
            host.QuitGame();
            host.DestroySelf();
        }
    }
}
