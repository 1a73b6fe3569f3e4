/*
 * Gives tests a toilet that only stores its status, start point and animal, and changes none by
 * itself.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;

namespace PetHouse.Tests.Game.House.Pets;

internal sealed class FakeToilet : Behaviour, IAnimalToilet
{
    public ToiletStatus status { get; set; }

    public Vector3 startPoint { get; set; } = new(5f, 0f, 2f);

    public AnimalBehaviour? incommingAnimal { get; set; }
}
