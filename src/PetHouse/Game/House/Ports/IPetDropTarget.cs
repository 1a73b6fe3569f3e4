namespace PetHouse.Game.House.Ports;

/// <summary>
/// A collider's offer to a dropped pet: the toy that takes it or the bed that seats it (either may
/// be missing). The toy and bed colliders carry one.
/// Filled by the collideable part of a toy's or bed's collider (Room/Collideable).
/// </summary>
public interface IPetDropTarget
{
    IToySeating? toy { get; }

    ISleepSeating? bed { get; }
}
