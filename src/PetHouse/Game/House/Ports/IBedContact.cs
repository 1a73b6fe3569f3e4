using Engine.Physics;

namespace PetHouse.Game.House.Ports;

/// <summary>A bed's handling of a sleepy pet touching it. Filled by the bed (Game/Toys).</summary>
public interface IBedContact
{
    void OnBedCollisionEnter(Collision collision);
}
