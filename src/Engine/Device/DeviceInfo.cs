using Engine.Hosting;

namespace Engine.Device;

/// <summary>The current device profile.</summary>
public static class DeviceInfo
{
    public static DeviceProfile Profile => EngineRuntime.Current.Options.Device;
}
