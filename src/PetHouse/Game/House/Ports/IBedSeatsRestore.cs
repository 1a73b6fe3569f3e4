namespace PetHouse.Game.House.Ports;

/// <summary>What the house asks of a bed once it has put its pets back: the saved sleepers return to their seats.</summary>
public interface IBedSeatsRestore
{
    void RestoreSeats();
}
