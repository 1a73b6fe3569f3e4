using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure;

namespace SceneData.House;

/// <summary>Hands a routed touch on an egg or newborn to its behaviour, which only wants to know it was touched.</summary>
public class EggTouch : Behaviour, ITouchReceiver
{
    public AnimalBabyBehaviour? baby;

    public void OnTouch(QuoxaTouch touch) => baby?.OnTouch();
}
