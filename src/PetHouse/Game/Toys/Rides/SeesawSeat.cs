using Engine.Core;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Rides;

/// <summary>A touch area over one of the seesaw's seats; the seat itself (a toy) and the beam do the riding, so it does nothing.</summary>
public class SeesawSeat : Behaviour, ISeatTouchReceiver
{
    public ToySeesaw? seesaw;
    public int index;
    public Engine.Physics2D.Collider2D? myCollider;

    public bool HasToy => IsAlive(seesaw);

    public void SnapAnimal(AnimalBehaviour pet) => _ = pet;

    public void OnTouch(QuoxaTouch touch) => _ = touch;
}
