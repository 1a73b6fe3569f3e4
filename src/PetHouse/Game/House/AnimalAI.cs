using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The needs of one grown pet.</summary>
public class AnimalAI : Behaviour
{
    public float foodMeter = 1f;
    public float sleepMeter = 1f;
}
