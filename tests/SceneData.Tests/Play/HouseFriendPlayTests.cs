using System.Numerics;
using Engine.Core;
using Engine.Storage;
using PetHouse.Game.House;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The house friend under a finger: a pull carries it across the room, a tap that wobbles a little is still a tap.</summary>
public sealed class HouseFriendPlayTests
{
    [Fact]
    public void APullCarriesTheFriendAndAWobblyTapTakesItToDressUp()
    {
        using Play play = Play.House(() => SavedData.SetInt("Item_VorlixBox_claimed", 1));

        // Its touch comes on a second after it appears.
        play.Game.StepSeconds(1.5f);
        World world = World.instance!;
        SceneObject friend = world.npc!;
        Assert.True(friend.ActiveInHierarchy);

        // A pull of a few centimetres carries it along and remembers where it was put.
        Vector2 from = Play.PointOn(friend);
        Finger pull = play.Press(from);
        pull.MoveBy(new Vector2(360f, 0f), 16).Hold(0.2f).Lift();
        play.Game.Step(2);
        Assert.True(Play.ScreenOf(friend.Transform.Position).X > from.X + 250f, "the friend did not follow the finger");
        Assert.Equal(friend.Transform.Position.X, Preferences.GetFloat("Npc_Vorlix_Pos_X", float.NaN), 3);
        Assert.Equal(-1, world.playScene);

        // A finger that wobbles about a millimetre on this 320 dpi screen taps: the friend stays and the house leaves to dress it up.
        Vector3 put = friend.Transform.Position;
        Finger tap = play.Press(friend);
        tap.MoveBy(new Vector2(16f, 6f), 3).MoveBy(new Vector2(-6f, -10f), 3).Lift();
        Assert.Equal(put, friend.Transform.Position);
        Assert.Equal((int)Scenes.Vorlix, world.playScene);
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HouseScene.FadeName), 2f), "the house did not fade out for dressing up");
    }
}
