using Engine.Core;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.House.Room;

/// <summary>
/// Marks a toy's or bed's collider as a drop target for pets and as a surface the camera can be
/// dragged across; its meaning lies in its presence and its two targets.
/// </summary>
public class Collideable : Behaviour, IPetDropTarget
{
    /// <summary>The toy a dropped pet is given to.</summary>
    public IToySeating? toy { get; set; }

    /// <summary>The bed a dropped pet is seated in.</summary>
    public ISleepSeating? bed { get; set; }
}
