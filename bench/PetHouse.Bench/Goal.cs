namespace PetHouse.Bench;

/// <summary>
/// What one measurement must reach: a median at most <see cref="MaxMedianNs"/>, a p99 under
/// <see cref="MaxP99Ns"/>, no allocation per operation, and/or at most <see cref="MaxRatio"/> times
/// its anchor (the baseline of its class, or for a growth row the row with the next smaller
/// parameter, as a ratio per doubling).
/// </summary>
internal sealed record Goal(string Text, double? MaxMedianNs = null, double? MaxRatio = null, bool NoAllocation = false, double? MaxP99Ns = null, bool Growth = false)
{
    public static readonly Goal Baseline = new("baseline");

    public static readonly Goal None = new("-");

    /// <summary>The goal of each measurement, by class and method name, and its parameters ("(Pets=50)") where they change it.</summary>
    public static Goal For(string type, string method, string parameters = "") => (type + "." + method) switch
    {
        "HouseFrameBench.HouseFrame" => new("<= 0.25 ms, p99 < 0.6 ms, 0 B", MaxMedianNs: 0.25e6, NoAllocation: true, MaxP99Ns: 0.6e6),
        "HouseFrameBench.HouseFrameWithPage" => new("0 B", NoAllocation: true),
        "HouseScalingBench.HouseStep" => new("<= 2.1x per doubling", MaxRatio: 2.1, Growth: true),
        "HouseScalingBench.HouseStepWithPage" => new("<= 2.1x per doubling, 0 B", MaxRatio: 2.1, NoAllocation: true, Growth: true),
        // A repainted 512 x 512 texture is copied for the page every frame; the plain art only is encoded.
        "PageFrameBench.PageFrame" when parameters.Contains("Art=textured", StringComparison.Ordinal) => new("<= 1 ms", MaxMedianNs: 1e6),
        "PageFrameBench.PageFrame" => new("<= 0.1 ms, 0 B", MaxMedianNs: 0.1e6, NoAllocation: true),
        "BrushStrokeBench.Stroke" => new("<= 16 ms", MaxMedianNs: 16e6),
        "EngineLoopBench.EngineFrame" => new("<= 3x plain", MaxRatio: 3),
        "EngineLoopBench.PlainVirtualCalls" => Baseline,
        "EngineLoopOneTypeBench.EngineFrame" => new("<= 3x plain", MaxRatio: 3),
        "EngineLoopOneTypeBench.PlainVirtualCalls" => Baseline,
        "ProcessStartBench.BuiltHostToPortOpen" => new("<= 0.5 s", MaxMedianNs: 0.5e9),
        "ProcessStartBench.BuiltHostToFirstPicture" => new("<= 0.5 s", MaxMedianNs: 0.5e9),
        "ProcessStartBench.ReadmeRunToFirstPicture" => new("<= 3 s", MaxMedianNs: 3e9),
        "SaveStoreBench.StoreSave" => new("<= 1.5x direct", MaxRatio: 1.5),
        "SaveStoreBench.WriteParseReplace" => Baseline,
        "StartBench.StartToTitleMenu" => new("<= 3.3 s", MaxMedianNs: 3.3e9),
        "PackDownloadBench.PackDownload" => new("<= 1.3x plain", MaxRatio: 1.3),
        "PackDownloadBench.PlainCopy" => Baseline,
        "JumperFrameBench.FrameAtRow5000" => new("<= 1.2x row 10", MaxRatio: 1.2),
        "JumperFrameBench.FrameAtRow10" => Baseline,
        "BallPitBench.HousePhysicsWithPit" => new("0 B, <= 3x without", MaxRatio: 3, NoAllocation: true),
        "BallPitBench.HousePhysicsWithoutPit" => Baseline,
        _ => None,
    };

    public bool HasCheck => MaxMedianNs is not null || MaxRatio is not null || NoAllocation || MaxP99Ns is not null;

    public bool Passes(double medianNs, double? allocated, double? ratio, double? p99Ns) =>
        (MaxMedianNs is not { } max || medianNs <= max)
        && (MaxRatio is not { } r || (ratio is { } got && got <= r))
        && (!NoAllocation || allocated == 0)
        && (MaxP99Ns is not { } p99 || (p99Ns is { } tail && tail < p99));
}
