namespace PetHouse.Game.House.Ports;

/// <summary>Puts the saved sleepers back in their seats once the house has put its pets back. Filled by the bed (Game/Toys).</summary>
public interface ISleeperRestore
{
    void RestoreSeats();
}
