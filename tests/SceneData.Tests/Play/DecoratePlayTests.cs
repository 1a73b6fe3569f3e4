using System.Numerics;
using Engine.Core;
using Engine.Input;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using SceneData.House;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The room's toys and bed as objects the house could decorate: registered, left standing on their boards, and out of play's way.</summary>
public sealed class DecoratePlayTests
{
    private static readonly (string Name, Vector3 At)[] Decoratables =
    [
        (HouseStations.BedName, HouseTuning.BedPosition),
        (HouseRides.PlaneName, HouseRides.PlanePosition),
        (HouseRides.RockingHorseName, HouseRides.RockingHorsePosition),
        (HouseRides.TrampolineName, HouseRides.TrampolinePosition),
        (HouseRides.SeesawName, HouseRides.SeesawPosition),
        (HouseRides.SkateName, HouseRides.SkatePosition),
        (HouseRides.TreadmillName, HouseRides.TreadmillPosition),
        (HouseRides.CarName, HouseRides.CarPosition),
    ];

    [Fact]
    public void TheToysAndBedRegisterWithoutLeavingTheirBoardsAndTheirDecorateTargetsWaitForDecorateMode()
    {
        using Play play = Play.House(Play.GrownPet(AnimalTypes.cat, 3f));
        World world = World.instance!;
        List<Decoratable> all = SceneObject.FindObjectsOfType<Decoratable>(includeInactive: true);
        foreach ((string name, Vector3 at) in Decoratables)
        {
            Decoratable decoratable = Assert.Single(all, d => d.SceneObject.Name == name);
            SceneObject owner = decoratable.SceneObject;
            Assert.True(!owner.ActiveInHierarchy || world.decoratables.Contains(decoratable), name + " stands in the room unregistered");
            Assert.True(Math.Abs(at.Y - owner.Transform.Position.Y) < 0.001f, $"{name} moved off its boards to y {owner.Transform.Position.Y}");
            Assert.False(decoratable.touchable!.myCollider!.Enabled, name + "'s decorate target takes touches in play");
        }

        // A tap on the trampoline is still the trampoline's, not a decorate drag.
        SceneObject trampoline = SceneObject.Find(HouseRides.TrampolineName)!;
        play.SwipeToShow(trampoline);
        Vector3 before = trampoline.Transform.Position;
        play.Tap(trampoline);
        play.Game.StepSeconds(0.5f);
        Assert.Equal(before, trampoline.Transform.Position);
        Assert.False(trampoline.GetComponent<DecorateObject>()!.dragging);
    }

    [Fact]
    public void InDecorateModeTheBedsTargetAnswersAndItsFingerMovesTheBedAlongTheFloor()
    {
        using Play play = Play.House(Play.GrownPet(AnimalTypes.cat, 3f));
        World world = World.instance!;
        SceneObject bed = SceneObject.Find(HouseStations.BedName)!;
        Touchable target = bed.GetComponent<Decoratable>()!.touchable!;

        // The finger also drags the room's camera; held still, the drag is the bed's alone.
        world.decorateMode = true;
        world.camMovement!.Enabled = false;
        play.Game.Step();
        Assert.True(target.myCollider!.Enabled);

        Vector2 down = Play.PointOn(bed, 0.5f, 0.5f);
        Input.Feed.PointerDown(3, down);
        play.Game.Step();
        target.Touch(new QuoxaTouch(Input.Touches.Single(t => t.FingerId == 3), world.gameCamera));
        float x0 = bed.Transform.Position.X;
        Finger finger = new Finger(play, 3, down).MoveBy(new Vector2(120f, 0f));
        finger.Lift();
        Assert.True(bed.Transform.Position.X > x0 + 1f, $"the bed stayed at x {bed.Transform.Position.X}");
        Assert.Equal(World.GetYFromZ(bed.Transform.Position.Z), bed.Transform.Position.Y, 3);

        world.decorateMode = false;
        play.Game.Step();
        Assert.False(target.myCollider.Enabled);
    }
}
