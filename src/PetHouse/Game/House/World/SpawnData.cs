using Engine.Core;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House;

/// <summary>What a shop slot puts into the house.</summary>
[Serializable]
public sealed class SpawnData
{
    public string name = string.Empty;
    public SpawnType spawnType;
    public SceneObject? prefab;
    public AnimalTypes animalType;

    /// <summary>The toy kind of a toy spawn, as the toys number them.</summary>
    public int toyType;
    public int bedType;
}
