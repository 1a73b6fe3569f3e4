namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// A world object that takes a routed touch. It gets the shared record once, when the finger goes
/// down, and then polls it each frame.
/// </summary>
public interface ITouchReceiver
{
    void OnTouch(QuoxaTouch touch);
}
