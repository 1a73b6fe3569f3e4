using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Toys;

namespace SceneData.House;

/// <summary>Hands a routed touch on a grown pet to the pet, which polls it while it holds on.</summary>
public class PetTouchReceiver : Behaviour, ITouchReceiver
{
    public AnimalBehaviour? pet;

    public void OnTouch(QuoxaTouch touch) => pet?.OnTouch(new PetTouch(touch));
}
