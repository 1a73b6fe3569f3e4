/*
 * Wraps one touch as an IPetTouch, reading each property from it on every call and caching nothing
 * itself.
 */
using System.Numerics;
using Engine.Input;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys;

/// <summary>A routed finger as the pets and stations poll it.</summary>
public sealed class PetTouch : IPetTouch
{
    public PetTouch(QuoxaTouch touch) => Touch = touch;

    public QuoxaTouch Touch { get; }

    public Vector2 ScreenPosition => new(Touch.screenPos.X, Touch.screenPos.Y);

    /// <summary>
    /// A cancelled touch counts as ended, so polling code sees both outcomes alike.
    /// </summary>
    public bool Ended => Touch.phase is TouchPhase.Ended or TouchPhase.Canceled;

    public bool IsSwipe => Touch.gesture == TouchGesture.Swipe;
}
