/*
 * Runs one seat's ride by its own timer, without the base class's EquipedUpdate. The timer stands
 * while seesaw.side equals this seat's side, so it doesn't send a pet off when its launch is due
 * or under way. EndEquip and BeginRemove mirror each other in collider, height and picture offset,
 * and touches are handed on to the seesaw.
 */
using System.Numerics;
using Engine.Physics2D;
using Engine.Timing;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.Toys.Rides;

/// <summary>One seat of the seesaw: a toy of its own whose ride time stands still while the beam tilts its way.</summary>
public class ToySeesawBase : ToyBase
{
    public ToySeesaw? seesaw;
    public int side;
    public Collider2D? colidableColl;

    public override void EquipedUpdate()
    {
        if (seesaw is not null && seesaw.side == side)
        {
            return;
        }

        equipedTimer += Time.DeltaTime;
        if (equipedTimer >= timeInToy)
        {
            BeginRemove();
            equipedTimer = 0f;
        }
    }

    public override void OnTouch(IPetTouch touch)
    {
        if (seesaw is not null && touch is PetTouch { Touch: { } finger })
        {
            seesaw.OnTouch(finger);
        }
    }

    public override void EndEquip()
    {
        if (IsAlive(colidableColl))
        {
            colidableColl.Enabled = false;
        }

        base.EndEquip();
        if (animalObject is { } pet)
        {
            // The pet goes up by PivotLift and its picture down by the same amount, so it looks
            // unmoved but turns about its middle; BeginRemove reverses both.
            pet.Transform.Position += new Vector3(0f, ToySeesaw.PivotLift, 0f);
            ToyTrampoline.SetPicturePivot(pet, -ToySeesaw.PivotLift);
        }
    }

    public override void BeginRemove()
    {
        if (IsAlive(colidableColl))
        {
            colidableColl.Enabled = true;
        }

        base.BeginRemove();
        if (animalObject is { } pet)
        {
            pet.Transform.Position -= new Vector3(0f, ToySeesaw.PivotLift, 0f);
            ToyTrampoline.SetPicturePivot(pet, 0f);
        }
    }
}
