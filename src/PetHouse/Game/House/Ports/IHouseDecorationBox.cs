using System.Numerics;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What an advent-calendar door needs of the Christmas decoration box.
/// Filled by the seasonal decoration box (Game/Toys).
/// </summary>
public interface IHouseDecorationBox
{
    /// <summary>One more decoration of kind <paramref name="number"/> (1, 2, ...), saved by the box.</summary>
    void AddAmount(int number);

    /// <summary>Where a decoration of kind <paramref name="number"/> lies in the box, or null without such a kind.</summary>
    Vector3? PlaceOf(int number);
}
