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

    /// <summary>
    /// Whether start puts the object on the floor line for its depth. A scene that draws its own floor
    /// boards under its toys and beds clears it, so they stay standing where their pictures meet the boards.
    /// </summary>
    public bool snapToFloor = true;

    protected override void Start()
    {
        if (snapToFloor)
        {
            Transform.Position = Transform.Position with { Y = World.GetYFromZ(Transform.Position.Z) };
        }

        World.instance?.decoratables.Add(this);
    }
}
