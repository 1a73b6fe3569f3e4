using Engine.Core;
using Engine.Physics2D;

namespace PetHouse.Game.House;

/// <summary>A grown pet (baby or adult) in the house.</summary>
public class AnimalBehaviour : Behaviour
{
    public AnimalData? animalData;
    public AnimalTypes initAs;
    public AnimalLifeTypes lifeType = AnimalLifeTypes.Adult;
    public bool forceInit;
    public AnimalAI? animalAI;
    public Collider2D? touchableCollider;

    public virtual void Init(AnimalData data)
    {
        animalData = data;
        initAs = data.type;
    }

    /// <summary>With <see cref="forceInit"/> builds the record from <see cref="initAs"/> and <see cref="lifeType"/>.</summary>
    public virtual void InitStart()
    {
    }

    public virtual bool CanInteract() => true;

    public virtual bool DoesHatExist() => false;

    public virtual void ShowHatReceiveFX()
    {
    }

    public virtual void InitBedSeatData(int seat, bool showTimer, bool enteredByContact)
    {
    }
}
