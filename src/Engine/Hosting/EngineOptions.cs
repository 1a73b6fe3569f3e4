using System.Globalization;
using Engine.Device;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Everything a host or a test chooses at engine start: folders, clocks, seeds, device facts,
/// the HTTP handler. Defaults are those of a real run.
/// </summary>
public sealed class EngineOptions
{
    public required EngineFolders Folders { get; init; }

    /// <summary>The wall clock (local and UTC); tests pass a <see cref="ManualClock"/>.</summary>
    public IWallClock WallClock { get; init; } = new SystemWallClock();

    /// <summary>Seed of the engine generator; null seeds it from the wall clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Seed source of the platform generator when it is created without a seed; null uses the wall clock.</summary>
    public int? PlatformRandomSeed { get; init; }

    public CultureInfo Culture { get; init; } = CultureInfo.CurrentCulture;

    public DeviceProfile Device { get; init; } = new();

    public ScreenInfo Screen { get; init; } = new();

    /// <summary>The handler behind the shared HTTP client; null uses a standard sockets handler.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }
}
