namespace PetHouse.Game.House.Ports;

/// <summary>Puts the saved sleepers back in their seats once the house has put its pets back.</summary>
public interface ISleeperRestore
{
    void RestoreSeats();
}
