using System.Numerics;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What a pet polls of the touch that holds it: the finger's screen point, whether it lifted, whether it swiped.
/// Filled by the toys' touch (Game/Toys, PetTouch).
/// </summary>
public interface IPetTouch
{
    Vector2 ScreenPosition { get; }

    bool Ended { get; }

    bool IsSwipe { get; }
}
