namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the toilet's flush particles ask of the toilet toy.
/// Filled by the toilet (Game/Toys).
/// </summary>
public interface IHouseToiletFlush
{
    /// <summary>Lets the flush button work again.</summary>
    void EnableFlushing();
}
