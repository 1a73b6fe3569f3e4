/*
 * Builds and runs the scene that the popup tests share. The constructor starts the engine,
 * installs the Android layer, builds the scene and steps one frame, so a test gets a house that is
 * already running. Tests then act on World, Root or Layer, move time with Step or StepSeconds, and
 * read payments from Coins. Disposing the run ends the engine it started.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using Kind = PetHouse.Game.House.Panels.Popups;
using Platform.Android;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using Root = Quoxabee.Quoxabee;

namespace PetHouse.Tests.Game.House.Popups;

/// <summary>
/// A small house scene: the root component, the application object with the stand-in Android
/// layer, the house controller with its coin counter, banner logic, the coins and egg window
/// templates, and whatever a test adds.
/// </summary>
internal sealed class HouseRun : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames do not drift: 3.25 s is 26
    /// frames.
    /// </summary>
    public const float Frame = 0.125f;

    public HouseRun(Action<World>? build = null, AndroidLayerSettings? settings = null, bool banner = true)
    {
        Game = EngineHarness.Start();
        // Installed before the scene is built, so components can reach the layer from their first
        // moment.
        Layer = AndroidLayer.Install(Game.Runtime, settings ?? new AndroidLayerSettings());
        Game.BuildScene("Game", _ =>
        {
            new SceneObject("app").AddComponent<QVApplication>();
            var root = new SceneObject("Quoxabee");
            new SceneObject(Root.AD_OVERLAY_NAME, root);
            root.AddComponent<Root>();
            if (banner)
            {
                new SceneObject("Banner").AddComponent<BannerLogic>();
            }

            new SceneObject("Toast").AddComponent<GlobalMessage>();

            var house = new SceneObject("World");
            // The world stays inactive until its coins bar, its templates and the test's additions
            // are in place, so that it does not start up with empty fields.
            house.SetActive(false);
            World world = house.AddComponent<World>();
            Coins = new SceneObject("Coins").AddComponent<RecordingCoinsBar>();
            world._coinsBar = Coins;
            // Indexed by the popup kind. Only the two kinds below get a template; the other slots
            // stay null, so a test can open no other window without filling its slot in build.
            world.prefabsPopup = new SceneObject?[5];
            world.prefabsPopup[(int)Kind.AdSkipEggHatching] = Window(Kind.AdSkipEggHatching);
            world.prefabsPopup[(int)Kind.WatchAdGetCoins] = Window(Kind.WatchAdGetCoins);
            build?.Invoke(world);
            house.SetActive(true);
            World = world;
        });
        Step();
    }

    public EngineHarness Game { get; }

    public AndroidLayer Layer { get; }

    public World World { get; private set; } = null!;

    public RecordingCoinsBar Coins { get; private set; } = null!;

    public Root Root => Root.instance!;

    public void Step(int frames = 1) => Game.Step(frames, Frame);

    /// <summary>
    /// Rounds to whole frames: 0.3 s is 2.4 frames and runs as 2, or 0.25 s.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>A window template with five children; the coins window's double badge is children 3 and 4.</summary>
    public static SceneObject Window(Kind kind)
    {
        SceneObject template = SceneObject.CreateDetached(kind.ToString(), new RectTransform());
        for (int i = 0; i < 5; i++)
        {
            new SceneObject("child" + i, template, new RectTransform());
        }

        template.AddComponent<PopupController>().popupType = kind;
        return template;
    }

    public void Dispose() => Game.Dispose();
}
