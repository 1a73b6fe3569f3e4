using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the house needs of the basketball trophy shelf.
/// Filled by the trophy shelf (Coins/Trophies); the basketball game reads it.
/// </summary>
public interface IHouseTrophies
{
    Transform Transform { get; }

    void InitTrophies();

    void DisplayNewTrophy();

    (float min, float max) GetMinMax();

    /// <summary>The x of trophy object <paramref name="index"/>, or the shelf's x when there is none.</summary>
    float TrophyX(int index);
}
