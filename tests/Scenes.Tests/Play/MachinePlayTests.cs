using System.Numerics;
using Engine.Core;
using Engine.Json;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The breeding machine played by touch, from its gift box to the egg it makes.</summary>
public sealed class MachinePlayTests
{
    [Fact]
    public void PressingOnAPetLyingOverTrashPicksUpThePetAndLeavesTheTrash()
    {
        // Trash just behind the cat at either depth the restored cat may take: the cat stands in front of it.
        using Play play = Play.House(() =>
        {
            HouseSeed.GrownPets((AnimalTypes.cat, -2f, 1f));
            var trash = new TrashList { list = [new TrashData(-2f, 1.9f, 0, 1), new TrashData(-2f, 2.9f, 0, 1)] };
            SavedData.SetJSON("TrashList", JsonUtility.ToJson(trash));
        });
        World world = World.instance!;
        AnimalBehaviour cat = world.animals.Single();
        play.Game.Step();
        SceneObject under = world.listTrash.list.Select(t => t.go!).First(piece => Covers(cat.SceneObject, piece));

        Finger finger = play.Press(Play.PointOnOver(cat.SceneObject, under));
        Assert.Equal(AnimalState.Dragging, cat.state);
        finger.MoveBy(new Vector2(0f, 120f)).Lift();

        Assert.True(under != null, "the trash under the pet was picked up");
        Assert.Equal(2, world.listTrash.list.Count);
        play.Game.StepSeconds(1.5f);
        Assert.Equal(2, JsonUtility.FromJson<TrashList>(play.SaveFile()["TrashList"])!.list.Count);
    }

    private static bool Covers(SceneObject top, SceneObject under)
    {
        try
        {
            Play.PointOnOver(top, under);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }
}
