/*
 * Drives the house with simulated fingers and checks the outcome in screen pixels. Each test opens
 * its own Play, with a seed of SavedData entries where the house must hold more than it does by
 * default, then reads the live objects through World.instance and measures them with Play's static
 * helpers. Scrolling presses start at EmptyWallPoint, so that the finger takes hold of the room
 * and not of a pet or button. SeedCat supplies the one animal that the pet tests expect in
 * World.instance.animals.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The room under the finger: it scrolls with a swipe, reaches every station, and its pets and bubbles are where they are drawn.</summary>
public sealed class RoomPlayTests
{
    /// <summary>
    /// Tolerance in screen pixels, either way, between where an object should be and where it is
    /// drawn.
    /// </summary>
    private const float Pixel = 0.5f;

    [Fact]
    public void TheRoomMovesWithTheFingerEachFrameAndStaysWhereTheFingerLeftIt()
    {
        using Play play = Play.House();
        SceneObject toilet = Play.Object(HouseStations.ToiletName);
        Finger finger = play.Press(EmptyWallPoint());
        float x = Play.ScreenRectOf(toilet).X;

        // Towards the left a little at a time: the toilet keeps its place under the finger.
        for (int i = 0; i < 10; i++)
        {
            finger.MoveBy(new Vector2(-24f, 0f), 1);
            // The expected place adds up from the first reading and is not read again, so small
            // lags in each move would pile up and fail; ten moves end 240 pixels to the left.
            x -= 24f;
            Assert.InRange(Play.ScreenRectOf(toilet).X, x - Pixel, x + Pixel);
        }

        finger.Lift();
        Assert.InRange(Play.ScreenRectOf(toilet).X, x - Pixel, x + Pixel);
        // A further second without a finger shows that the room neither glides on nor springs back
        // after the lift.
        play.Game.StepSeconds(1f);
        Assert.InRange(Play.ScreenRectOf(toilet).X, x - Pixel, x + Pixel);
    }

    [Fact]
    public void SwipingToEachEndOfTheRoomBringsEveryStationOnScreen()
    {
        using Play play = Play.House(() =>
        {
            // The station table below reads World.instance.machine as present, so the machine has
            // to be in the save before the house opens.
            SavedData.SetInt("MatchingMachine", 1);
            SavedData.SetString("MatchingMachinex", "4.00");
            SavedData.SetString("MatchingMachinez", "2.00");
        });
        var stations = new Dictionary<string, SceneObject>
        {
            ["bed"] = Play.Object(HouseStations.BedName),
            ["toilet"] = Play.Object(HouseStations.ToiletName),
            ["bath"] = Play.Object(HouseStations.BathName),
            ["breeding machine"] = World.instance!.machine!.SceneObject,
        };
        // Shared by both directions: a station needs to be wholly on screen at just one stop of
        // either pass.
        var seen = new SortedSet<string>();

        // Long swipes the finger's way (right: to the left end; left: to the right end) until one
        // finds the end and moves nothing; every station is seen on the way.
        foreach (float dx in new[] { 900f, -900f })
        {
            play.SwipeRoom(dx);
            Vector3 view = World.instance.gameCamera!.Transform.Position;
            for (int i = 0; i < 4; i++)
            {
                // Stations are noted before the next swipe, which may carry them off screen again;
                // the stop reached last is noted after the loop.
                seen.UnionWith(stations.Where(s => Play.IsWhollyOnScreen(s.Value)).Select(s => s.Key));
                play.SwipeRoom(dx);
                // A swipe that shifts the camera by less than 0.001 counts as having met the end
                // of the room.
                if (Math.Abs(World.instance.gameCamera.Transform.Position.X - view.X) < 0.001f)
                {
                    break;
                }

                view = World.instance.gameCamera.Transform.Position;
            }

            Assert.Equal(view.X, World.instance.gameCamera.Transform.Position.X, 3);
            seen.UnionWith(stations.Where(s => Play.IsWhollyOnScreen(s.Value)).Select(s => s.Key));
        }

        Assert.Equal(new SortedSet<string>(stations.Keys), seen);
    }

    [Fact]
    public void ARoomNarrowerThanTheViewStaysCentredUnderASwipe()
    {
        using Play play = Play.House();

        // An ultra-wide screen shows more than the whole room.
        Engine.Device.Screen.SetResolution(UltraWide, 720);
        play.Game.Step();
        SceneObject toilet = Play.Object(HouseStations.ToiletName);

        // Nothing moved the view since the screen widened; the first swipe brings it into the room.
        play.SwipeRoom(300f);

        foreach (float dx in new[] { 300f, -300f })
        {
            // Read afresh for each direction, so the second swipe is judged from where the first
            // one left the room.
            float x = Play.ScreenRectOf(toilet).X;
            Finger finger = play.Press(EmptyWallPoint());
            for (int i = 0; i < Play.MoveFrames; i++)
            {
                // The swipe is cut into MoveFrames equal parts that add up to dx, with a check
                // after each, so a room that moves and then returns before the lift still fails.
                finger.MoveBy(new Vector2(dx / Play.MoveFrames, 0f), 1);
                Assert.InRange(Play.ScreenRectOf(toilet).X, x - Pixel, x + Pixel);
            }

            finger.Lift();
            play.Game.Step(5);
            Assert.InRange(Play.ScreenRectOf(toilet).X, x - Pixel, x + Pixel);
        }

        World world = World.instance!;
        // Standing still is not enough: the point midway between the two walls must also fall
        // within one pixel of the middle of the screen.
        float middle = Play.ScreenOf(new Vector3((world.rightWall!.Transform.Position.X + world.leftWall!.Transform.Position.X) / 2f, 0f, 0f)).X;
        Assert.InRange(middle, UltraWide / 2f - 1f, UltraWide / 2f + 1f);
    }

    [Theory]
    [InlineData(AnimalLifeTypes.Adult)]
    [InlineData(AnimalLifeTypes.Baby)]
    public void PressingAGrownPetOnTheTopOfItsPicturePicksItUp(AnimalLifeTypes stage)
    {
        using Play play = Play.House(() => SeedCat(stage));
        AnimalBehaviour pet = Assert.Single(World.instance!.animals);
        play.Game.Step();

        // Halfway across and nine tenths of the way up, close to the picture's upper edge, where a
        // touch area smaller than the drawing would miss.
        Finger finger = play.Press(Play.PointOn(pet.SceneObject, 0.5f, 0.9f));
        Assert.Equal(AnimalState.Dragging, pet.state);
        finger.MoveBy(new Vector2(0f, 120f));
        finger.Lift();
        Assert.NotEqual(AnimalState.Dragging, pet.state);
    }

    [Theory]
    [InlineData("Hunger")]
    [InlineData("Sleep")]
    public void APetsThoughtBubbleIsDrawnOnTopWhereverItShows(string need)
    {
        using Play play = Play.House(() =>
        {
            SeedCat(AnimalLifeTypes.Adult);
            // The need completes the key, so "Hunger" empties catHungerValue and "Sleep" empties
            // catSleepValue, which brings up the matching bubble.
            SavedData.SetDouble("cat" + need + "Value", 0);
        });
        AnimalBehaviour pet = Assert.Single(World.instance!.animals);
        MindBubble bubble = pet.mindBubble!;
        // Waits until the bubble is almost at full size, because the sample points below are taken
        // from its rectangle and would be off while it is still growing.
        Assert.True(play.Game.StepUntil(() => bubble.IsShowing() && bubble.scale > bubble.maxScale * 0.98f, 3f), "the " + need + " bubble never showed");
        play.Game.Step();

        Rect r = Play.ScreenRectOf(bubble.SceneObject);
        Assert.True(r.Width > 0f, "the " + need + " bubble shows nothing");
        // Samples at 0.1, 0.3, 0.5, 0.7 and 0.9 of the width and of the height, 25 points in all,
        // keeping clear of the edges.
        for (float fx = 0.1f; fx < 1f; fx += 0.2f)
        {
            for (float fy = 0.1f; fy < 1f; fy += 0.2f)
            {
                var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
                EngineObject? top = Play.TopmostAt(p);
                Assert.True(top is Component c && c.SceneObject.Transform.IsChildOf(bubble.Transform),
                    $"at {Play.Describe(p)} the bubble is under \"{(top as Component)?.SceneObject.Name ?? top?.Name}\"");
            }
        }
    }

    // Wide enough to show the whole room with the toys at both of its ends.
    private static readonly int UltraWide = (int)(720f * (HouseTuning.RoomHalfWidth * 2f + 16f) / (2f * HouseTuning.CameraSize));

    // Above the floor's middle, where the wall shows and nothing takes a touch.

    private static Vector2 EmptyWallPoint() => new(Engine.Device.Screen.Width / 2f, Engine.Device.Screen.Height * 0.62f);

    /// <summary>
    /// Has to run inside the seed given to Play.House, since the house restores its pets from these
    /// entries. The stage is stored as its number under the pet's own name, and the position as
    /// text with two decimals.
    /// </summary>
    private static void SeedCat(AnimalLifeTypes stage)
    {
        SavedData.SetInt(nameof(AnimalTypes.cat), (int)stage);
        SavedData.SetString("catx", "2.00");
        SavedData.SetString("catz", "1.50");
        SavedData.SetInt("animalId 0_first_time_appear", 1);
    }
}
