/*
 * Drives the UI with scripted pointers and checks which events, clicks, tints and scroll positions
 * follow. A test feeds a pointer change and then steps the game, so that each change is handled in
 * a frame of its own; feeding several before one step would alter the event sequences. Event order
 * is read from an EventJournal on the target, and button clicks from counters. The scroll tests
 * share one view, whose content is 400 pixels taller than its window.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Looks up the input feed at each call, so the action works on the one in use at that moment.
    /// </summary>
    private static void Feed(Action<Engine.Input.InputFeed> act) => act(Engine.Input.Input.Feed);

    [Fact]
    public void ScriptedDragRaisesEventsInOrderAndFlagsTheClickThatEndsIt()
    {
        EventJournal journal = ui.AddImage("Card", new Vector2(200, 200), new Vector2(200, 200)).SceneObject.AddComponent<EventJournal>();
        ui.Game.Step();

        // The image is centred on its position, so the card spans 100 to 300 and the whole gesture
        // stays on it. That is why the release still counts as a click.
        Feed(f => f.PointerDown(0, new Vector2(150, 200)));
        ui.Game.Step();
        Feed(f => f.PointerMove(0, new Vector2(155, 200)));
        ui.Game.Step();
        // This is 25 px from the press, past the threshold, but the delta is counted from the last
        // move: 175 - 155 = 20.
        Feed(f => f.PointerMove(0, new Vector2(175, 200)));
        ui.Game.Step();
        Feed(f => f.PointerMove(0, new Vector2(205, 200)));
        ui.Game.Step();
        Feed(f => f.PointerUp(0, new Vector2(205, 200)));
        ui.Game.Step();
        // One more frame after the release, so that the list also holds what follows it, down to
        // the exit.
        ui.Game.Step();

        // Under the threshold (10 px) the first move is no drag; the drag starts at the second.
        Assert.Equal(new[] { "enter", "down", "init", "begin", "drag20", "drag30", "up", "click(dragging)", "end", "exit" }, journal.Entries);
        // The press position stays where the finger went down, though the release was at 205.
        Assert.Equal(new Vector2(150, 200), journal.LastClick!.PressPosition);
        Assert.False(journal.LastClick.Dragging); // cleared once the release is handled
    }

    [Fact]
    public void TapClicksWithoutDragAndAMovedOffPressDoesNotClick()
    {
        EventJournal journal = ui.AddImage("Card", new Vector2(200, 200), new Vector2(100, 100)).SceneObject.AddComponent<EventJournal>();
        ui.Game.Step();

        ui.Tap(new Vector2(200, 200));
        // "init" comes with the press itself, so a tap has it too; "begin", "drag" and "end" need
        // a move.
        Assert.Equal(new[] { "enter", "down", "init", "up", "click" }, journal.Entries);

        // Cleared before the step, so late events of the first tap may land in the new list. The
        // checks below look just for clicks and "up", which such leftovers don't upset.
        journal.Entries.Clear();
        ui.Game.Step();
        Feed(f => f.PointerDown(1, new Vector2(200, 200)));
        ui.Game.Step();
        // The release is far outside the card, which spans 150 to 250. The pressed object still
        // gets its "up", but a click needs the release to be over it.
        Feed(f => f.PointerUp(1, new Vector2(600, 500)));
        ui.Game.Step();

        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("click", StringComparison.Ordinal));
        Assert.Contains("up", journal.Entries);
    }

    [Fact]
    public void DragOfAScrollViewBehindAButtonCancelsTheButtonsClick()
    {
        Image view = ui.AddImage("View", new Vector2(400, 300), new Vector2(400, 400));
        EventJournal viewJournal = view.SceneObject.AddComponent<EventJournal>();
        // The item is a child of the view and lies on top of it, so the press hits the button
        // first, and the drag passes up to the parent that handles it.
        Image item = ui.AddImage("Item", new Vector2(400, 300), new Vector2(100, 100), view.SceneObject);
        int clicks = 0;
        item.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        ui.Game.Step();

        Feed(f => f.PointerDown(0, new Vector2(400, 300)));
        ui.Game.Step();
        // At 340 the finger is still on the item, which reaches to 350, so it is the drag and not
        // the position that prevents the click.
        Feed(f => f.PointerMove(0, new Vector2(400, 340)));
        ui.Game.Step();
        Feed(f => f.PointerUp(0, new Vector2(400, 340)));
        ui.Game.Step();

        Assert.Equal(0, clicks);
        // The filter drops enter, exit, down and up, leaving the drag events. The move is
        // vertical, hence "drag0".
        Assert.Equal(new[] { "init", "begin", "drag0", "end" }, viewJournal.Entries.Where(e => e is "init" or "begin" or "end" || e.StartsWith("drag", StringComparison.Ordinal)));
    }

    [Fact]
    public void ButtonKeepsSceneListenersWhenRuntimeOnesAreRemovedAndHonoursGroups()
    {
        Image image = ui.AddImage("Buy", new Vector2(100, 100), new Vector2(80, 40));
        Button button = image.SceneObject.AddComponent<Button>();
        ClickTarget target = image.SceneObject.AddComponent<ClickTarget>();
        button.OnClick.AddPersistentListener(target, nameof(ClickTarget.OnBuy));
        int runtimeClicks = 0;
        button.OnClick.AddListener(() => runtimeClicks++);
        ui.Game.Step();

        // The first tap reaches both listeners, the second just the persistent one, and the third
        // neither, as the group on the canvas blocks the button below it. That leaves 1 runtime
        // click and 2 on the target.
        ui.Tap(new Vector2(100, 100));
        button.OnClick.RemoveAllListeners();
        ui.Tap(new Vector2(100, 100));
        ui.CanvasObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Tap(new Vector2(100, 100));

        Assert.Equal(1, runtimeClicks);
        Assert.Equal(2, target.Count);
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void NewColoursOfAnEnabledButtonTintItAtOnceAndADisabledOneByItsDisabledColour()
    {
        Image image = ui.AddImage("Swatch", new Vector2(100, 100), new Vector2(40, 40));
        Button button = image.SceneObject.AddComponent<Button>();
        ui.Game.Step();
        var red = new Engine.Rendering.Color(0.9f, 0.2f, 0.2f);

        // Set after the button is running, as a swatch does with its colour: shown before any touch.
        button.Colors = button.Colors with { NormalColor = red, DisabledColor = red * 0.5f };
        // No step comes between the change and the check, so the setter itself must apply the
        // tint, scaled by the multiplier.
        Assert.Equal(red * button.Colors.ColorMultiplier, image.TransitionTint);
        button.Interactable = false;
        Assert.Equal(red * 0.5f * button.Colors.ColorMultiplier, image.TransitionTint);

        // A switched-off button takes new colours when it is on again.
        image.SceneObject.SetActive(false);
        // Set while the object is off, so switching it on must pick the normal colour and not the
        // disabled one used before.
        button.Interactable = true;
        button.Colors = button.Colors with { NormalColor = Engine.Rendering.Color.White };
        image.SceneObject.SetActive(true);
        Assert.Equal(Engine.Rendering.Color.White * button.Colors.ColorMultiplier, image.TransitionTint);
    }

    [Fact]
    public void ScrollRectFollowsTheDragAndSpringsBackFromItsEdge()
    {
        (ScrollRect scroll, RectTransform crt) = VerticalScrollView();
        scroll.SceneObject.AddComponent<RectMask>();
        ui.Game.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The drag starts at the first move past the threshold; from there the content follows 1:1
        // (50 px of the hidden 400).
        Feed(f => f.PointerDown(0, new Vector2(400, 250)));
        ui.Game.Step();
        Feed(f => f.PointerMove(0, new Vector2(400, 300)));
        ui.Game.Step();
        // The move to 300 starts the drag and leaves the content in place; these next 50 px move
        // it, and 1 - 50 / 400 = 0.875.
        Feed(f => f.PointerMove(0, new Vector2(400, 350)));
        ui.Game.Step();
        Assert.Equal(50f, crt.AnchoredPosition.Y, 1);
        Assert.Equal(0.875f, scroll.VerticalNormalizedPosition, 3);
        Feed(f => f.PointerUp(0, new Vector2(400, 350)));
        ui.Game.Step();
        // Ends any glide left from the release, so the second drag starts with the content near
        // 50.
        scroll.StopMovement();

        // Pulled past the top, it is held back elastically and returns when released.
        Feed(f => f.PointerDown(0, new Vector2(400, 350)));
        ui.Game.Step();
        Feed(f => f.PointerMove(0, new Vector2(400, 300)));
        ui.Game.Step();
        // From 300 to 100 the finger goes down 200 px. The first 50 bring the content back to its
        // top and the other 150 pull it past the edge.
        Feed(f => f.PointerMove(0, new Vector2(400, 100)));
        ui.Game.Step();
        float pulled = crt.AnchoredPosition.Y;
        Assert.InRange(pulled, -149f, -1f); // less than the 150 px the finger went past the edge
        Feed(f => f.PointerUp(0, new Vector2(400, 100)));
        // Gives the spring two seconds to settle; the checks after it allow for a small remainder.
        ui.Game.StepSeconds(2f);
        Assert.Equal(0f, crt.AnchoredPosition.Y, 0);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void AScrollbarsValueMovesTheContentAndTheContentsMoveShowsOnTheBar()
    {
        (ScrollRect scroll, RectTransform crt) = VerticalScrollView();
        SceneObject viewport = scroll.SceneObject;
        // The bar sits under the viewport, so that copying the viewport further down copies the
        // bar with it.
        Scrollbar bar = new SceneObject("Bar", viewport, new RectTransform()).AddComponent<Scrollbar>();
        bar.Direction = ScrollbarDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;

        // A new bar takes the content's place, not the other way round.
        ui.Game.Step();
        Assert.Equal(1f, bar.Value, 3);
        Assert.Equal(0f, crt.AnchoredPosition.Y, 1);

        // Value 0 is the bottom of the 400 hidden pixels.
        bar.Value = 0f;
        ui.Game.Step();
        Assert.Equal(400f, crt.AnchoredPosition.Y, 1);
        // The offset is (1 - value) * 400, so 0.75 gives 100.
        bar.Value = 0.75f;
        ui.Game.Step();
        Assert.Equal(100f, crt.AnchoredPosition.Y, 1);

        // Now the other direction: the view is moved and the bar has to follow.
        scroll.VerticalNormalizedPosition = 0.5f;
        ui.Game.Step();
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(200f, crt.AnchoredPosition.Y, 1);

        // A copy of the whole view follows its own bar, and the original keeps following its bar.
        SceneObject copy = SceneObject.Instantiate(viewport, viewport.Parent!.Transform);
        ScrollRect copiedScroll = copy.GetComponent<ScrollRect>()!;
        Assert.NotSame(bar, copiedScroll.VerticalScrollbar);
        // As with the first bar, a new one takes its content's place in its first frame, so the
        // value is set after that frame.
        ui.Game.Step();
        copiedScroll.VerticalScrollbar!.Value = 0f;
        ui.Game.Step();
        Assert.Equal(400f, copiedScroll.Content!.AnchoredPosition.Y, 1);
        Assert.Equal(200f, crt.AnchoredPosition.Y, 1);
        bar.Value = 0.75f;
        ui.Game.Step();
        Assert.Equal(100f, crt.AnchoredPosition.Y, 1);
        Assert.Equal(400f, copiedScroll.Content.AnchoredPosition.Y, 1);
    }

    /// <summary>A 200 x 200 view over a content 600 high, which scrolls up and down only.</summary>
    private (ScrollRect Scroll, RectTransform Content) VerticalScrollView()
    {
        Image viewport = ui.AddImage("Viewport", new Vector2(400, 300), new Vector2(200, 200));
        var content = new SceneObject("Content", viewport.SceneObject, new RectTransform());
        var crt = (RectTransform)content.Transform;
        // Anchors and pivot are at the top edge, so an anchored Y of 0 shows the top of the
        // content and 400 (600 - 200) its bottom. The width follows the viewport, as SizeDelta.X
        // is 0.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 600);
        crt.AnchoredPosition = Vector2.Zero;
        ScrollRect scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Horizontal = false;
        return (scroll, crt);
    }

    /// <summary>
    /// Counts the calls that reach it through the persistent listener, which is bound by method
    /// name.
    /// </summary>
    internal sealed class ClickTarget : Behaviour
    {
        public int Count { get; private set; }

        [MessageHandler]
        public void OnBuy() => Count++;
    }
}
