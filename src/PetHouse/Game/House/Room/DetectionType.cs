namespace PetHouse.Game.House.Room;

/// <summary>Which 2D notification a <see cref="CollisionBase"/> listens to.</summary>
public enum DetectionType
{
    Entry = 0,
    Exit = 1,
    Stay = 2,
}
