namespace PetHouse.Game.Infrastructure.Touches;

public enum TouchGesture
{
    None = 0,
    Swipe = 1,
}
