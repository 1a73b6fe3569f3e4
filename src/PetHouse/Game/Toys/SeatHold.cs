namespace PetHouse.Game.Toys;

/// <summary>Keeps a seated pet on its seat's position and angle while the seat moves.</summary>
internal static class SeatHold
{
    public static void Keep(ToyBase toy)
    {
        if (toy.state == ToyState.Equipped && toy.animalObject is { } obj && toy.toySnapPosition is { } seat)
        {
            obj.Transform.Position = seat.Position;
            obj.Transform.Rotation = seat.Rotation;
        }
    }
}
