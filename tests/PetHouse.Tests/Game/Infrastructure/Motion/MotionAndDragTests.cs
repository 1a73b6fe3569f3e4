/*
 * Tests the components that move, scale or drag objects, inside a test house whose World holds the
 * drag state that the hover swell reads. Time advances only through the harness, so each test sets
 * up its objects, runs a given span of seconds and compares the result. The scroll tests skip the
 * event system and call the item's pointer methods directly, with Counting recording what reaches
 * the listener. The spring test combines a camera, a touch and a physics body, and needs real
 * settling time.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Tests.Game.House;
using PetHouse.Tests.Game.Infrastructure.Touches;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Motion;

/// <summary>The looping scale, homing, hover swell, drag threshold, scroll forwarding and the spring drag.</summary>
public sealed class MotionAndDragTests : IDisposable
{
    // In the house, whose controller the hover swell and the drags read.
    private readonly TestHouse house = new(new HouseOptions { Scene = "Motion", Screen = () => new ScreenInfo { Width = 800, Height = 600 } });

    private EngineHarness game => house.Harness;

    public void Dispose() => house.Dispose();

    private void Seconds(float s) => game.StepSeconds(s, TestFrame.Time);

    /// <summary>
    /// The camera stands ten units in front of the z = 0 plane, on which the dragged hand is
    /// expected to end up.
    /// </summary>
    private static Camera MainCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 3f;
        return cam;
    }

    [Fact]
    public void ALoopScaleBreathesToItsTargetAndBackUntilStoppedAndRestarts()
    {
        LoopScale loop = new SceneObject("button").AddComponent<LoopScale>();
        game.Step(1, TestFrame.Time);
        // One breath takes two seconds: from 1 down to 0.6 in the first and back to 1 in the next.
        Seconds(1f);
        Assert.Equal(0.6f, loop.Transform.LocalScale.X, 2);
        Seconds(1f);
        Assert.Equal(1f, loop.Transform.LocalScale.X, 2);

        // Stopping half a second into a breath catches the scale between its ends, so a loop that
        // kept running would show up as a changed value.
        Seconds(0.5f);
        loop.StopLoop();
        Vector3 held = loop.Transform.LocalScale;
        Seconds(0.5f);
        Assert.Equal(held, loop.Transform.LocalScale);

        loop.RestartLoop();
        Seconds(0.5f);
        Assert.NotEqual(held, loop.Transform.LocalScale);
    }

    [Theory]
    [InlineData(GoToType.SMOOTH_DAMP)]
    [InlineData(GoToType.LERP)]
    public void AHomingObjectWaitsWhileDisabledAndForItsDelayThenArrivesOnceAndSnaps(GoToType type)
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(3f, 1f, 0f);
        GoToTarget go = new SceneObject("coin").AddComponent<GoToTarget>();
        go.goToType = type;
        int arrivals = 0;
        go.action.AddListener(() => arrivals++);

        // The last argument leaves the component switched off, so half a second passes without any
        // movement.
        go.Init(target.Transform, 0.25f, false);
        Seconds(0.5f);
        Assert.False(go.Enabled);
        Assert.Equal(Vector3.Zero, go.Transform.Position);

        go.Enable();
        // The 0.25 s delay counts from Enable, not from Init: 0.5 s have already gone by, yet 0.2
        // s later the object still has not moved.
        Seconds(0.2f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        // The frame limit turns an object that never arrives into a failed assertion.
        Assert.True(game.StepUntil(() => go.completed, 400, TestFrame.Time));
        // The positions are compared exactly, which holds only because the object is put on the
        // target at the end rather than left close to it.
        Assert.Equal(target.Transform.Position, go.Transform.Position);
        Seconds(0.5f);
        // Another half second after arrival shows that the action is not raised again while the
        // object rests on its target.
        Assert.Equal(1, arrivals);

        go.Clear();
        Assert.Null(go.target);
        Assert.False(go.completed);
        Assert.False(go.Enabled);
    }

    /// <summary>
    /// The threshold is 0.08 pixels per dpi, rounded: 100 gives 8, 300 gives 24, and 160 gives
    /// 12.8, which becomes 13. The last row would fail if the fraction were cut off.
    /// </summary>
    [Theory]
    [InlineData(100f, 8)]
    [InlineData(300f, 24)]
    [InlineData(160f, 13)]
    public void TheDragThresholdFollowsTheScreenDensity(float dpi, int pixels)
    {
        EventSystem events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        DragThreshold threshold = events.SceneObject.AddComponent<DragThreshold>();
        threshold.UpdatePixelDrag(dpi);
        Assert.Equal(pixels, events.PixelDragThreshold);
    }

    /// <summary>
    /// Counts the events that reach a listener, so a test can tell which of the item's calls were
    /// passed on.
    /// </summary>
    private sealed class Counting
    {
        public int begin;
        public int drag;
        public int end;
        public int click;

        public EventTriggerListener Listen(SceneObject o)
        {
            EventTriggerListener l = EventTriggerListener.Get(o);
            l.OnBeginDragging += (_, _) => begin++;
            l.OnDragging += (_, _) => drag++;
            l.OnEndDragging += (_, _) => end++;
            l.OnClick += (_, _) => click++;
            return l;
        }
    }

    /// <summary>
    /// Builds canvas, list, content and item as a chain of parents. DragScrollRect is added last,
    /// when the ScrollRect above it already exists for it to find. The content is 1200 high in a
    /// view of 300, so there is something to scroll.
    /// </summary>
    private static (ScrollRect Scroll, DragScrollRect Item) ScrollList()
    {
        var canvasObject = new SceneObject("Canvas", null, new RectTransform());
        canvasObject.AddComponent<Canvas>();
        var view = new SceneObject("list", canvasObject, new RectTransform());
        ((RectTransform)view.Transform).SizeDelta = new Vector2(400f, 300f);
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("content", view, new RectTransform());
        ((RectTransform)content.Transform).SizeDelta = new Vector2(400f, 1200f);
        scroll.Content = (RectTransform)content.Transform;
        var item = new SceneObject("item", content, new RectTransform());
        return (scroll, item.AddComponent<DragScrollRect>());
    }

    [Fact]
    public void AnItemInAScrollViewPassesItsDragsToTheListAndItsListenerUntilTheListGoesAway()
    {
        (ScrollRect scroll, DragScrollRect item) = ScrollList();
        Assert.Same(scroll, item.scrollRect);
        var counts = new Counting();
        item.mInETL = counts.Listen(new SceneObject("listener"));
        var data = new PointerEventData { Position = new Vector2(400f, 300f), Button = PointerButton.Left };

        item.OnBeginDrag(data);
        Assert.True(scroll.IsDragging);
        item.OnDrag(data);
        item.OnPointerClick(data);
        Assert.Equal((1, 1, 1), (counts.begin, counts.drag, counts.click));

        // A drag that meets a disabled list turns the item's forwarding off, and enabling the list
        // again does not bring it back within the same drag. The drag count therefore stays at 1.
        scroll.Enabled = false;
        item.OnDrag(data);
        scroll.Enabled = true;
        item.OnDrag(data);
        Assert.False(item.m_DragEnabled);
        Assert.Equal(1, counts.drag);

        // The end is still passed on although forwarding was off; otherwise the list would go on
        // believing it is being dragged.
        item.OnEndDrag(data);
        Assert.Equal(1, counts.end);
        Assert.False(scroll.IsDragging);

        // A fresh drag forwards again.
        item.OnBeginDrag(data);
        item.OnDrag(data);
        // The new begin has set forwarding again, so the count goes from 1 to 2.
        Assert.Equal(2, counts.drag);
    }

    [Fact]
    public void AnItemOutsideAnyScrollViewForwardsNothing()
    {
        // With no ScrollRect among its parents the item passes on nothing at all, not even a
        // click, although a listener is attached.
        DragScrollRect item = new SceneObject("loose", null, new RectTransform()).AddComponent<DragScrollRect>();
        var counts = new Counting();
        item.mInETL = counts.Listen(new SceneObject("listener"));
        var data = new PointerEventData { Button = PointerButton.Left };
        item.OnBeginDrag(data);
        item.OnDrag(data);
        item.OnEndDrag(data);
        item.OnPointerClick(data);
        Assert.Equal((0, 0, 0, 0), (counts.begin, counts.drag, counts.end, counts.click));
    }

    [Fact]
    public void ADraggedBodyHangsOnTheSpringUnderTheFingerAndIsLetGo()
    {
        Camera cam = MainCamera();
        var hand = new SceneObject("hand");
        // The joint must be on the object before Dragging, which picks it up from there, as the
        // assertion below shows.
        SpringJoint joint = hand.AddComponent<SpringJoint>();
        joint.Spring = 50f;
        joint.Damper = 5f;
        Dragging dragging = hand.AddComponent<Dragging>();
        Assert.Same(joint, dragging.joint);
        var ball = new SceneObject("ball");
        Rigidbody body = ball.AddComponent<Rigidbody>();
        // Without gravity the ball comes to rest close to the hand instead of sagging below it,
        // which the 0.3 distance check relies on.
        body.UseGravity = false;

        var touch = new QuoxaTouch(TouchFixture.Screen(1f, 0.5f).X, TouchFixture.Screen(1f, 0.5f).Y, cam);
        dragging.dragObject(body, touch);
        // Three seconds give the damped spring time to stop swinging. The hand itself must sit on
        // the touched point to three decimals, while the ball only has to be near it.
        Seconds(3f);
        Assert.Equal(1f, hand.Transform.Position.X, 3);
        Assert.Equal(0.5f, hand.Transform.Position.Y, 3);
        Assert.Equal(0f, hand.Transform.Position.Z, 3);
        Assert.True(Vector3.Distance(ball.Transform.Position, hand.Transform.Position) < 0.3f, $"the ball hangs at {ball.Transform.Position}");

        dragging.stopDragging();
        // Letting go disconnects the body from the joint, so the spring no longer pulls on it.
        Assert.Null(joint.ConnectedBody);
        Assert.False(dragging.isDragging);
    }

    [Fact]
    public void AToyUnderADraggedPetSwellsByATenthAndShrinksBackWhenThePetLeaves()
    {
        World world = house.World;
        var toy = new SceneObject("toy");
        toy.Transform.Position = new Vector3(2f, 0f, 0f);
        toy.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        ScaleByZ depth = toy.AddComponent<ScaleByZ>();
        HoverFeedback hover = toy.AddComponent<HoverFeedback>();
        int starts = 0;
        int ends = 0;
        hover.OnHoverStart.AddListener(() => starts++);
        hover.OnHoverEnd.AddListener(() => ends++);
        var pet = new SceneObject("pet");
        // The pet is 0.2 and 0.1 away from the toy's centre, within the half unit that the toy's
        // box reaches to each side.
        pet.Transform.Position = new Vector3(2.2f, 0.1f, 0f);
        world.animationCurves = [AnimationCurve.Linear(0f, 0f, 1f, 1f)];

        world.isDraggingObject = true;
        world.draggingObject = pet;
        Seconds(0.6f);
        // The swell goes into the multiplier of ScaleByZ, not straight into the transform, so it
        // is read from there.
        Assert.Equal(1.1f, depth.scaleMultiplier, 3);
        Assert.Equal(1, starts);

        // The pet does not move here; ending the drag alone is enough to count as leaving and to
        // shrink the toy back.
        world.isDraggingObject = false;
        world.draggingObject = null;
        Seconds(0.6f);
        Assert.Equal(1f, depth.scaleMultiplier, 3);
        Assert.Equal(1, ends);

        // Over something else the toy stays as it is.
        pet.Transform.Position = new Vector3(-3f, 0f, 0f);
        // The pet is now five units from the toy, so the drag must neither change the multiplier
        // nor raise a second start.
        world.isDraggingObject = true;
        world.draggingObject = pet;
        Seconds(0.3f);
        Assert.Equal(1f, depth.scaleMultiplier, 3);
        Assert.Equal(1, starts);
    }
}
