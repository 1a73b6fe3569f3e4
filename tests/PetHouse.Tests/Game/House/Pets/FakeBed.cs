using Engine.Core;
using PetHouse.Game.House.Ports;

namespace PetHouse.Tests.Game.House.Pets;

internal sealed class FakeBed : Behaviour, IAnimalBed
{
    public bool free = true;

    public bool HasEmptySeat() => free;
}
