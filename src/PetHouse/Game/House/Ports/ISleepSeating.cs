using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Ports;

/// <summary>A sleep spot that takes a pet into one of its seats, as when a child drops it there. Filled by the bed (Game/Toys).</summary>
public interface ISleepSeating : ISleepSpot
{
    /// <summary>The number of seats (one seat timer each).</summary>
    int SeatCount { get; }

    bool IsSeatEmpty(int seat);

    void BeginEquip(AnimalBehaviour animal, bool equipLoad);
}
