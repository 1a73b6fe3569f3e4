using Engine.Core;
using PetHouse.CommonUI.Screens;

namespace SceneData.Launch;

/// <summary>Starts the launch screen's dot cycling on its "Loading..." label; the screen itself never does.</summary>
public class LoadingTextStarter : Behaviour
{
    public LaunchSceneScript? screen;

    protected override void Start()
    {
        if (screen != null)
        {
            screen.StartRoutine(screen.UpdateText());
        }
    }
}
