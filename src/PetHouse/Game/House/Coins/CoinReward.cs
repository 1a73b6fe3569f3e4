using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Randomness;

namespace PetHouse.Game.House.Coins;

/// <summary>One coin lying on the house floor; a tap collects it as one coin.</summary>
public class CoinReward : Behaviour
{
    public const float UP_FORCE_MULTIPLIER = 20f;
    public const float SIDE_FORCE_MULTIPLIER = 5f;

    public int id;
    public Vector3 worldPos;
    public float originX;
    public Rigidbody? rb;

    /// <summary>The pick-up record the touch routing pays from: a coin worth one.</summary>
    public TrashData? trashData;

    /// <summary>Throws a freshly dropped coin up and away from where it came from; a restored one lies still.</summary>
    public void Launch()
    {
        if (originX == worldPos.X)
        {
            return;
        }

        float side = originX > worldPos.X ? Rng.Range(-1f, -0.5f) : Rng.Range(0.5f, 1f);
        (rb ?? GetComponent<Rigidbody>())?.AddForce(Vector3.UnitY * UP_FORCE_MULTIPLIER + new Vector3(side, 0f, 0f) * SIDE_FORCE_MULTIPLIER, ForceMode.Impulse);
    }

    /// <summary>A tap: one flying coin, the coin marked taken, and the coin gone.</summary>
    public void Collect()
    {
        World.coinsBar?.AddCoins(1, Transform.Position);
        CoinSpawner.instance?.SetCoinAsTaken(this);
        if (World.instance?.prefabPoof is { } poof)
        {
            SceneObject.Instantiate(poof, Transform.Position, Quaternion.Identity, World.instance.gameParent?.Transform);
        }

        // The placed coin is the root its record names; the scene root above it is the house's own.
        Destroy(trashData?.go is { } placed && Transform.IsChildOf(placed.Transform) ? placed : SceneObject);
    }
}
