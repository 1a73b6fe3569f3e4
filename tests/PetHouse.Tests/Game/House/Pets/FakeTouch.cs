/*
 * Holds touch values that a test sets by hand, without real input.
 */
using System.Numerics;
using PetHouse.Game.House.Ports;

namespace PetHouse.Tests.Game.House.Pets;

internal sealed class FakeTouch : IPetTouch
{
    public Vector2 ScreenPosition { get; set; }

    public bool Ended { get; set; }

    public bool IsSwipe { get; set; }
}
