/*
 * Tests the components that turn pointer events on a scene object into hooks that other code can
 * subscribe to. Two listeners share the name EventTriggerListener, so the one in Vorlix.MODULE
 * goes by the alias ModuleListener; UGUIEventDelegate is the third component. The drag test sends
 * pointer input through UiScene, while the others call the handlers directly. Where input is fed
 * by hand, a game step must follow before the component reads it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.Framework;
using Xunit;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PetHouse.Tests.Framework;

public sealed class PointerListenerTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void ADragReachesTheListenersHooksInOrderWithItsOwnObject()
    {
        Image card = ui.AddImage("Card", new Vector2(200, 200), new Vector2(200, 200));
        var seen = new List<string>();
        EventTriggerListener listener = EventTriggerListener.Get(card.SceneObject);
        listener.OnDown += (go, _) => seen.Add("down:" + go.Name);
        listener.OnInitializePotentialDragging += (_, _) => seen.Add("init");
        listener.OnBeginDragging += (_, _) => seen.Add("begin");
        // The pointer goes from 150 to 180 to 210, so each move reports a delta of 30 and adds
        // "drag30".
        listener.OnDragging += (_, e) => seen.Add($"drag{e.Delta.X:0}");
        listener.OnEndDragging += (_, _) => seen.Add("end");
        listener.OnUp += (_, _) => seen.Add("up");
        listener.OnClick += (_, _) => seen.Add("click");
        int engynClicks = 0;
        listener.OnEngynClick!.AddListener(() => engynClicks++);
        ui.Game.Step();

        ui.Down(new Vector2(150, 200));
        ui.Move(new Vector2(180, 200));
        ui.Move(new Vector2(210, 200));
        ui.Up(new Vector2(210, 200));
        ui.Game.Step();

        // The release raises up and click before the drag ends. A click is still raised after
        // dragging, because the pointer comes up over the same card.
        Assert.Equal(new[] { "down:Card", "init", "begin", "drag30", "drag30", "up", "click", "end" }, seen);
        Assert.Equal(1, engynClicks);
    }

    /// <summary>
    /// Get adds the component on first use and returns that one afterwards, so subscribers from
    /// separate Get calls end up on one listener and run in the order they were added.
    /// </summary>
    [Fact]
    public void GetReturnsTheSameListenerAndSubscriptionsAccumulate()
    {
        var go = new SceneObject("Button");
        var calls = new List<int>();
        EventTriggerListener.Get(go).OnClick += (_, _) => calls.Add(1);
        EventTriggerListener.Get(go).OnClick += (_, _) => calls.Add(2);
        Assert.Same(EventTriggerListener.Get(go), go.GetComponent<EventTriggerListener>());

        EventTriggerListener.Get(go).OnPointerClick(new PointerEventData());
        Assert.Equal(new[] { 1, 2 }, calls);
    }

    [Fact]
    public void AClickWithoutSubscribersStillInvokesTheSceneDataEventAndAPlacedListenerKeepsItsOwn()
    {
        var placed = new SceneObject("Placed");
        ModuleListener own = placed.AddComponent<ModuleListener>();
        // A listener added by AddComponent has no scene data event, and Get does not create one
        // for it. Only a listener that Get itself adds has the event filled in, as the fresh
        // object below shows.
        Assert.Null(own.OnEngynClick);
        Assert.Same(own, ModuleListener.Get(placed));
        Assert.Null(own.OnEngynClick);
        own.OnPointerClick(new PointerEventData()); // nothing to raise, nothing fails

        var fresh = new SceneObject("Fresh");
        int clicks = 0;
        ModuleListener.Get(fresh).OnEngynClick!.AddListener(() => clicks++);
        ModuleListener.Get(fresh).OnPointerClick(new PointerEventData());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SetCommonClickReplacesEarlierReleaseSubscribersAndRemoveTakesTheListenerAway()
    {
        var go = new SceneObject("Button");
        var calls = new List<string>();
        ModuleListener listener = ModuleListener.Get(go);
        listener.OnUp += (_, _) => calls.Add("old1");
        listener.OnUp += (_, _) => calls.Add("old2");
        // This drops both old release handlers and installs its own. Handlers added afterwards are
        // kept, hence "b" and then "later". The press handler is null, so the OnPointerDown below
        // adds nothing.
        listener.SetCommonClick(null, (_, _) => calls.Add("b"));
        listener.OnUp += (_, _) => calls.Add("later");

        listener.OnPointerUp(new PointerEventData());
        listener.OnPointerDown(new PointerEventData());
        Assert.Equal(new[] { "b", "later" }, calls);

        // Removing from an object that has no listener must do nothing and not throw.
        ModuleListener.Remove(new SceneObject("Bare"));
        ModuleListener.Remove(go);
        // A frame runs before the check, so the removal may be deferred to the end of the frame.
        ui.Game.Step();
        Assert.Null(go.GetComponent<ModuleListener>());
    }

    [Fact]
    public void TheTouchDelegateMeasuresFromWhereTheTouchWentDown()
    {
        UGUIEventDelegate touch = new SceneObject("Pad").AddComponent<UGUIEventDelegate>();
        var raised = new List<string>();
        touch.OnTouchBegin += _ => raised.Add("begin");
        touch.OnMoving += _ => raised.Add("moving");
        touch.OnTouchEnd += _ => raised.Add("end");

        Engine.Input.Input.Feed.PointerDown(0, new Vector2(100, 100));
        ui.Game.Step();
        touch.OnPress(true);
        Engine.Input.Input.Feed.PointerMove(0, new Vector2(110, 100));
        ui.Game.Step();
        // The absurd argument shows that OnDrag ignores it: the offset of 10 comes from the input
        // position, 110 minus 100.
        touch.OnDrag(new Vector2(999, 999));
        Assert.Equal(new Vector2(10, 0), touch.PixelOffsetPos);
        Assert.Equal(new Vector2(10, 0), touch.PixelTotalOffsetPos);

        Engine.Input.Input.Feed.PointerUp(0, new Vector2(130, 100));
        ui.Game.Step();
        touch.OnPress(false);

        Assert.Equal(new Vector2(100, 100), touch.PixelTouchBeginPos);
        Assert.Equal(new Vector2(130, 100), touch.PixelLastTouchPos);
        // The total is measured from the start of the touch, 130 minus 100, and not from the last
        // drag position.
        Assert.Equal(new Vector2(30, 0), touch.PixelTotalOffsetPos);
        Assert.Equal(new[] { "begin", "moving", "end" }, raised);
    }
}
