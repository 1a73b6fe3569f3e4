using Engine.Physics;

namespace PetHouse.Game.House.Ports;

/// <summary>Takes in a sleepy pet that touches the sleep spot. Filled by the bed (Game/Toys).</summary>
public interface ISleeperContact
{
    void OnBedCollisionEnter(Collision collision);
}
