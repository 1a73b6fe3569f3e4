namespace Servers;

/// <summary>How a stand-in endpoint misbehaves for a request, as a test asks.</summary>
public sealed record EndpointFault
{
    private EndpointFault(FaultKind kind, int statusCode, TimeSpan delay)
    {
        Kind = kind;
        StatusCode = statusCode;
        Delay = delay;
    }

    public FaultKind Kind { get; }

    /// <summary>The status answered by <see cref="FaultKind.Status"/>.</summary>
    public int StatusCode { get; }

    /// <summary>How long <see cref="FaultKind.Slow"/> waits before answering normally.</summary>
    public TimeSpan Delay { get; }

    public static EndpointFault Status(int statusCode) => new(FaultKind.Status, statusCode, TimeSpan.Zero);

    public static EndpointFault Slow(TimeSpan delay) => new(FaultKind.Slow, 0, delay);

    /// <summary>The connection is cut without any answer.</summary>
    public static EndpointFault Drop() => new(FaultKind.Drop, 0, TimeSpan.Zero);
}
