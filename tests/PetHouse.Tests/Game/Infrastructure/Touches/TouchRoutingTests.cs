/*
 * Delivers presses, moves, lifts and cancels to a built scene and checks who receives them and how
 * long their touch records live. Build lays out one row of targets, and Spot and WorldX let a test
 * name a place in it instead of a coordinate. A test steps the fixture once, feeds pointer events
 * through Down, Move and Up or directly through Input.Feed, then reads the probes' received lists,
 * the camera drag flag and Manager.touches. Events fed directly take effect only with the next
 * Step. The tests on blocking windows build smaller scenes with a chosen game type.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Touches;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Touches;

public sealed class TouchRoutingTests
{
    /// <summary>
    /// Each value is a column of the test row with its own x from WorldX, so a press at one spot is
    /// aimed at that column's objects alone.
    /// </summary>
    public enum Spot
    {
        UiTouchable,
        UiPlain,
        WorldTouchable,
        CollideableOverTouchable,
        CollideableAlone,
        WorldPlain,
        Empty,
    }

    /// <summary>
    /// Carries the probes out of the build callback. The fields are filled while the scene is
    /// built, so they are read only after Build has returned and the fixture has been stepped.
    /// </summary>
    private sealed class Layout
    {
        public TouchProbe? uiProbe;
        /// <summary>
        /// Expected to stay empty in each routing case: a touch arriving here would mean that a
        /// press on the UI had also reached the world behind it.
        /// </summary>
        public TouchProbe? behindUi;
        public TouchProbe? world;
        public TouchProbe? underCollideable;
    }

    /// <summary>
    /// Columns stand one world unit apart, from -3 to 3. The default arm serves Empty, where Build
    /// places nothing, so a new Spot without an arm of its own would also land on bare floor.
    /// </summary>
    private static float WorldX(Spot spot) => spot switch
    {
        Spot.UiTouchable => -3f,
        Spot.UiPlain => -2f,
        Spot.WorldTouchable => -1f,
        Spot.CollideableOverTouchable => 0f,
        Spot.CollideableAlone => 1f,
        Spot.WorldPlain => 2f,
        _ => 3f,
    };

    private static TouchFixture Build(Layout layout)
    {
        return new TouchFixture(build: fixture =>
        {
            // UI elements with world objects right behind them.
            layout.uiProbe = UiElement(fixture, WorldX(Spot.UiTouchable), touchable: true);
            layout.behindUi = TouchFixture.WorldObject("behind touchable UI", WorldX(Spot.UiTouchable), false, true).Probe;
            UiElement(fixture, WorldX(Spot.UiPlain), touchable: false);
            // This probe is not kept. A press leaking through the plain element would show in the
            // record count instead, which must stay 0 for UiPlain.
            TouchFixture.WorldObject("behind plain UI", WorldX(Spot.UiPlain), false, true);

            layout.world = TouchFixture.WorldObject("pet", WorldX(Spot.WorldTouchable), false, true).Probe;
            // The two flags are collideable, then touchable. The surface and the part share one x,
            // so a single press can both start the camera drag and reach the probe underneath.
            TouchFixture.WorldObject("toy surface", WorldX(Spot.CollideableOverTouchable), true, false);
            layout.underCollideable = TouchFixture.WorldObject("toy part", WorldX(Spot.CollideableOverTouchable), false, true).Probe;
            TouchFixture.WorldObject("bed", WorldX(Spot.CollideableAlone), true, false);
            TouchFixture.WorldObject("wall", WorldX(Spot.WorldPlain), false, false);
        });
    }

    /// <summary>
    /// Returns the probe that would receive a press, or null for a plain element, which has an
    /// image but no Touchable.
    /// </summary>
    private static TouchProbe? UiElement(TouchFixture fixture, float worldX, bool touchable)
    {
        var o = new SceneObject("ui", fixture.CanvasObject, new RectTransform());
        var rt = (RectTransform)o.Transform;
        // Both anchors sit on the same corner, so SizeDelta is the full size of 40 by 40 and the
        // position can be given directly as a screen point.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(40f, 40f);
        rt.AnchoredPosition = TouchFixture.Screen(worldX, 0f);
        o.AddComponent<Image>();
        if (!touchable)
        {
            return null;
        }

        TouchProbe probe = o.AddComponent<TouchProbe>();
        Touchable t = o.AddComponent<Touchable>();
        t.type = TouchableTypes.Animal;
        // The probe takes the place of the animal's behaviour, so a touch routed to this Touchable
        // ends up in probe.received.
        t.animalBehaviour = probe;
        return probe;
    }

    /// <summary>
    /// The receiver is the one probe that must get the touch, or empty for none. A plain object in
    /// the UI or the world swallows the press, with no drag and no record, while a lone collideable
    /// behaves like empty floor: a drag and one record.
    /// </summary>
    [Theory]
    [InlineData(Spot.UiTouchable, "ui", false, 1)]
    [InlineData(Spot.UiPlain, "", false, 0)]
    [InlineData(Spot.WorldTouchable, "world", false, 1)]
    [InlineData(Spot.CollideableOverTouchable, "underCollideable", true, 1)]
    [InlineData(Spot.CollideableAlone, "", true, 1)]
    [InlineData(Spot.WorldPlain, "", false, 0)]
    [InlineData(Spot.Empty, "", true, 1)]
    public void ANewFingerGoesToTheUiThenTheWorldThenTheCameraDrag(Spot spot, string receiver, bool drags, int records)
    {
        var layout = new Layout();
        using TouchFixture fixture = Build(layout);
        fixture.Step();

        fixture.Down(TouchFixture.Screen(WorldX(spot), 0f));

        var probes = new Dictionary<string, TouchProbe?>
        {
            ["ui"] = layout.uiProbe,
            ["behindUi"] = layout.behindUi,
            ["world"] = layout.world,
            ["underCollideable"] = layout.underCollideable,
        };
        foreach ((string name, TouchProbe? probe) in probes)
        {
            // All four probes are checked: exactly one touch for the named receiver and none for
            // the others. With an empty receiver no name matches, so each must have 0. The name is
            // the failure message.
            Assert.True((name == receiver ? 1 : 0) == probe!.received.Count, name);
        }

        Assert.Equal(drags, fixture.CameraDrag.dragging);
        Assert.Equal(records, fixture.Manager.touches.Count);
        if (receiver.Length > 0)
        {
            // The receiver holds the manager's own record and not a copy, which is why later moves
            // show up in it.
            Assert.Same(fixture.Manager.touches[0], probes[receiver]!.received[0]);
        }
    }

    [Fact]
    public void ARecordFollowsItsFingerAndRetiresTheFrameAfterItLifts()
    {
        var layout = new Layout();
        using TouchFixture fixture = Build(layout);
        fixture.Step();
        fixture.Down(TouchFixture.Screen(WorldX(Spot.WorldTouchable), 0f));
        QuoxaTouch record = layout.world!.received[0];

        fixture.Move(TouchFixture.Screen(0.5f, 1f));
        // World point (0.5, 1) is screen point (450, 400), and converting it back must give x 0.5
        // again.
        Assert.Equal(new Vector3(450f, 400f, 0f), record.screenPos);
        Assert.Equal(0.5f, record.pos.X, 3);

        fixture.Up(TouchFixture.Screen(0.5f, 1f));
        // Lifting only marks the record inactive. It stays listed for that frame, so a holder can
        // still see the end of the touch, and the next step removes it.
        Assert.False(record.active);
        Assert.Single(fixture.Manager.touches);
        fixture.Step();
        Assert.Empty(fixture.Manager.touches);
    }

    [Theory]
    [InlineData(0)] // the in-process play harness
    [InlineData(1)] // the page's mouse
    [InlineData(3)] // the page's first finger
    public void APressIsRoutedWhereItWentDownThoughItsMovesCameInTheSameFrame(int finger)
    {
        var layout = new Layout();
        using TouchFixture fixture = Build(layout);
        fixture.Step();

        // A late frame: the press and two moves that leave the pet for empty floor arrive together.
        Input.Feed.PointerDown(finger, TouchFixture.Screen(WorldX(Spot.WorldTouchable), 0f));
        // The press is at x -1 and the moves go to -0.4 and then 0.2, all before a single step.
        // Routing by the last position would miss the pet.
        Input.Feed.PointerMove(finger, TouchFixture.Screen(WorldX(Spot.WorldTouchable) + 0.6f, 0f));
        Input.Feed.PointerMove(finger, TouchFixture.Screen(WorldX(Spot.WorldTouchable) + 1.2f, 0.3f));
        fixture.Step();

        QuoxaTouch record = Assert.Single(layout.world!.received);
        Assert.False(fixture.CameraDrag.dragging);
        // The start stays at the press, -1, while the current position has already followed the
        // last move to 0.2.
        Assert.Equal(WorldX(Spot.WorldTouchable), record.startPos.X, 3);
        Assert.Equal(WorldX(Spot.WorldTouchable) + 1.2f, record.pos.X, 3);
    }

    [Fact]
    public void ACancelledTouchRetiresLikeALiftedOne()
    {
        var layout = new Layout();
        using TouchFixture fixture = Build(layout);
        fixture.Step();
        fixture.Down(TouchFixture.Screen(WorldX(Spot.Empty), 0f));
        QuoxaTouch record = fixture.Manager.touches[0];

        // Pointer 0 is the finger that the fixture's Down uses. A cancel fed by hand needs its own
        // Step before the record turns inactive, and a second one before it is gone.
        Input.Feed.PointerCancel(0);
        fixture.Step();
        Assert.False(record.active);
        fixture.Step();
        Assert.Empty(fixture.Manager.touches);

        // The next finger with the same id gets a record of its own.
        fixture.Down(TouchFixture.Screen(WorldX(Spot.WorldTouchable), 0f));
        Assert.NotSame(record, Assert.Single(fixture.Manager.touches));
    }

    [Fact]
    public void AnOpenPopupInTheHouseStopsRoutingAndUpkeepUntilItCloses()
    {
        TouchProbe? pet = null;
        // The lambda assigns the captured variable while the scene is built, so pet is set before
        // the first press.
        using var fixture = new TouchFixture(GameType.MainMap, _ => pet = TouchFixture.WorldObject("pet", 0f, false, true).Probe, inHouse: true);
        World world = fixture.World;
        fixture.Step();

        fixture.Down(TouchFixture.Screen(-2f, 0f));
        QuoxaTouch record = Assert.Single(fixture.Manager.touches);

        world.popupActive = true;
        // While the popup is open the manager skips this lift, so the record stays active and
        // keeps its old position at x -2.
        fixture.Up(TouchFixture.Screen(-2f, 0f));
        fixture.Down(TouchFixture.Screen(0f, 0f));
        fixture.Up(TouchFixture.Screen(0f, 0f));
        Assert.Empty(pet!.received);
        Assert.True(record.active);
        Assert.Equal(TouchFixture.Screen(-2f, 0f), new Vector2(record.screenPos.X, record.screenPos.Y));

        // After the block the old record is revived only by the next touch of its finger.
        world.popupActive = false;
        fixture.Down(TouchFixture.Screen(0f, 0f));
        Assert.Single(pet.received);
        // The old record never saw its finger lift, so it follows the same finger to x 0 while the
        // new press gets a second record. One lift then ends both.
        Assert.Equal(2, fixture.Manager.touches.Count);
        Assert.Equal(TouchFixture.Screen(0f, 0f), new Vector2(record.screenPos.X, record.screenPos.Y));
        fixture.Up(TouchFixture.Screen(0f, 0f));
        fixture.Step();
        Assert.Empty(fixture.Manager.touches);
    }

    [Fact]
    public void TheBreedingSchemeWindowAndOtherRegisteredWindowsBlockTheHouseToo()
    {
        using var fixture = new TouchFixture(GameType.MainMap);
        fixture.Step();
        bool open = true;
        // The delegate reads the captured variable at each call, so setting open to false unblocks
        // input without touching the list.
        InputBlockers.extra.Add(() => open);

        fixture.Down(TouchFixture.Screen(0f, 0f));
        Assert.Empty(fixture.Manager.touches);

        open = false;
        // Lifts the finger that went down during the block, so the following Down is a fresh press
        // and yields exactly one record.
        fixture.Up(TouchFixture.Screen(0f, 0f));
        fixture.Down(TouchFixture.Screen(0f, 0f));
        Assert.Single(fixture.Manager.touches);
    }

    [Fact]
    public void OutsideTheHouseNothingBlocks()
    {
        // The same popup flag that stops routing on the main map is set here, so only the game
        // type makes the difference.
        using var fixture = new TouchFixture(GameType.Basketball, inHouse: true);
        fixture.Step();
        fixture.World.popupActive = true;

        fixture.Down(TouchFixture.Screen(0f, 0f));
        Assert.Single(fixture.Manager.touches);
    }
}
