using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Ports;

/// <summary>What the house needs of a bed to seat a dropped pet. Filled by the bed (Game/Toys).</summary>
public interface IHouseBed : IAnimalBed
{
    /// <summary>The number of seats (one seat timer each).</summary>
    int SeatCount { get; }

    bool IsSeatEmpty(int seat);

    void BeginEquip(AnimalBehaviour animal, bool equipLoad);
}
