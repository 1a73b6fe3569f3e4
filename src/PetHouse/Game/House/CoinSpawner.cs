/*
 * Makes a coin spawner reachable through a static field; the last to wake replaces an earlier one.
 */
using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>Drops coins onto the house floor.</summary>
public class CoinSpawner : Behaviour
{
    public static CoinSpawner? instance;

    protected override void Awake() => instance = this;

    public virtual void SpawnCoins(Vector3 point, float bounciness, int count)
    {
    }
}
