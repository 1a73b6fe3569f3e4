/*
 * Drives a horizontal pager of three pages with fed pointer events and fixed frames, and checks
 * where it comes to rest, which events it raises and how the dots follow it. The constructor
 * builds the scene, counts both pager events and works out the point where drags start. Drag plays
 * a whole gesture and then lets the easing run out, so a test can compare final positions
 * directly. Page i is at rest when the content's X is -Width * i.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using Xunit;

namespace PetHouse.Tests.CommonUI.Promotion;

public sealed class PageViewTests : IDisposable
{
    private const float Width = 400f;
    private readonly EngineHarness harness;
    private PageView view = null!;
    private PageIndicator dots = null!;
    private Vector2 centre;
    /// <summary>
    /// Both counters run from construction and are not reset within a test, so later checks compare
    /// running totals.
    /// </summary>
    private int changes;
    private int overs;

    public PageViewTests()
    {
        harness = EngineHarness.Start(new HarnessOptions());
        harness.BuildScene("Pager", _ =>
        {
            // Fed pointers reach the pager through the event system and the canvas's raycaster;
            // the Image on the view gives the raycaster something to hit.
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var viewport = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new Vector2(Width, 200f), AnchoredPosition = new Vector2(300f, 300f) };
            var viewObject = new SceneObject("View", canvas, viewport);
            viewObject.AddComponent<Image>();
            var content = new RectTransform { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), SizeDelta = new Vector2(Width * 3f, 200f) };
            new SceneObject("Content", viewObject, content);
            for (int i = 0; i < 3; i++)
            {
                // The pivot on the left edge makes the position the page's left side: 0, 400 and
                // 800.
                var page = new RectTransform { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(0f, 0.5f), Pivot = new Vector2(0f, 0.5f), SizeDelta = new Vector2(Width, 200f), AnchoredPosition = new Vector2(Width * i, 0f) };
                new SceneObject("Page" + i, content.SceneObject, page);
            }

            var dotsObject = new SceneObject("Dots", canvas, new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, AnchoredPosition = new Vector2(300f, 150f), SizeDelta = new Vector2(200f, 30f) });
            dots = dotsObject.AddComponent<PageIndicator>();
            Sprite dot = Sprite.Create(new Texture2D(2, 2, "dot"), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f);
            dots.defaultState = dot;
            dots.selectedState = Sprite.Create(new Texture2D(2, 2, "on"), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f);
            dots.space = 0f;
            view = viewObject.AddComponent<PageView>();
            view.Content = content;
            view.Viewport = viewport;
            view.Vertical = false;
            view.Inertia = false;
            view.pageIndicator = dots;
            view.onPageChange.AddListener(() => changes++);
            view.onScrollOver.AddListener(() => overs++);
        });
        // The frames come before the corners are read, so that the pager and its layout have been
        // set up by then.
        harness.Step(2, TestFrame.Time);
        Vector3[] corners = ((RectTransform)view.Transform).GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the view.
        centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    public void Dispose() => harness.Dispose();

    private void Drag(float dx, float seconds, int fingers = 1)
    {
        // At least two move frames, so that even a very short drag has movement between press and
        // release.
        int frames = Math.Max(2, (int)MathF.Round(seconds / TestFrame.Time));
        Input.Feed.PointerDown(0, centre);
        if (fingers > 1)
        {
            Input.Feed.PointerDown(1, centre + new Vector2(0f, 60f));
        }

        // The press gets a frame of its own before the pointer moves.
        harness.Step(1, TestFrame.Time);
        for (int i = 1; i <= frames; i++)
        {
            // Even steps keep the speed constant, and the last one (i == frames) lands exactly on
            // dx, where the pointer is then released.
            Input.Feed.PointerMove(0, centre + new Vector2(dx * i / frames, 0f));
            harness.Step(1, TestFrame.Time);
        }

        Input.Feed.PointerUp(0, centre + new Vector2(dx, 0f));
        if (fingers > 1)
        {
            Input.Feed.PointerUp(1, centre + new Vector2(0f, 60f));
        }

        harness.Step(1, TestFrame.Time);
        // Time for the pager to ease onto a page, so callers see it at rest.
        harness.StepSeconds(1.5f, TestFrame.Time);
    }

    /// <summary>
    /// Speed and distance count separately. 60 units in 0.1 s turn the page although half the width
    /// is 200, while 40 units in 0.1 s do not. 240 units in 1 s are slower than either but pass the
    /// half, and 160 units do not.
    /// </summary>
    public static TheoryData<int, float, float, int> Drags => new()
    {
        // start page, drag (units, + to the right), seconds, page it ends on
        { 0, -60f, 0.1f, 1 },   // a flick to the left turns to the next page
        { 2, -60f, 0.1f, 2 },   // ... but not past the last page: it eases back
        { 1, 60f, 0.1f, 0 },    // a flick to the right turns back
        { 2, 0.6f * Width, 1f, 1 },   // a slow drag over half the width turns
        { 2, 0.4f * Width, 1f, 2 },   // a shorter one eases back
        { 0, -0.6f * Width, 1f, 1 },
        { 1, -40f, 0.1f, 1 },   // too short for a flick, too short to turn
        { 0, 60f, 0.1f, 0 },    // nothing before the first page
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragEndsOnAWholePage(int start, float dx, float seconds, int expected)
    {
        // Jumps without animation, so the drag starts from a resting page.
        view.GotoPage(start, false);
        harness.Step(1, TestFrame.Time);

        Drag(dx, seconds);

        Assert.Equal(expected, view.currentPage);
        Assert.Equal(-Width * expected, view.Content!.AnchoredPosition.X, 0.01f);
        // A pager that was still easing could be close enough to pass the position check; this
        // makes sure it has stopped.
        Assert.False(view._enableUpdate);
    }

    [Fact]
    public void AJumpRaisesThePageChangeOnlyAndAnAnimatedTurnEndsWithScrollOver()
    {
        view.GotoPage(1, false);
        // The jump has moved the content before any frame runs, and it raises no scroll-over.
        Assert.Equal((1, 0), (changes, overs));
        Assert.Equal(-Width, view.Content!.AnchoredPosition.X);

        view.ShowPage(2);
        // ShowPage only starts the turn: the content stays on page 1 until frames are stepped.
        Assert.Equal(-Width, view.Content.AnchoredPosition.X);
        harness.StepSeconds(1f, TestFrame.Time);
        // Totals including the jump: the animated turn added one change and one scroll-over.
        Assert.Equal((2, 1), (changes, overs));
        Assert.Equal(-2f * Width, view.Content.AnchoredPosition.X);
    }

    [Fact]
    public void TheDotsFollowThePageAndATappedDotTurnsThePager()
    {
        Assert.Equal(3, dots.children.Count);
        Assert.Same(dots.selectedState, dots.children[0].Sprite);
        // Three pages and three dots, yet totalPage is 2: it holds the index of the last page, not
        // the number of pages.
        Assert.Equal(2, view.totalPage);

        Vector3[] corners = ((RectTransform)dots.children[2].Transform).GetWorldCorners();
        var third = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Input.Feed.PointerDown(0, third);
        // A frame between press and release lets the input system see both halves of the tap.
        harness.Step(1, TestFrame.Time);
        Input.Feed.PointerUp(0, third);
        harness.StepSeconds(1f, TestFrame.Time);

        Assert.Equal(2, view.currentPage);
        Assert.Same(dots.selectedState, dots.children[2].Sprite);
        Assert.Same(dots.defaultState, dots.children[0].Sprite);
    }

    [Fact]
    public void ASecondFingerDuringADragIsIgnored()
    {
        Vector2 before = view.Content!.AnchoredPosition;
        // With one finger this same drag turns page 0 to page 1, as a row of Drags shows. With a
        // second finger down the content must end exactly where it began.
        Drag(-0.6f * Width, 1f, fingers: 2);
        Assert.Equal(0, view.currentPage);
        Assert.Equal(before, view.Content.AnchoredPosition);
    }
}
