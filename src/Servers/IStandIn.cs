namespace Servers;

/// <summary>
/// One remote service played on loopback. It lives under its own base path ("/" + <see cref="Name"/>),
/// so every service has its own base address and its own journal and faults.
/// </summary>
public interface IStandIn
{
    /// <summary>The service's name, also the first segment of its base path.</summary>
    string Name { get; }

    void Map(StandInRouter router);
}
