using Engine.Core;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Room;

/// <summary>An object that could be decorated; stands on the floor and registers with the house.</summary>
public class Decoratable : Behaviour
{
    public SpawnType spawnType;
    /// <summary>The toy kind by its number, as the shop's spawn data gives it.</summary>
    public int toyType;
    public int bedType;
    public Touchable? touchable;

    protected override void Start()
    {
        Transform.Position = Transform.Position with { Y = World.GetYFromZ(Transform.Position.Z) };

        World.instance?.decoratables.Add(this);
    }
}
