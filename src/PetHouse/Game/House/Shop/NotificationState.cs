namespace PetHouse.Game.House.Shop;

/// <summary>A badge cycles CanBeEnabled, Enabled (at most its up time), Disabled (its quiet time).</summary>
public enum NotificationState
{
    Disabled = 0,
    CanBeEnabled = 1,
    Enabled = 2,
}
