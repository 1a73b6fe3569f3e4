namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// What a hat-decoration scene's input manager tells before it routes each new finger: the
/// designer's sticker list may scroll again unless a placed sticker is held.
/// </summary>
public interface INewTouchGate
{
    void TryActivateScroll();
}
