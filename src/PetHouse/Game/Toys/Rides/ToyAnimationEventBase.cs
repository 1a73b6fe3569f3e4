using Engine.Core;

namespace PetHouse.Game.Toys.Rides;

/// <summary>Base of the components whose methods a toy's animation clips call by name.</summary>
public class ToyAnimationEventBase : Behaviour
{
}
