using Engine.Core;

namespace PetHouse.Game.House;

// Scene data and tests the eggs, coins, gifts and machine read from the house controller.
public partial class World
{
    public static bool tutorialMode;
    public static SceneObject? uiContainer;

    public float defaultTimerValue = 172800f;
    public NewbornData[] newbornInfo = [];
    public SceneObject? prefabAnimal;
    public SceneObject? prefabAnimalBaby;
    public SceneObject? prefabMatchingMachine;
    public SceneObject? prefabFXStars;
    public SceneObject? prefabPoof;
    public SceneObject? prefabUICoin;
    public SceneObject? uiGames;
    public SceneObject? tree;
    public SceneObject? calendar;
    public SceneObject? npc;
    public SceneObject? ClothesRack;
    public Giftbox? VorlixBox;

    /// <summary>A pet, an egg or a newborn of that kind is in the house.</summary>
    public bool AnimalExists(AnimalTypes kind) =>
        animals.Exists(a => a != null && a.animalData?.type == kind)
        || babyAnimals.Exists(b => b != null && b.animalData?.type == kind);

    /// <summary>The first pet of that kind is grown.</summary>
    public bool IsSkinActive(string kindName) =>
        animals.Find(a => a != null && a.animalData?.type.ToString() == kindName) is { } pet
        && pet.animalData!.lifeType == AnimalLifeTypes.Adult;
}
