using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.House.Coins;

/// <summary>One coin flying to the counter; the counter moves it and counts it on arrival.</summary>
public class Coin : Behaviour
{
    public float time;
    public int amount;
    public Vector3 origin;
}
