using Engine.Core;

namespace PetHouse.Game.House;

// Scene data and tests the eggs, coins, gifts and machine read from the house controller.
public partial class World
{
    public NewbornData[] newbornInfo = [];
    public SceneObject? prefabPoof;
    public SceneObject? prefabUICoin;

    /// <summary>A pet, an egg or a newborn of that kind is in the house.</summary>
    public bool AnimalExists(AnimalTypes kind) =>
        animals.Exists(a => a != null && a.animalData?.type == kind)
        || babyAnimals.Exists(b => b != null && b.animalData?.type == kind);
}
