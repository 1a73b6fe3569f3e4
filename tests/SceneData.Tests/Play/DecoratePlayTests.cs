using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The decorating parts on an object of the test's own (no object of the game carries them): it stands on the
/// floor line, registers with the house, and in decorate mode its target answers and a finger moves it along the floor.
/// </summary>
public sealed class DecoratePlayTests
{
    [Fact]
    public void ADecoratableStandsOnTheFloorLineAndInDecorateModeItsFingerMovesItAlongTheFloor()
    {
        using Play play = Play.House(Play.GrownPet(AnimalTypes.cat, 3f));
        World world = World.instance!;
        Vector3 view = world.gameCamera!.Transform.Position;

        var stool = new SceneObject("TestStool") { Layer = SceneObject.Find(HouseStations.BedName)!.Layer };
        stool.Transform.Position = new Vector3(view.X - 2f, 3f, 1.5f);

        // Made switched off and then switched on, as a template is, so its parts wake wired up.
        stool.SetActive(false);
        Decoratable decoratable = stool.AddComponent<Decoratable>();
        decoratable.spawnType = SpawnType.Toy;
        var target = new SceneObject("DecorateTarget", stool) { Layer = stool.Layer };
        BoxCollider2D area = target.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1.6f, 1.6f);
        area.Enabled = false;
        Touchable touchable = target.AddComponent<Touchable>();
        touchable.type = TouchableTypes.DecorateObject;
        touchable.myCollider = area;
        touchable.decorateObject = stool.AddComponent<DecorateObject>();
        decoratable.touchable = touchable;
        stool.SetActive(true);
        play.Game.Step();

        Assert.Equal(World.GetYFromZ(1.5f), stool.Transform.Position.Y, 3);
        Assert.Contains(decoratable, world.decoratables);
        Assert.True(area.Enabled, "the decorate target's collider is off");

        // The finger also drags the room's camera; held still, the drag is the stool's alone.
        world.decorateMode = true;
        world.camMovement!.Enabled = false;
        play.Game.Step();
        Vector2 down = Play.ScreenOf(stool.Transform.Position);
        Input.Feed.PointerDown(3, down);
        play.Game.Step();
        touchable.Touch(new QuoxaTouch(Input.Touches.Single(t => t.FingerId == 3), world.gameCamera));
        float x0 = stool.Transform.Position.X;
        new Finger(play, 3, down).MoveBy(new Vector2(120f, 0f)).Lift();

        Assert.True(stool.Transform.Position.X > x0 + 1f, $"the stool stayed at x {stool.Transform.Position.X}");
        Assert.Equal(World.GetYFromZ(stool.Transform.Position.Z), stool.Transform.Position.Y, 3);
        Assert.False(stool.GetComponent<DecorateObject>()!.dragging);
    }
}
