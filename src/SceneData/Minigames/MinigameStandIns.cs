using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Minigames.Frame;
using SceneData.Content;
using SceneData.House;

namespace SceneData.Minigames;

/// <summary>
/// The start-up every game scene shares: the main camera, the event system, the persistent objects a scene needs
/// also when it is started on its own, and the effects player.
/// </summary>
public static class MinigameStandIns
{
    /// <summary>
    /// The event system, the framework and publisher roots (the persistent ones already there
    /// destroy these copies), the banner and the effects player, which it returns.
    /// </summary>
    public static SoundController Build(bool dragThreshold = false)
    {
        Events(dragThreshold);
        Roots();
        return Effects();
    }

    /// <summary>
    /// The scene's main camera at <paramref name="position"/>: orthographic, <paramref name="size"/>
    /// units half-high, clearing to <paramref name="background"/>, blind to the UI layer (the screen
    /// canvases draw themselves), with the scene's audio listener unless <paramref name="listener"/> is off.
    /// </summary>
    public static Camera MainCamera(Vector3 position, float size, Color background, bool listener = true)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = position;
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        camera.BackgroundColor = background;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.CullingMask = ~(1 << SceneNames.UiLayerIndex);
        if (listener)
        {
            cameraObject.AddComponent<AudioListener>();
        }

        return camera;
    }

    /// <summary>
    /// The scene's event system; with <paramref name="dragThreshold"/> a drag starts after the same
    /// finger travel on every screen density, so a wobbly tap stays a tap.
    /// </summary>
    public static EventSystem Events(bool dragThreshold)
    {
        var events = new SceneObject("EventSystem");
        EventSystem system = events.AddComponent<EventSystem>();
        if (dragThreshold)
        {
            events.AddComponent<DragThreshold>();
        }

        return system;
    }

    /// <summary>The framework's application object, unless the launch already made the persistent one.</summary>
    public static void Application()
    {
        if (PetHouse.Framework.QVApplication.AppInstance == null)
        {
            new SceneObject(PetHouse.Framework.QVApplication.ObjectName).AddComponent<PetHouse.Framework.QVApplication>();
        }
    }

    /// <summary>The application object, the publisher root with its ad overlay, and the banner.</summary>
    public static void Roots()
    {
        Application();
        var root = new SceneObject("Quoxabee");
        new SceneObject(Quoxabee.Quoxabee.AD_OVERLAY_NAME, root).SetActive(false);
        root.AddComponent<Quoxabee.Quoxabee>();
        new SceneObject("Banner").AddComponent<BannerLogic>();
    }

    /// <summary>The touch router of a game whose row names its input kind, over the game's canvas and <paramref name="camera"/>.</summary>
    public static InputManager Input(MinigameEntry row, MinigameFrame game, Camera? camera)
    {
        InputManager input = new SceneObject("InputManager").AddComponent<InputManager>();
        input.canvas = game.canvas;
        input.gameType = row.Input ?? throw new InvalidOperationException(row.Name + " routes no touches through an input manager");
        input.gameCamera = camera;
        // A finger is as big a share of the view as in the house.
        input.fingerReach = camera is { Orthographic: true } ? HouseTuning.FingerSize * camera.OrthographicSize / HouseTuning.CameraSize : 0f;
        return input;
    }

    // The effects player of the scene; the music player comes along from the house.
    private static SoundController Effects()
    {
        AudioMixer mixer = PackedContent.Mixer();
        mixer.SetFloat("SFXVolume", Preferences.GetInt("SFX", 1) == 1 ? 0f : AudioMixer.SilentDecibels);
        var effects = new SceneObject("SoundController");
        SoundController sounds = effects.AddComponent<SoundController>();
        sounds.source = effects.AddComponent<AudioSource>();
        sounds.source.OutputAudioMixerGroup = mixer.FindGroup(HouseUi.EffectsGroup);
        sounds.sounds = PackedContent.EffectSets();
        sounds.prefabSound = HouseTemplates.Load(HouseTemplates.SoundObject);
        return sounds;
    }
}
