using Engine.Core;
using Engine.Testing;
using PetHouse.Framework;
using Platform.Android;

namespace PetHouse.Tests.Framework;

/// <summary>A headless game with the stand-in Android layer and, unless asked otherwise, the application object.</summary>
internal sealed class BridgeGame : IDisposable
{

    public BridgeGame(bool withApplication = true)
    {
        Game = EngineHarness.Start();
        Layer = AndroidLayer.Install(Game.Runtime, new AndroidLayerSettings());
        if (withApplication)
        {
            Game.BuildScene("Launch", _ => new SceneObject("app").AddComponent<QVApplication>());
        }
        else
        {
            Game.BuildScene("Empty", _ => { });
        }
    }

    public EngineHarness Game { get; }

    public AndroidLayer Layer { get; }

    public NativeCall LastCall => Layer.Calls[^1];

    /// <summary>Steps whole frames of an exact binary frame time.</summary>
    public void StepSeconds(float seconds) => Game.Step((int)Math.Round(seconds / TestFrame.Time), TestFrame.Time);

    public void Step(int frames = 1) => Game.Step(frames, TestFrame.Time);

    public void Dispose() => Game.Dispose();
}
