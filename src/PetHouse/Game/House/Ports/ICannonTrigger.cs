using Engine.Physics;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// The basketball cannon's trigger-entry handling.
/// Filled by the basketball cannon (Game/Minigames).
/// </summary>
public interface ICannonTrigger
{
    void OnCannonTriggerEnter(Collider other);
}
