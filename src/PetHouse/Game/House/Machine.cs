/*
 * Keeps up to two pets, one per pod, and a pod counts as occupied while its field is not null.
 * Putting a pet in replaces the field's value unchecked, so ask about occupancy first.
 */
using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The breeding machine.</summary>
public class Machine : Behaviour
{
    public AnimalBehaviour? animal1;
    public AnimalBehaviour? animal2;
    public bool working;
    public Timer? timer;
    public PopupMatchingHint? matchingHint;

    public virtual bool isPod1Ocupied() => animal1 is not null;

    public virtual bool isPod2Ocupied() => animal2 is not null;

    public virtual void putAnimalInPod1(AnimalBehaviour animal) => animal1 = animal;

    public virtual void putAnimalInPod2(AnimalBehaviour animal) => animal2 = animal;

    public virtual void SetMachineIdleAnim()
    {
    }
}
