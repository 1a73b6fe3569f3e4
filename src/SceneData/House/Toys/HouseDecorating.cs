using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.House;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;

namespace SceneData.House.Toys;

/// <summary>
/// What makes a toy or bed of the room one the house could decorate: it registers with the house and
/// has a decorate touch target over it, which answers only in decorate mode so the toy keeps its play.
/// </summary>
internal static class HouseDecorating
{
    public const string TargetName = "DecorateTarget";

    internal static Decoratable Make(SceneObject owner, SpawnType kind, Vector2 size, ToyType toyType = default, int bedType = 0)
    {
        Decoratable decoratable = owner.AddComponent<Decoratable>();
        decoratable.spawnType = kind;
        decoratable.toyType = (int)toyType;
        decoratable.bedType = bedType;

        // The room's pictures stand on the drawn boards, not on the floor line.
        decoratable.snapToFloor = false;

        var target = new SceneObject(TargetName, owner) { Layer = owner.Layer };
        BoxCollider2D area = HouseStations.Box(target, size);
        area.Enabled = false;
        Touchable touchable = target.AddComponent<Touchable>();
        touchable.type = TouchableTypes.DecorateObject;
        touchable.decorateObject = owner.AddComponent<DecorateObject>();
        touchable.myCollider = area;
        decoratable.touchable = touchable;
        return decoratable;
    }
}
