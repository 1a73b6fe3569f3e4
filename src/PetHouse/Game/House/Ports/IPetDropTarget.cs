namespace PetHouse.Game.House.Ports;

/// <summary>
/// A collider's offer to a dropped pet: the toy that takes it or the bed that seats it (either may
/// be missing). The toy and bed colliders carry one.
/// Filled by the toys' and bed's drop targets (Game/Toys).
/// </summary>
public interface IPetDropTarget
{
    IHouseToy? toy { get; }

    ISleepSeating? bed { get; }
}
