/*
 * Carries a seat number and two flags, all required at construction but still writable afterwards.
 */
namespace PetHouse.Game.House.Pets;

/// <summary>One pet's bed seat.</summary>
public sealed class BedSeatData
{
    public int seat;
    public bool showTimer;
    public bool enterOnCollision;

    public BedSeatData(int seat, bool showTimer, bool enterOnCollision)
    {
        this.seat = seat;
        this.showTimer = showTimer;
        this.enterOnCollision = enterOnCollision;
    }
}
