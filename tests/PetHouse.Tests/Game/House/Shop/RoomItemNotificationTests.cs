/*
 * Tests the marker that draws attention to the room items: when its pivot is shown and how it
 * pulses. House builds an optional ItemsDisplay shelf and an inactive RoomItemNotification. A test
 * saves what it needs and then activates the marker, which makes it check the shelf and the saved
 * Jumper flag and start the pulse.
 */
using Engine.Core;
using PetHouse.Game.House.Shop;
using Xunit;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Tests.Game.House.Shop;

public sealed class RoomItemNotificationTests
{
    private static (TestHouse House, RoomItemNotification Notice) House(int items, int claimed, int pending, bool display = true)
    {
        RoomItemNotification? notice = null;
        var house = TestHouse.Popups(extra: _ =>
        {
            if (display)
            {
                ItemsDisplay shelf = new SceneObject("Items").AddComponent<ItemsDisplay>();
                for (int i = 0; i < items; i++)
                {
                    // Claimed items come first, then pending ones, and the rest are locked. With 4
                    // items, 2 claimed and 1 pending, items 0 and 1 are claimed, 2 is pending and
                    // 3 is locked.
                    shelf.roomItems.Add(new RoomItem { name = "item" + i, claimed = i < claimed, pending = i >= claimed && i < claimed + pending });
                }
            }

            var marker = new SceneObject("RoomItemNotice");
            marker.SetActive(false);
            notice = marker.AddComponent<RoomItemNotification>();
            notice.pivot = new SceneObject("pivot", marker);
        });
        return (house, notice!);
    }

    /// <summary>
    /// Exactly two of the four items must be unclaimed. Two pending items leave none locked and
    /// hide the marker, as do a played Jumper and a missing shelf.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 0, 0, true, true)]
    [InlineData(4, 2, 1, 0, true, true)]
    [InlineData(4, 1, 0, 0, true, false)]
    [InlineData(4, 3, 0, 0, true, false)]
    [InlineData(4, 2, 2, 0, true, false)]
    [InlineData(4, 2, 0, 1, true, false)]
    [InlineData(4, 2, 0, 0, false, false)]
    public void TheMarkerShowsTwoItemsBeforeTheEndWhileOneIsStillLockedAndTheJumperUnplayed(
        int items, int claimed, int pending, int jumperPlayed, bool display, bool shown)
    {
        (TestHouse house, RoomItemNotification notice) = House(items, claimed, pending, display);
        using (house)
        {
            // Must be saved before the activation below, which is when the marker decides.
            SavedData.SetInt(SaveKeys.PlayedJumperAfterUpdate, jumperPlayed);
            notice.SceneObject.SetActive(true);
            Assert.Equal(shown, notice.pivot!.ActiveSelf);
        }
    }

    [Fact]
    public void TheMarkerPulsesToOnePointTwoAndBackEverySecondWithoutStackingOnReopening()
    {
        (TestHouse house, RoomItemNotification notice) = House(4, 2, 0);
        using (house)
        {
            Transform pivot = notice.pivot!.Transform;
            notice.SceneObject.SetActive(true);
            // Stops halfway through the growth, so that a pulse surviving the reopening would be
            // half a second out of step with the new one.
            house.StepSeconds(0.5f);
            notice.SceneObject.SetActive(false);
            notice.SceneObject.SetActive(true);

            // Counted from the reopening, the scale goes from 1 to 1.2 in the first second, back
            // to 1 in the next and up again in the third.
            house.StepSeconds(1f);
            Assert.Equal(1.2f, pivot.LocalScale.X, 2);
            house.StepSeconds(1f);
            Assert.Equal(1f, pivot.LocalScale.X, 2);
            house.StepSeconds(1f);
            Assert.Equal(1.2f, pivot.LocalScale.X, 2);
        }
    }
}
