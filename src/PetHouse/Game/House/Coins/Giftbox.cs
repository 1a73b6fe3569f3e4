using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure.Audio;
using Quoxabee;

namespace PetHouse.Game.House.Coins;

/// <summary>One gift box lying in the house; a tap opens it into what its type gives.</summary>
public class Giftbox : Behaviour
{
    public const int CoinGiftCoins = 5;
    public const float CoinGiftBounciness = 0.9f;

    public GiftboxType type;
    public GiftData? giftData;

    /// <summary>Runs after the opening of its type (the house character's box).</summary>
    public Action? onTouched;

    public float scaleSmoothTime = 0.2f;
    public float scale;
    public float scaleVelocity;
    public ScaleByZ? scaleByZ;
    public float startZScale = 1f;

    protected override void Awake()
    {
        Transform.LocalScale = Vector3.Zero;
        if (scaleByZ is not null)
        {
            startZScale = scaleByZ.scaleMultiplier;
        }
    }

    protected override void Start()
    {
        SpawnStars();
        int look = type switch
        {
            GiftboxType.Coins => 0,
            GiftboxType.ItemLevel => Rng.Range(1, 3),
            GiftboxType.MatchingMachine => 3,
            GiftboxType.ClothesRack => 4,
            _ => 5,
        };

        if (Transform.ChildCount > 0)
        {
            Transform looks = Transform.GetChild(0);
            if (look < looks.ChildCount)
            {
                looks.GetChild(look).SceneObject.SetActive(true);
            }
        }
    }

    protected override void Update()
    {
        scale = MathX.SmoothDamp(scale, 1f, ref scaleVelocity, scaleSmoothTime, Time.DeltaTime);
        Transform.LocalScale = Vector3.One * scale;
        if (scaleByZ is not null)
        {
            float t = Time.Elapsed;
            scaleByZ.scaleMultiplier = startZScale * (1f + 0.08f * ((MathF.Sin(2f * MathF.PI * (t - 0.5f)) + 1f) / 2f));
        }
    }

    public virtual void Touched()
    {
        World? world = World.instance;
        switch (type)
        {
            case GiftboxType.Coins:
                SavedData.SetInt(SaveKeys.CoinGiftActive, 0);
                Log.Info("Added 5 coins to world");
                CoinSpawner.instance?.SpawnCoins(Transform.Position, CoinGiftBounciness, CoinGiftCoins);
                break;
            case GiftboxType.ItemLevel:
                ItemsDisplay.instance?.SetItemOwnedByName(giftData?.giftName ?? string.Empty);
                ItemsDisplay.instance?.DisplayItems();
                break;
            case GiftboxType.MatchingMachine:
                SavedData.SetInt(SaveKeys.MatchingMachine, 1);
                CreateMachine(world);
                break;
            case GiftboxType.ClothesRack:
                SavedData.SetInt(SaveKeys.ClothesRackOwned, 1);
                world?.ClothesRack?.SetActive(true);
                break;
            case GiftboxType.ToyCar:
                SavedData.SetInt(SaveKeys.ToyCarClaimed, 1);
                HouseNeighbours.tree?.OnChristmasGiftTouched();
                break;
        }

        onTouched?.Invoke();
        if (world is not null && giftData is not null)
        {
            world.listGifts.list.Remove(giftData);
            world.SaveGifts();
        }

        SoundController.Play(Sounds.BoxOpen);
        SpawnStars();
        Destroy(SceneObject);
    }

    private static void CreateMachine(World? world)
    {
        if (world?.prefabMatchingMachine is not { } template)
        {
            // Saved as given: the house makes it at its next start once a template is there.
            Log.Warning("Giftbox: no breeding machine template; the machine appears at the next start");
            return;
        }

        SceneObject created = SceneObject.Instantiate(template, world.gameParent?.Transform);
        world.machine = created.GetComponent<Machine>();
        created.AddComponent<Saveable>().key = SaveKeys.MatchingMachine;
    }

    private void SpawnStars()
    {
        if (World.instance?.prefabFXStars is { } stars)
        {
            SceneObject.Instantiate(stars, Transform.Position, Quaternion.Identity);
        }
    }
}
