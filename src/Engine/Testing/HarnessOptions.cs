using System.Globalization;
using Engine.Device;
using Engine.Hosting;

namespace Engine.Testing;

public sealed class HarnessOptions
{
    /// <summary>Runs on every start and restart, before the first frame: register scenes and templates here.</summary>
    public Action<EngineRuntime>? Setup { get; init; }

    public DateTime StartUtc { get; init; } = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    public TimeSpan LocalOffset { get; init; } = TimeSpan.Zero;

    public int Seed { get; init; } = 12345;

    public CultureInfo Culture { get; init; } = CultureInfo.InvariantCulture;

    public Func<DeviceProfile>? Device { get; init; }

    public Func<ScreenInfo>? Screen { get; init; }

    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>Data root to use instead of a new temporary folder (kept after dispose).</summary>
    public string? DataRoot { get; init; }
}
