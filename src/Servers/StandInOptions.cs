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
    public long JournalBytes { get; init; } = DefaultJournalBytes;

    /// <summary>A request body over this is refused with 413 before it is read, and not kept.</summary>
    public long MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>The game's largest request is the save file's upload (100 000 characters): room for it several times over.</summary>
    public const long DefaultMaxBodyBytes = 512 * 1024;

    /// <summary>A few of the largest bodies per stand-in, so a flood of posts holds little memory.</summary>
    public const long DefaultJournalBytes = 4L * 1024 * 1024;

    /// <summary>Default of the tracking key setting: a fixed development key, replaced in production settings.</summary>
    public const string DefaultTrackingSigningKey = "3f9a1c5e7b2d4086";

    /// <summary>The port the host uses when none is given.</summary>
    public const int DefaultPort = 5090;
}
