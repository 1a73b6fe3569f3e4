using Engine.Testing;

namespace PetHouse.Tests;

/// <summary>
/// The frame time the game's tests step by where a test does not play at a rate of its own: a power
/// of two, so that a sum of frames lands exactly on the times the tests wait for.
/// </summary>
public static class TestFrame
{
    public const float Time = 1f / 64f;

    /// <summary>The rate the game asks of a device, for the few tests whose path depends on it.</summary>
    public const float Device = EngineHarness.DefaultFrameTime;
}
