/*
 * Holds plain values that the static Application and DeviceInfo classes read through the current
 * runtime's options on each access, so a changed property shows at the next read. Nothing is
 * validated or raised on a set.
 */
namespace Engine.Device;

/// <summary>Facts about the device and the app build; all settable, so tests can play any device.</summary>
public sealed class DeviceProfile
{
    public string Model { get; set; } = "PetHouse Host";

    public string OperatingSystem { get; set; } = "Android OS 13 / API-33";

    public int SystemMemoryMb { get; set; } = 4096;

    public string GraphicsDeviceName { get; set; } = "Software Rasterizer";

    public int GraphicsMemoryMb { get; set; } = 1024;

    public string GraphicsApi { get; set; } = "OpenGLES3";

    public int MaxTextureSize { get; set; } = 8192;

    public int GraphicsShaderLevel { get; set; } = 50;

    public string ProcessorType { get; set; } = "ARM64 FP ASIMD AES";

    /// <summary>Numeric texture format codes the device supports.</summary>
    public IReadOnlyList<int> SupportedTextureFormats { get; set; } = new[] { 4, 5, 47, 48 };

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;

    public string AppIdentifier { get; set; } = "com.pethouse.game";

    public string AppVersion { get; set; } = "1.0.0";

    public bool IsEditor { get; set; }

    public bool IsDevelopmentBuild { get; set; }

    public NetworkReachability NetworkReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Read from the host machine when the profile is created, unlike the fixed defaults above, so
    /// it varies between machines unless set.
    /// </summary>
    public string TimeZoneStandardName { get; set; } = TimeZoneInfo.Local.StandardName;

    /// <summary>
    /// The zone's standard offset, without daylight saving: a zone at +1 in winter and +2 in summer
    /// gives +1 all year.
    /// </summary>
    public TimeSpan TimeZoneUtcOffset { get; set; } = TimeZoneInfo.Local.BaseUtcOffset;
}
