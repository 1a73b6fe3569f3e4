using Engine.Core;
using Engine.Physics;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.Toys;

/// <summary>
/// A ride toy's body as a trigger a pet walks through: the pet gets on when it walks (or falls)
/// into the toy, and a toy never stands in a pet's way, so a pet pushing past one is not seated
/// again and again each time its cooldown ends.
/// </summary>
public class RideContact : Behaviour, ITriggerHandler
{
    public ToyBase? toy;

    public void OnTriggerEnter(Collider other)
    {
        ToyBase? seat = toy;
        AnimalBehaviour? pet = other.AttachedRigidbody?.SceneObject.GetComponent<AnimalBehaviour>() ?? other.SceneObject.GetComponent<AnimalBehaviour>();
        if (seat is null || pet is null || seat.state != ToyState.Empty || pet.interact_type == InteractionTypes.StrongSwipe
            || pet.state is AnimalState.Dragging or AnimalState.InToy or AnimalState.InPod or AnimalState.WaitingForFood
            || (!seat.TakesWalkingPets && pet.state is AnimalState.Walking or AnimalState.Running))
        {
            return;
        }

        seat.jump = pet.state != AnimalState.GetBackUp;
        seat.EquipToy(pet, true);
    }
}
