using System.Numerics;
using Engine.Input;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Tests.Game.House.Pets;

/// <summary>Touch records made by hand, as the router would hand them to a pet.</summary>
internal static class RoutedTouch
{
    public static QuoxaTouch At(Vector2 screen) => new(screen.X, screen.Y, null);

    public static QuoxaTouch Swipe() => new(0f, 0f, null) { gesture = TouchGesture.Swipe };

    public static void Lift(QuoxaTouch touch) => touch.touch = touch.touch with { Phase = TouchPhase.Ended };
}
