using Engine.Core;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.Toys;

/// <summary>On a toy's or bed's collider: the offer the house makes to a pet the child dropped there.</summary>
public class StationDropTarget : Behaviour, IPetDropTarget
{
    public IHouseToy? toy { get; set; }

    public IHouseBed? bed { get; set; }
}
