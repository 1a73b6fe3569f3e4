namespace Servers;

/// <summary>How the content stand-in spoils one file answer, as a test asks.</summary>
public sealed record ContentFault
{
    public ContentFaultKind Kind { get; private init; }

    /// <summary>Only files whose path ends with this take the fault; empty: any file.</summary>
    public string FileEndsWith { get; init; } = string.Empty;

    /// <summary>Bytes sent before the cut (<see cref="ContentFaultKind.Cut"/>), bytes dropped or added (<see cref="ContentFaultKind.WrongLength"/>), the range start answered (<see cref="ContentFaultKind.OtherRange"/>), bytes per pause (<see cref="ContentFaultKind.Slow"/>).</summary>
    public long Bytes { get; private init; }

    public TimeSpan Pause { get; private init; }

    /// <summary>The connection is cut after <paramref name="bytes"/> body bytes.</summary>
    public static ContentFault CutAfter(long bytes) => new() { Kind = ContentFaultKind.Cut, Bytes = bytes };

    /// <summary>The body comes <paramref name="bytes"/> at a time with a pause between.</summary>
    public static ContentFault Slow(long bytes, TimeSpan pause) => new() { Kind = ContentFaultKind.Slow, Bytes = bytes, Pause = pause };

    /// <summary>A file <paramref name="delta"/> bytes shorter (negative) or longer than published, announced as such.</summary>
    public static ContentFault WrongLength(long delta) => new() { Kind = ContentFaultKind.WrongLength, Bytes = delta };

    /// <summary>A range request is answered 206 from <paramref name="start"/> instead of the asked start.</summary>
    public static ContentFault OtherRange(long start) => new() { Kind = ContentFaultKind.OtherRange, Bytes = start };

    /// <summary>The file's bytes after its first 16 are scrambled (a damaged archive, same length).</summary>
    public static ContentFault Damaged() => new() { Kind = ContentFaultKind.Damaged };
}

public enum ContentFaultKind
{
    Cut,
    Slow,
    WrongLength,
    OtherRange,
    Damaged,
}
