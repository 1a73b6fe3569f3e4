using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Randomness;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;

namespace PetHouse.Game.House.Coins;

/// <summary>Drops coins onto the house floor and brings back the ones still lying there at start.</summary>
public class CoinSpawner : Behaviour
{
    public static CoinSpawner? instance;
    public static int globalId;

    public SceneObject? coinPrefab;
    public int coinCapacity = 1000;
    public CoinReward?[] spawnedCoins = [];
    public int count = 5;
    public Vector3 startSpawnPos;

    static CoinSpawner() => StaticState.Register(static () =>
    {
        instance = null;
        globalId = 0;
    });


    protected override void Awake()
    {
        instance = this;
        coinCapacity = SavedData.GetInt(SaveKeys.GiftCoinCapacity, 1000);
        globalId = SavedData.GetInt(SaveKeys.GlobalCoinId, 0);
        spawnedCoins = new CoinReward?[Math.Max(coinCapacity, 0)];
        LoadCoins();
    }

    public void LoadCoins()
    {
        // Restored coins also take new ids, so the bound moves on as they are placed.
        for (int id = 0; id < globalId; id++)
        {
            if (SavedData.GetInt(SaveKeys.RewardCoin(id), 1) == 0)
            {
                float x = (float)SavedData.GetDouble(SaveKeys.PositionX(SaveKeys.RewardCoin(id)), 0);
                float z = (float)SavedData.GetDouble(SaveKeys.PositionZ(SaveKeys.RewardCoin(id)), 0);
                if (World.OnFloorDepth(z) != z)
                {
                    // Dropped off the floor by an older build: it could never be reached there.
                    Log.Warning($"CoinSpawner: coin {id} lay off the floor at depth {z.ToString(CultureInfo.InvariantCulture)}; it is put back on the floor");
                    z = World.OnFloorDepth(z);
                    SavedData.SetDouble(SaveKeys.PositionZ(SaveKeys.RewardCoin(id)), z);
                }

                var p = new Vector3(x, World.GetYFromZ(z), z);
                PlaceCoin(p, id, p);
            }
        }
    }

    public virtual void SpawnCoins(Vector3 point, float bounciness, int count)
    {
        if (coinPrefab?.GetComponentInChildren<SphereCollider>(true) is { } sphere)
        {
            sphere.SharedMaterial ??= new PhysicMaterial();
            sphere.SharedMaterial.Bounciness = bounciness;
        }

        for (int i = 0; i < count; i++)
        {
            // Spread around the drop point but kept over the floor, and no lower than things stand at that
            // depth: a coin with no floor under it falls out of the house.
            float z = World.OnFloorDepth(point.Z + Rng.Range(-1f, 1f));
            var p = new Vector3(point.X + Rng.Range(-1f, 1f), Math.Max(point.Y, World.GetYFromZ(z)), z);
            int id = globalId;
            SavedData.SetInt(SaveKeys.RewardCoin(id), 0);
            SavedData.SetDouble(SaveKeys.PositionX(SaveKeys.RewardCoin(id)), p.X);
            SavedData.SetDouble(SaveKeys.PositionZ(SaveKeys.RewardCoin(id)), p.Z);
            PlaceCoin(p, id, point);
        }
    }

    public void SetCoinAsTaken(CoinReward coin) => SavedData.SetInt(SaveKeys.RewardCoin(coin.id), 1);

    public static float GetRandom(float start) => start + Rng.Range(-1f, 1f);

    private void PlaceCoin(Vector3 p, int id, Vector3 origin)
    {
        SceneObject root = coinPrefab is not null
            ? SceneObject.Instantiate(coinPrefab, p, Quaternion.Identity, World.instance?.gameParent?.Transform)
            : new SceneObject("FloorCoin", World.instance?.gameParent);
        root.Transform.Position = p;
        CoinReward reward = root.GetComponentInChildren<CoinReward>(true) ?? root.AddComponent<CoinReward>();
        reward.id = id;
        reward.worldPos = p;
        reward.originX = origin.X;
        reward.Launch();

        // The tap lands on the coin's Touchable; its record names the placed root, so the pick-up removes the whole coin.
        Touchable? touch = root.GetComponentInChildren<Touchable>(true);
        TrashData record = touch?.trashData ?? new TrashData();
        (record.x, record.z, record.type, record.coinAmount, record.go) = (p.X, p.Z, 3, 1, root);
        reward.trashData = record;
        if (touch is not null)
        {
            touch.trashData = record;
        }

        if (id > coinCapacity - 10)
        {
            int grown = coinCapacity;
            while (id > grown - 10)
            {
                grown *= 2;
            }

            Log.Info("Resized array from " + coinCapacity.ToString(CultureInfo.InvariantCulture) + " to " + grown.ToString(CultureInfo.InvariantCulture));
            Array.Resize(ref spawnedCoins, grown);
            coinCapacity = grown;
            SavedData.SetInt(SaveKeys.GiftCoinCapacity, coinCapacity);
        }

        if (id >= 0 && id < spawnedCoins.Length)
        {
            spawnedCoins[id] = reward;
        }

        globalId += 1;
        SavedData.SetInt(SaveKeys.GlobalCoinId, globalId);
    }
}
