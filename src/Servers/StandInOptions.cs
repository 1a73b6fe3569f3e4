namespace Servers;

public sealed class StandInOptions
{
    /// <summary>The port to listen on; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The developer tracking service's signing key, the same setting the game signs with.</summary>
    public string TrackingSigningKey { get; init; } = DefaultTrackingSigningKey;

    /// <summary>The services to play; null plays every stand-in this project has.</summary>
    public IReadOnlyList<IStandIn>? StandIns { get; init; }

    /// <summary>Requests (and uploads) each stand-in keeps, the latest ones; older ones are dropped.</summary>
    public int JournalLength { get; init; } = 256;

    /// <summary>Body bytes each stand-in keeps in its journal, the latest ones.</summary>
    public long JournalBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>A request body over this is answered 413 and not kept.</summary>
    public long MaxBodyBytes { get; init; } = 8L * 1024 * 1024;

    /// <summary>Default of the tracking key setting: a fixed development key, replaced in production settings.</summary>
    public const string DefaultTrackingSigningKey = "3f9a1c5e7b2d4086";

    /// <summary>The port the host uses when none is given.</summary>
    public const int DefaultPort = 5090;
}
