/*
 * Holds the house scene's shared state, which other code reaches through the static instance.
 * Awake publishes that instance, so AddNewAnimal and taps on a Timer have no effect before it. The
 * other partial declarations build on these fields, such as the room widths that limit the camera.
 */
using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The controller of the house scene.</summary>
public partial class World : Behaviour
{
    /// <summary>
    /// The last World to wake replaces any earlier one.
    /// </summary>
    public static World? instance;
    public static CoinsBar? coinsBar;

    public int animalId;
    public bool popupActive;
    public int[] animalIds = new int[20];
    public List<AnimalBehaviour> animals = [];
    public List<AnimalBabyBehaviour> babyAnimals = [];
    public List<AnimalBabyBehaviour> newborns = [];
    public List<AnimalBabyBehaviour> newbornsHatched = [];
    public TrashList listTrash = new();
    public GiftList listGifts = new();
    /// <summary>
    /// Timer.OnTouch falls back to this for a matching timer with no owner among its parents.
    /// </summary>
    public Machine? machine;
    /// <summary>
    /// A positive distance; MoveCameraBy negates it, so the defaults keep the camera's x between
    /// -20 and 20.
    /// </summary>
    public float roomWidthLeft = 20f;
    public float roomWidthRight = 20f;
    public SceneObject? gameParent;
    public ShopController? shopController;
    public GamesManager? gamesManager;
    public PopupController? watchAdGetCoinsPopup;
    public PopupController? watchAdToSpeedupPopup;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Without an instance the animal is silently not added.
    /// </summary>
    public static void AddNewAnimal(AnimalBehaviour animal) => instance?.animals.Add(animal);

    /// <summary>
    /// Gives the first match or null; animals without animalData never match.
    /// </summary>
    public AnimalBehaviour? FindAnimalByID(int id) => animals.Find(a => a.animalData?.id == id);

    public static float GetYFromZ(float z) => z / 2.7475f;

    public void SaveGifts()
    {
    }

    public void SaveTrash()
    {
    }

    public void SavePosition(string key, Vector3 pos)
    {
    }

    public Vector3 GetPosition(string key) => Vector3.Zero;

    public float GetEggXPos(int index) => 0f;

    public void SpawnObject(SpawnData spawnData, bool specialSpawn)
    {
    }

    public void CreateGift(GiftboxType type, bool isCustomPos, Vector3 customPos, bool playSound)
    {
    }

    public SceneObject? CreatePopup(int popup, AnimalBabyBehaviour? abb, Machine? machine) => null;

    public void OpenWatchAdGetCoinsPopUp()
    {
    }

    public void OpenWatchAdToSpeedUpPopUp(AnimalBabyBehaviour egg)
    {
    }

    public void ExtendRoom()
    {
    }

    public void ExtendRoomWidth(float x)
    {
    }

    public void ActivateMilkBottleUI()
    {
    }

    public void CheckForItemsToBuy() => shopController?.CanPurchaseNewEgg();
}
