/*
 * Tests the calendar doors: opening one hands its decoration number to the decoration box and
 * saves a key for that door. Doors builds a popup with two CalendarPanel objects, and BoxProbe
 * stands in for the box and records what it is given. A plain door opens on the click, while a
 * video door first waits for the publisher's close event and for its key to be unlocked. SavedData
 * carries the opened state across a restart.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House.Room;

public sealed class CalendarTests
{
    private sealed class BoxProbe : IHouseDecorationBox
    {
        public readonly List<int> Added = [];

        public void AddAmount(int number) => Added.Add(number);

        /// <summary>
        /// The x offset of 10 gives each number its own place: the decoration of door 1 must end at
        /// x = 11.
        /// </summary>
        public Vector3? PlaceOf(int number) => new Vector3(number + 10f, 0f, 0f);
    }

    private static List<CalendarPanel> Doors(TestHouse house, BoxProbe box, bool videoDoor)
    {
        var doors = new List<CalendarPanel>();
        house.Load(_ =>
        {
            var popup = new SceneObject("Calendar");
            for (int d = 1; d <= 2; d++)
            {
                // The door and the decoration inside it are both named by the day number, the same
                // number that appears in the saved keys and in BoxProbe.Added.
                var door = new SceneObject(d.ToString(System.Globalization.CultureInfo.InvariantCulture), popup).AddComponent<CalendarPanel>();
                door.decorationBox = box;
                var inside = new SceneObject("Inside", door.SceneObject);
                door.decorationInsideTransform = inside.Transform;
                new SceneObject(d.ToString(System.Globalization.CultureInfo.InvariantCulture), inside);
                // Door 2 alone gets a getfree object, which is what turns it into a video door.
                if (videoDoor && d == 2)
                {
                    door.getfree = new SceneObject("GetFree", door.SceneObject);
                }

                doors.Add(door);
            }
        });
        house.Step();
        return doors;
    }

    [Fact]
    public void ADoorOpensOnceAndTheLastOneMarksEverythingCollected()
    {
        using var house = TestHouse.Booted();
        var box = new BoxProbe();
        List<CalendarPanel> doors = Doors(house, box, videoDoor: false);

        doors[0].OnClick();
        // The second click comes before any frame has passed, so the door must refuse it at once
        // and not after its animation.
        doors[0].OnClick();
        // Two seconds let the decoration reach the place that PlaceOf returned.
        house.StepSeconds(2f);
        Assert.Equal([1], box.Added);
        Assert.Equal(1, SavedData.GetInt("Calendar2020_1", 0));
        Assert.Equal(0, SavedData.GetInt("Christmas2020_All_Decoration_Collected", 0));
        Assert.Equal(11f, doors[0].decorationsInside[0].Transform.Position.X, 3);

        // This is the last shut door of the two, and the collected flag is checked without a step,
        // so it has to be saved during the click.
        doors[1].OnClick();
        Assert.Equal(1, SavedData.GetInt("Christmas2020_All_Decoration_Collected", 0));

        // Shown again after a restart, an opened door has nothing left behind it.
        house.Restart();
        doors = Doors(house, new BoxProbe(), videoDoor: false);
        Assert.True(doors[0].rewardGiven);
        Assert.False(doors[0].decorationsInside[0].ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AVideoDoorOpensOnlyWhenTheFrameworkReportsTheKeyUnlocked(bool unlocked, bool opens)
    {
        using var house = TestHouse.Booted();
        DeviceInfo.Profile.NetworkReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var box = new BoxProbe();
        List<CalendarPanel> doors = Doors(house, box, videoDoor: true);

        // With a network the click just asks for the video and records the lock key; the door
        // stays shut until the close event arrives.
        doors[1].OnClick();
        Assert.False(doors[1].rewardGiven);
        Assert.Equal("Calendar2020_GetFree2", QVUtils.LastWatchGetFreeLockKey);

        // The key's state must be set before the event is raised, because the door decides during
        // the event.
        QVUtils.SetGetFreeUnlocked("Calendar2020_GetFree2", unlocked);
        PublisherServices.RaiseGetFreeRewardVideoClose("Calendar2020_GetFree2", 0);

        Assert.Equal(opens, doors[1].rewardGiven);
        Assert.Equal(opens ? 1 : 0, SavedData.GetInt("Calendar2020_2", 0));
        Assert.Equal(!opens, doors[1].getfree!.ActiveSelf);
    }

    [Fact]
    public void WithoutANetworkAVideoDoorShowsTheToastAndStaysShut()
    {
        using var house = TestHouse.Booted();
        DeviceInfo.Profile.NetworkReachability = NetworkReachability.NotReachable;
        List<CalendarPanel> doors = Doors(house, new BoxProbe(), videoDoor: true);
        var toast = new SceneObject("Toast").AddComponent<GlobalMessage>();
        // Hidden first, so that finding it active later proves the click showed it.
        toast.SceneObject.SetActive(false);

        doors[1].OnClick();

        Assert.True(toast.SceneObject.ActiveSelf);
        Assert.False(doors[1].rewardGiven);
        Assert.Equal(0, SavedData.GetInt("Calendar2020_2", 0));
    }
}
