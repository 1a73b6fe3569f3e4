using Engine.Physics;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What a collision detector forwards to its toy: the toy's kind and its contact handler.
/// Filled by every toy (Game/Toys, ToyBase).
/// </summary>
public interface IToyContact
{
    /// <summary>The toy's kind as its number (the bath is 15, the toilet 16).</summary>
    int toy_type { get; }

    void OnToyCollisionEnter(Collision collision);
}
