/*
 * Gives dialog tests a running engine with a screen, an Android layer, sounds and a canvas that
 * takes touches. The constructor sets all this up, after which a test shows a dialog, steps time
 * by whole frames and taps objects by name. Disposing it ends the engine.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Resources;
using Engine.Testing;
using Engine.UI;
using Platform.Android;

namespace PetHouse.Tests.CommonUI;

/// <summary>A 1280 x 720 screen with an event system and an overlay canvas, the dialog clips packed, and touch by object name.</summary>
internal sealed class DialogFixture : IDisposable
{
    public DialogFixture()
    {
        Game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = 1280, Height = 720 } });
        Layer = AndroidLayer.Install(Game.Runtime, new AndroidLayerSettings());
        // Registered by name before a dialog can ask for them, and only 0.05 s long.
        foreach (string clip in new[] { "popup", "close", "button", "wrong", "award" })
        {
            PackedResources.Register(clip, () => new AudioClip(clip, 0.05f));
        }

        Game.BuildScene("UI", _ =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var canvasObject = new SceneObject("Canvas", null, new RectTransform());
            Canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<GraphicRaycaster>();
        });
    }

    public EngineHarness Game { get; }

    public AndroidLayer Layer { get; }

    public Canvas Canvas { get; private set; } = null!;

    public void Step(int frames = 1) => Game.Step(frames, TestFrame.Time);

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)Math.Ceiling(seconds / TestFrame.Time));

    /// <summary>Presses and releases the pointer on the centre of the named object, then lets its click land.</summary>
    public void Tap(SceneObject root, string name)
    {
        // Takes the first match, the root included, and throws when there is none.
        SceneObject target = root.SelfAndDescendants().First(o => o.Name == name);
        Vector3[] corners = ((RectTransform)target.Transform).GetWorldCorners();
        // Corners 0 and 2 lie opposite each other, so their mean is the centre.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Engine.Input.Input.Feed.PointerDown(0, centre);
        // Press and release need a frame between them to be seen as two events.
        Step();
        Engine.Input.Input.Feed.PointerUp(0, centre);
        StepSeconds(0.25f);
    }

    public void Dispose() => Game.Dispose();
}
