using Engine.Hosting;

namespace PetHouse.Scripting;

/// <summary>
/// How far one Lua machine may go: instructions per call from the host (a module load, a chunk,
/// a frame function, a life event), CPU time per call (for work inside single instructions that
/// no count sees, such as comparing long strings) and memory held at any time. A script past any
/// of them is stopped and its machine closed. One record per runtime; the host or a test sets it.
/// </summary>
public sealed record LuaLimits
{
    /// <summary>About a fifth of a second of plain Lua on a phone-class core.</summary>
    public const long DefaultInstructionsPerCall = 50_000_000;

    public const long DefaultMemoryBytes = 64L * 1024 * 1024;

    public long InstructionsPerCall { get; init; } = DefaultInstructionsPerCall;

    public long MemoryBytes { get; init; } = DefaultMemoryBytes;

    public TimeSpan CpuTimePerCall { get; init; } = TimeSpan.FromSeconds(1);

    public static LuaLimits Current
    {
        get => EngineRuntime.CurrentOrNull?.GetService(static _ => new LuaLimits()) ?? new LuaLimits();
        set => EngineRuntime.Current.SetService(value ?? new LuaLimits());
    }
}
