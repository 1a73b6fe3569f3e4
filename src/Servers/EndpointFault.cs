namespace Servers;

/// <summary>How a stand-in endpoint misbehaves for a request, as a test asks.</summary>
public sealed record EndpointFault
{
    private EndpointFault(FaultKind kind, int statusCode, TimeSpan delay, Task? release = null)
    {
        Kind = kind;
        StatusCode = statusCode;
        Delay = delay;
        Release = release;
    }

    public FaultKind Kind { get; }

    /// <summary>The status answered by <see cref="FaultKind.Status"/>.</summary>
    public int StatusCode { get; }

    /// <summary>How long <see cref="FaultKind.Slow"/> waits before answering normally.</summary>
    public TimeSpan Delay { get; }

    /// <summary>What <see cref="FaultKind.Held"/> waits for before answering normally.</summary>
    public Task? Release { get; }

    public static EndpointFault Status(int statusCode) => new(FaultKind.Status, statusCode, TimeSpan.Zero);

    public static EndpointFault Slow(TimeSpan delay) => new(FaultKind.Slow, 0, delay);

    /// <summary>
    /// The answer waits until <paramref name="release"/> completes: for a test that must act while a
    /// request is surely still open, whatever the machine's pace.
    /// </summary>
    public static EndpointFault Held(Task release) => new(FaultKind.Held, 0, TimeSpan.Zero, release);

    /// <summary>The connection is cut without any answer.</summary>
    public static EndpointFault Drop() => new(FaultKind.Drop, 0, TimeSpan.Zero);
}
