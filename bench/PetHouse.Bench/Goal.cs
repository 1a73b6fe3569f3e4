namespace PetHouse.Bench;

/// <summary>
/// What one measurement must reach: a median at most <see cref="MaxMedianNs"/>, no allocation per
/// operation, and/or at most <see cref="MaxRatio"/> times the baseline of its class.
/// </summary>
internal sealed record Goal(string Text, double? MaxMedianNs = null, double? MaxRatio = null, bool NoAllocation = false)
{
    public static readonly Goal Baseline = new("baseline");

    public static readonly Goal None = new("-");

    /// <summary>The goal of each measurement, by class and method name.</summary>
    public static Goal For(string type, string method) => (type + "." + method) switch
    {
        "HouseFrameBench.HouseFrame" => new("<= 1 ms, 0 B", MaxMedianNs: 1e6, NoAllocation: true),
        "HouseFrameBench.RasterizeHouse" => new("<= 8 ms", MaxMedianNs: 8e6),
        "PageFrameBench.PageFrame" => new("<= 4 ms", MaxMedianNs: 4e6),
        "BrushStrokeBench.Stroke" => new("<= 16 ms", MaxMedianNs: 16e6),
        "EngineLoopBench.EngineFrame" => new("<= 3x plain", MaxRatio: 3),
        "EngineLoopBench.PlainVirtualCalls" => Baseline,
        "EngineLoopOneTypeBench.EngineFrame" => new("<= 3x plain", MaxRatio: 3),
        "EngineLoopOneTypeBench.PlainVirtualCalls" => Baseline,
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

    public bool HasCheck => MaxMedianNs is not null || MaxRatio is not null || NoAllocation;

    public bool Passes(double medianNs, long? allocated, double? ratio) =>
        (MaxMedianNs is not { } max || medianNs <= max)
        && (MaxRatio is not { } r || (ratio is { } got && got <= r))
        && (!NoAllocation || allocated == 0);
}
