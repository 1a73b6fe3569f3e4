using PetHouse.Game.House;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The pan arrows at the sides of the view, held by a finger.</summary>
public sealed class PanArrowPlayTests
{
    [Theory]
    [InlineData(HousePanArrows.RightName, 1f)]
    [InlineData(HousePanArrows.LeftName, -1f)]
    public void AHeldArrowPansTheRoomItsWayUntilTheEdgeAndStopsWhenLetGo(string arrow, float way)
    {
        using Play play = Play.House();
        World world = World.instance!;
        float start = world.CameraX;

        // A tenth of a second held: the view moves the arrow's way at its speed, and the arrow rides along on screen.
        Finger finger = play.Press(arrow).Hold(0.1f);
        Assert.InRange((world.CameraX - start) * way, HousePanArrows.Speed * 0.05f, HousePanArrows.Speed * 0.15f);
        Assert.True(Play.IsWhollyOnScreen(Play.Object(arrow)));

        // Held on, the view comes to rest at the room's end.
        finger.Hold(10f);
        float edge = world.CameraX;
        finger.Hold(0.5f);
        Assert.Equal(edge, world.CameraX, 3);
        Assert.True((edge - start) * way > HousePanArrows.Speed * 0.15f);

        // Let go, it stays where it is.
        finger.Lift();
        play.Game.StepSeconds(0.5f);
        Assert.Equal(edge, world.CameraX, 3);
    }
}
