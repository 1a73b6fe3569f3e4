using Engine.Core;

namespace PetHouse.Game.House.Breeding;

/// <summary>A scene component that only holds the parts a popup fills in.</summary>
public class DisplayBase : Behaviour
{
}
