using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.UI;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House;

public partial class World
{
    public const float FrontY = 0.09099181f;
    public const float FrontZ = 0.25f;
    public const int CoinGiftAmount = 10;

    public float[] eggPositions = [];
    public NewbornData[] newbornInfo = [];
    public SceneObject? prefabPoof;
    public SceneObject? prefabUICoin;
    public IToyBall? ball;
    public List<ISleepSpot> bedBehaviours = [];

    /// <summary>Creates what a coin-shop item sells at the front of the room.</summary>
    public void SpawnObject(SpawnData spawnData, bool specialSpawn)
    {
        if (spawnData.spawnType == SpawnType.MatchingMachine && machine != null)
        {
            return;
        }

        SoundController.Play(Sounds.Buy);
        bool isEgg = spawnData.spawnType == SpawnType.Animal;
        float x = isEgg ? GetEggXPos(-1) : CameraX;
        if (spawnData.prefab is null)
        {
            Log.Warning($"World: shop item '{spawnData.name}' has no template; nothing was placed");
            return;
        }

        SceneObject created = SceneObject.Instantiate(spawnData.prefab, gameParent?.Transform);
        created.Transform.Position = new Vector3(x, FrontY, FrontZ);
        if (!isEgg)
        {
            return;
        }

        var data = new AnimalData();
        data.Init(spawnData.animalType, AnimalLifeTypes.Egg);
        SavedData.SetInt(SaveKeys.PetNumber(spawnData.animalType.ToString()), animalId);
        data.id = animalId;
        animalId += 1;
        SavedData.SetInt(SaveKeys.AnimalId, animalId);
        SetCameraXClamped(x);
        if (created.GetComponent<AnimalBabyBehaviour>() is { } baby)
        {
            baby.animalData = data;
        }
    }

    /// <summary>The x of egg slot <paramref name="index"/>, or of the first free slot for -1 (0 when all are taken).</summary>
    public float GetEggXPos(int index)
    {
        if (index != -1)
        {
            return index >= 0 && index < eggPositions.Length ? eggPositions[index] : 0f;
        }

        foreach (float slot in eggPositions)
        {
            bool taken = newborns.Exists(b => b != null && MathF.Abs(slot - b.Transform.Position.X) < 1f);
            if (!taken)
            {
                return slot;
            }
        }

        return 0f;
    }

    /// <summary>Places a gift box and records it in "GiftList".</summary>
    public void CreateGift(GiftboxType type, bool isCustomPos, Vector3 customPos, bool playSound)
    {
        float x = isCustomPos ? customPos.X : CameraX;
        float z;
        byte coins = 0;
        string giftName = string.Empty;
        switch (type)
        {
            case GiftboxType.Coins:
                SavedData.SetInt(SaveKeys.CoinGiftActive, 1);
                coins = CoinGiftAmount;
                z = -0.5f;
                break;
            case GiftboxType.ItemLevel:
                RoomItem? next = ItemsDisplay.instance?.GetNextItemInLine();
                if (next?.item is not { } item)
                {
                    return;
                }

                giftName = item.Name;
                x = item.Transform.Position.X;
                z = item.Transform.Position.Z;
                ExtendRoom();
                break;
            default:
                z = 1.5f;
                break;
        }

        x += Rng.Range(-0.4f, 0.4f);
        var entry = new GiftData(x, z, (byte)type, coins, giftName);
        listGifts.list.Add(entry);
        SaveGifts();
        MakeGiftBox(entry, OnFloor(x, z));

        if (playSound)
        {
            SoundController.Play(Sounds.GiftAppear);
        }

        ExtendRoom();
    }

    /// <summary>Places a floor coin far to the left and records it in "TrashList".</summary>
    public SceneObject? CreateCoinInstance()
    {
        SceneObject? template = prefabsTrash.Length > 3 ? prefabsTrash[3] : null;
        if (template is null)
        {
            Log.Warning("World: no floor-coin template");
            return null;
        }

        float x = Rng.Range(-13, -11);
        float z = Rng.Range(0f, 2f);
        SceneObject coin = SceneObject.Instantiate(template, gameParent?.Transform);
        coin.Transform.Position = OnFloor(x, z);
        Vector3 at = coin.Transform.Position;
        var entry = new TrashData(at.X, at.Z, 3, 1) { go = coin };
        HouseTrash.Attach(coin, entry);
        listTrash.list.Add(entry);
        SaveTrash();
        return coin;
    }

    [MessageHandler]
    public void CheckIfGiftExists()
    {
        if (SavedData.GetInt(SaveKeys.CoinGiftActive, 0) == 1 || gameParent is null)
        {
            return;
        }

        foreach (Giftbox box in gameParent.GetComponentsInChildren<Giftbox>())
        {
            if (box.type == GiftboxType.Coins)
            {
                SavedData.SetInt(SaveKeys.CoinGiftActive, 1);
                return;
            }
        }
    }

    /// <summary>Stores x and z with two decimals; y is not kept.</summary>
    public static void SavePosition(string key, Vector3 pos) => SavePosition(SaveKeys.PositionX(key), SaveKeys.PositionZ(key), pos);

    /// <summary>The same, under keys the caller made once: savers run every second.</summary>
    public static void SavePosition(string xKey, string zKey, Vector3 pos)
    {
        Span<char> text = stackalloc char[64];
        SavedData.SetString(xKey, CoordinateTexts.Of(pos.X, text));
        SavedData.SetString(zKey, CoordinateTexts.Of(pos.Z, text));
    }

    public static Vector3 GetPosition(string key) => new(ReadCoordinate(SaveKeys.PositionX(key)), 0f, ReadCoordinate(SaveKeys.PositionZ(key)));

    // Older stores hold current-culture text; a text that is neither gives 0.
    private static float ReadCoordinate(string key)
    {
        string text = SavedData.GetString(key, "0") ?? "0";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value))
        {
            return value;
        }

        Log.Warning($"World: position '{key}' = '{text}' is not a number; 0 is used");
        return 0f;
    }

    /// <summary>Where a walking pet heads for: the ball when it is interesting and near, else a random spot.</summary>
    public static Vector2 newDestinationForAnimal(AnimalBehaviour animal)
    {
        World? world = instance;
        if (world?.ball is { } toy && toy.interestTimer > 0f
            && Vector3.Distance(toy.Transform.Position, animal.Transform.Position) < 4f)
        {
            Vector3 b = toy.Transform.Position;
            return new Vector2(b.X, b.Z);
        }

        float left = world?.roomWidthLeft ?? 20f;
        float right = world?.roomWidthRight ?? 20f;
        return new Vector2(Rng.Range(2f - left, right - 2f), Rng.Range(0.4f, 3f));
    }

    public static Vector2 newDestinationWithClearPath(AnimalBehaviour animal) => newDestinationForAnimal(animal);

    /// <summary>A pet drag ended where the touch is: machine pods first, then toys and beds.</summary>
    public static void OnAnimalRelease(AnimalBehaviour animal, QuoxaTouch touch)
    {
        if (!animal.CanInteract())
        {
            return;
        }

        Vector3 worldPoint = TouchWorldPoint(touch);

        Collider2D? own = animal.touchableCollider;
        if (own is not null)
        {
            own.Enabled = false;
        }

        SceneObject? target = GetCollisionObject(worldPoint);
        if (own is not null)
        {
            own.Enabled = true;
        }

        if (target is null)
        {
            return;
        }

        Machine? m = instance?.machine;
        if (m != null && m.SceneObject.ActiveInHierarchy && target.CompareTag("MachinePod")
            && animal.lifeType == AnimalLifeTypes.Adult)
        {
            if (target.Name == "pod1_snap" && !m.isPod1Ocupied())
            {
                m.putAnimalInPod1(animal);
            }
            else if (target.Name == "pod2_snap" && !m.isPod2Ocupied())
            {
                m.putAnimalInPod2(animal);
            }
        }

        if (!TryEquipItemNew(CollideableOf(target), animal))
        {
            TryEquipItemOld(OfferOf(target.GetComponent<Touchable>()), animal);
        }
    }

    // A record made without a camera has no world point of its own: the house camera converts its screen point.
    private static Vector3 TouchWorldPoint(QuoxaTouch touch)
    {
        if (EngineObject.IsAlive(touch.camSpace))
        {
            return touch.pos;
        }

        Camera? cam = instance?.gameCamera ?? Camera.Main;
        return cam is null ? touch.pos : cam.ScreenToWorldPoint(new Vector3(touch.touch.Position, 0f));
    }

    // The collider's own offer, not the older touch target's.
    private static IPetDropTarget? CollideableOf(SceneObject target) =>
        target.GetComponents<IPetDropTarget>().Find(t => t is not ITouchableDropTarget);

    /// <summary>The object of the 2D collider at the point's x and y that is drawn on top there, or null.</summary>
    public static SceneObject? GetCollisionObject(Vector3 point)
    {
        Camera? cam = instance?.gameCamera ?? Camera.Main;
        if (cam is null)
        {
            return Physics2D.OverlapPoint(new Vector2(point.X, point.Y))?.SceneObject;
        }

        Vector3 screen = cam.WorldToScreenPoint(point);
        List<Collider2D> hits = PointerTargets.At(cam, new Vector2(screen.X, screen.Y));
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    /// <summary>
    /// The object of a 2D collider overlapping a box the size of <paramref name="obj"/>'s local scale,
    /// centred where the house camera puts <paramref name="obj"/>'s (screen) position in the world.
    /// </summary>
    public static SceneObject? GetOverlapBoxObj(SceneObject obj)
    {
        Camera? cam = instance?.gameCamera;
        if (cam is null)
        {
            return null;
        }

        Vector3 world = cam.ScreenToWorldPoint(obj.Transform.Position);
        Vector3 scale = obj.Transform.LocalScale;
        return Physics2D.OverlapBox(new Vector2(world.X, world.Y), new Vector2(scale.X, scale.Y), 0f)?.SceneObject;
    }

    /// <summary>A dropped pet goes to the collider's toy, else to the first empty seat of its bed.</summary>
    public static bool TryEquipItemNew(IPetDropTarget? collideable, AnimalBehaviour animal)
    {
        if (collideable is null)
        {
            return false;
        }

        if (collideable.toy is { } toy)
        {
            toy.EquipToy(animal, false);
            return true;
        }

        return collideable.bed is { } bed && TrySeat(bed, animal);
    }

    /// <summary>The older touch target's offer: its toy takes the pet, then its bed seats it if a seat is free.</summary>
    public static void TryEquipItemOld(ITouchableDropTarget? touchable, AnimalBehaviour animal)
    {
        if (touchable is null)
        {
            return;
        }

        touchable.toy?.EquipToy(animal, false);
        if (touchable.bed is { } bed)
        {
            TrySeat(bed, animal);
        }
    }

    // A touch target offers the toy and the bed it routes touches to.
    private static ITouchableDropTarget? OfferOf(Touchable? touchable) =>
        touchable is null || touchable == null ? null : new TouchableOffer(touchable);

    private sealed class TouchableOffer(Touchable touchable) : ITouchableDropTarget
    {
        public IToySeating? toy => Alive(touchable.toy) as IToySeating;

        public ISleepSeating? bed => Alive(touchable.bed) as ISleepSeating;

        private static object? Alive(object? target) => target is EngineObject o && !EngineObject.IsAlive(o) ? null : target;
    }

    private static bool TrySeat(ISleepSeating bed, AnimalBehaviour animal)
    {
        for (int seat = 0; seat < bed.SeatCount; seat++)
        {
            if (bed.IsSeatEmpty(seat))
            {
                animal.InitBedSeatData(seat, true, false);
                bed.BeginEquip(animal, false);
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest shown bed with a free seat; of two at the same distance the later one.</summary>
    public ISleepSpot? ClosestEmptyBed(AnimalBehaviour animal)
    {
        var best = new Vector3(1000f, 1000f, 1000f);
        ISleepSpot? answer = null;
        Vector3 pet = animal.Transform.Position;
        foreach (ISleepSpot bed in bedBehaviours)
        {
            if (bed is null || bed is Component c && c == null || !bed.SceneObject.ActiveInHierarchy || !bed.HasEmptySeat())
            {
                continue;
            }

            Vector3 at = bed.SceneObject.Transform.Position;
            if (Vector3.Distance(at, pet) <= Vector3.Distance(best, pet))
            {
                best = at;
                answer = bed;
            }
        }

        return answer;
    }
}
