using Engine.Hosting;
using PetHouse.Game.House;
using SceneData.Content;
using SceneData.Dressup;
using SceneData.House;
using SceneData.House.Toys;
using SceneData.Launch;
using SceneData.Minigames;
using SceneData.Minigames.Football;
using SceneData.Minigames.Prototypes;
using SceneData.Minigames.Sequence;

namespace SceneData;

/// <summary>Registers the game's scenes by name and build number, and every packed resource they load.</summary>
public static class GameScenes
{
    /// <summary>Registers everything once per runtime: a host may register early, before its boot does.</summary>
    public static void Register(EngineRuntime runtime)
    {
        RegisterForLaunch(runtime);
        RegisterTemplates(runtime);
    }

    /// <summary>
    /// The scenes, the packed content and its sounds: what the launch scene loads. The templates of
    /// the later scenes (<see cref="RegisterTemplates"/>) may follow once its first frame is out.
    /// </summary>
    public static void RegisterForLaunch(EngineRuntime runtime)
    {
        if (!First<Registered>(runtime))
        {
            return;
        }

        SceneNames.Define();
        PackedContent.Register();

        // A host writes a new install's pack on a worker from its start (the templates are
        // registered and the first scene is built meanwhile); the first look into the folder waits for it.
        runtime.WritingStreamingAssets(ShippedPack.Shipping(runtime.Options.Folders));
        runtime.RegisterScene(LaunchScene.Name, (int)Scenes.QuoxabeeIntro, LaunchScene.Build);
        runtime.RegisterScene(HouseScene.Name, (int)Scenes.Game, HouseScene.Build);
        foreach (MinigameScene game in MinigameScenes.All)
        {
            runtime.RegisterScene(game.Name, (int)game.Game.Scene, game.Build, game.Ahead);
        }

        runtime.RegisterScene(DressScene.Name, (int)Scenes.Vorlix, DressScene.Build);

        // No game entry opens these (no build number); the host's --scene option starts them.
        runtime.RegisterScene(SequenceScene.Name, -1, SequenceScene.Build);
        runtime.RegisterScene(MountainRunnerScene.Name, -1, MountainRunnerScene.Build);
        runtime.RegisterScene(SpaceShooterScene.Name, -1, SpaceShooterScene.Build);
        runtime.RegisterScene(SubGames.ContainerScene.Name, -1, SubGames.ContainerScene.Build);
        runtime.RegisterScene(Promotion.PromotionScene.Name, -1, Promotion.PromotionScene.Build);

        // The developers' test stage: the in-game console opens it once the developer switch is on.
        runtime.RegisterScene(DevTools.DevTestScene.Name, -1, DevTools.DevTestScene.Build);

        // The framework's transition screen, for scenes and scripts that go through LoadingSceneScript.Load.
        runtime.RegisterScene(LoadingScene.Name, -1, LoadingScene.Build);
    }

    /// <summary>
    /// The templates the house, the dress-up, the minigames and the promotions build from (and the
    /// house character's art, painted ahead), after the packed content so that theirs win a shared
    /// path. The launch scene uses none of them.
    /// </summary>
    public static void RegisterTemplates(EngineRuntime runtime)
    {
        if (!First<TemplatesRegistered>(runtime))
        {
            return;
        }

        // Under the packed content, whichever part was asked for first.
        RegisterForLaunch(runtime);
        HouseTemplates.Register();
        HouseMachine.Register();
        HouseNpc.Register();
        PopupTemplates.Register();
        DressScene.Register();
        FootballLevels.Register();
        SubGames.ContainerScene.Register();
        Promotion.InterstitialTemplates.Register();
        Promotion.MoreGamesTemplates.Register();
        Promotion.PartnerTemplates.Register();
    }

    // True the first time this runtime asks for T.
    private static bool First<T>(EngineRuntime runtime)
        where T : class, new()
    {
        bool first = false;
        runtime.GetService(_ =>
        {
            first = true;
            return new T();
        });
        return first;
    }

    private sealed class Registered;

    private sealed class TemplatesRegistered;
}
