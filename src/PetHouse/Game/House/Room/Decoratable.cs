using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>An object that could be decorated; stands on the floor and registers with the house.</summary>
public class Decoratable : Behaviour
{
    public SpawnType spawnType;
    public int bedType;

    protected override void Start()
    {
        Transform.Position = Transform.Position with { Y = World.GetYFromZ(Transform.Position.Z) };
        World.instance?.decoratables.Add(this);
    }
}
