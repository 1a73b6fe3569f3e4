/*
 * Lets the player drag food from the item bar onto a pet. OnTouch starts the drag and switches the
 * baby colliders off. Update then moves the box each frame, stops a walking pet beneath it and,
 * once the finger has ended, feeds a pet and sends the box back. Release and CancelInteraction
 * both switch the baby colliders on again, so a new way to end the drag must do so too.
 */
using System.Numerics;
using Engine.Physics2D;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Items;

/// <summary>The food box: dragged over a hungry adult pet it stops the pet, and dropped on it the pet eats.</summary>
public class ItemFoodBox : ItemBehaviour, IHouseDraggableItem
{
    public AnimalBehaviour? animal;
    public string TagFilter = string.Empty;
    public Vector3 touchOffset;

    protected override void Start()
    {
        World? world = World.instance;
        // Decided once, at start: without a world or a living adult entry in its list the box is
        // inactive. Null entries are skipped.
        SceneObject.SetActive(world is not null && world.animals.Exists(a => a != null && a.animalData?.lifeType == AnimalLifeTypes.Adult));
    }

    public override void OnTouch(QuoxaTouch newTouch)
    {
        if (img is null || !img.Enabled)
        {
            return;
        }

        touchOffset = OffsetTo(newTouch);
        touch = newTouch;
        state = ItemState.Dragging;
        World.SetBabyCollidersActive(false);
        SoundController.Play(Sounds.Pop);
    }

    public override void CancelInteraction()
    {
        base.CancelInteraction();
        World.SetBabyCollidersActive(true);
    }

    protected override void Update()
    {
        if (state != ItemState.Dragging || touch is null)
        {
            return;
        }

        Collider2D[] hits = DragStep(touchOffset);
        foreach (Collider2D c in hits)
        {
            if (!HasTag(c, TagFilter))
            {
                continue;
            }

            animal = PetOf(c);
            // Only a pet in Walking is stopped, so one that has already left that state is not
            // told again on each frame of hovering.
            if (animal is not null && animal.AbleToEat() && animal.state == AnimalState.Walking)
            {
                animal.SetState(AnimalState.StopForFood);
            }

            // The first collider with the tag settles the hover, even if its pet cannot eat.
            break;
        }

        if (!HasEnded(touch))
        {
            return;
        }

        // Unlike the hover above, the drop goes on past pets that cannot eat until one can, and
        // feeds only that one.
        foreach (Collider2D c in hits)
        {
            if (HasTag(c, TagFilter) && PetOf(c) is { } pet && pet.AbleToEat())
            {
                pet.TryEat();
                break;
            }
        }

        ReturnToOriginalPos();
        touch = null;
        World.SetBabyCollidersActive(true);
    }

    // The house shows and hides the food box through its object, not through these.
    public void ShowWithDelay()
    {
    }

    public void Hide()
    {
    }

    /// <summary>
    /// The Touchable's link is tried first; if it is missing or of another type, the cast gives
    /// null and the parents are searched.
    /// </summary>
    private static AnimalBehaviour? PetOf(Collider2D c) =>
        c.SceneObject.GetComponent<Touchable>()?.animalBehaviour as AnimalBehaviour
        ?? c.SceneObject.GetComponentInParent<AnimalBehaviour>();
}
