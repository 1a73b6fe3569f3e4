using System.Numerics;
using Engine.Bundles;
using Engine.Core;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Scripting;
using SceneData.Art;

namespace SceneData.SubGames;

/// <summary>
/// The launch scene of the app run as a container of sub-games: it carries the container
/// launcher, which brings the framework up and then makes the main app's launch object, here a
/// menu with the sample sub-game's entry. No house entry opens it; the host's --scene option does.
/// </summary>
public static class ContainerScene
{
    public const string Name = "Container";
    public const string LauncherName = "GameLaunch";
    public const string MenuName = "ContainerMenu";
    public const string EntryName = "TapGameEntry";

    /// <summary>Where the main app's launch object is found among the packed resources.</summary>
    public const string LaunchTemplatePath = "Assets/MainApp/Prefabs/GameLaunch";

    public static void Register()
    {
        LuaFramework.Register();
        BundleBuilders.RegisterScene(TapGameScene.Name, TapGameScene.Build);
        PackedResources.Register(EngynGameLauncher.ApplicationTemplate, static () =>
        {
            SceneObject app = SceneObject.CreateDetached(QVApplication.ObjectName);
            app.AddComponent<QVApplication>();
            return app;
        });
        PackedResources.Register(LumoManager.LuaEnvStarterName, static () => SceneObject.CreateDetached(LumoManager.LuaEnvStarterName));
        PackedResources.Register(LaunchTemplatePath, Menu);
    }

    public static void Build(Scene scene)
    {
        TapGameScene.ScreenBasics(Palette.Mint);
        new SceneObject(LauncherName).AddComponent<GameLaunch>();
    }

    // The container's menu: the sample sub-game's picture and its play button.
    private static SceneObject Menu()
    {
        Canvas canvas = Ui.ScreenCanvas(MenuName, detached: true);
        SceneObject root = canvas.SceneObject;
        Ui.Drawn(Ui.Centred("Sun", root, new Vector2(-420f, 200f), new Vector2(200f, 200f)), Props.Effect("Stars", Palette.Gold, 200)).RaycastTarget = false;
        Ui.Drawn(Ui.Centred("Cloud", root, new Vector2(380f, 220f), new Vector2(260f, 140f)), Props.Cloud(256, 140, "SkyCloud")).RaycastTarget = false;
        SubGameEntry entry = root.AddComponent<SubGameEntry>();
        entry.gameName = TapGamePack.Name;
        entry.sceneName = TapGameScene.Name;
        Ui.IconButton(EntryName, root, new Vector2(0.5f), Vector2.Zero, new Vector2(260f, 260f), Palette.Berry, Icon.Play, entry.Open);
        return root;
    }
}
