namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>A seat of a multi-seat toy; a seat without its toy takes no touches.</summary>
public interface ISeatTouchReceiver : ITouchReceiver
{
    bool HasToy { get; }
}
