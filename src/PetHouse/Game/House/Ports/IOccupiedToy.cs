using Engine.Core;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// A toy as the pet sitting in it sees it: its kind, how the pet leaves, and touches while in it.
/// Filled by every seatable toy (Game/Toys, ToyBase).
/// </summary>
public interface IOccupiedToy
{
    const int ToyTypeBath = 15;
    const int ToyTypeToilet = 16;

    SceneObject SceneObject { get; }

    /// <summary>The toy kind's value; the cooldown rule compares it.</summary>
    int ToyKind { get; }

    /// <summary>Whether the toy's exit starts with a squat.</summary>
    bool jump { get; set; }

    /// <summary>The bath: false while busy with its pet, so a swipe may not take it out.</summary>
    bool CanLetGo { get; }

    void BeginRemove();

    void OnTouch(QuoxaTouch touch);
}
