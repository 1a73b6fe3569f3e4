/*
 * Gives tests a sleep spot whose vacancy they set directly.
 */
using Engine.Core;
using PetHouse.Game.House.Ports;

namespace PetHouse.Tests.Game.House.Pets;

internal sealed class FakeBed : Behaviour, ISleepSpot
{
    public bool free = true;

    public bool HasEmptySeat() => free;
}
