/*
 * Passed whole to World.SpawnObject when a slot is bought or claimed.
 */
using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>What a shop slot creates.</summary>
[Serializable]
public sealed class SpawnData
{
    public string name = string.Empty;
    public SpawnType spawnType;
    public SceneObject? prefab;
    /// <summary>
    /// ShopItemData.Buy uses it only for SpawnType.Animal.
    /// </summary>
    public AnimalTypes animalType;
    public int bedType;
}
