using Engine.Hosting;
using Engine.Timing;

namespace Platform.Android;

/// <summary>Moves the simulated device's clock with the frames, so its ads and dialogs end on time in headless runs too.</summary>
public sealed class AndroidLayerClock : EngineSystem
{
    internal AndroidLayer? Layer { get; set; }

    public override void OnFrameStart() => Layer?.Advance(Time.UnscaledDeltaTime);
}
