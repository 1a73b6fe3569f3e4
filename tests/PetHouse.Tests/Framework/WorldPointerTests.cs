/*
 * Checks pointer input on world objects: press and release on 3D colliders through
 * ColliderEventTriggerListener, and dragging 2D sprites through SpriteDrag. The constructor builds
 * a scene holding just the main camera, and tests add boxes, sprites or UI on top. Down, Move and
 * Up feed finger 0 and advance a frame each, so frame counts are part of what the drag tests
 * assert. Screen positions convert to world units at 108 pixels per unit, with the screen centre
 * at the world origin.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using KRLibraryEngynUGUI;
using Xunit;

namespace PetHouse.Tests.Framework;

/// <summary>Collider listeners and sprite drag on a 1920 x 1080 screen whose main camera sees 108 pixels per unit.</summary>
public sealed class WorldPointerTests : IDisposable
{
    private static readonly Vector2 Centre = new(960, 540);
    /// <summary>
    /// The view is 1080 / 108 = 10 units high, so moving the finger by this many pixels moves it
    /// one world unit.
    /// </summary>
    private const float PixelsPerUnit = 108f;

    private readonly EngineHarness game = EngineHarness.Start();

    public WorldPointerTests() => game.BuildScene("World", _ =>
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera looks toward positive z from -10, so a box with a smaller z is nearer and is
        // met first by the ray.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
    });

    public void Dispose() => game.Dispose();

    private void Down(Vector2 at)
    {
        Engine.Input.Input.Feed.PointerDown(0, at);
        game.Step();
    }

    private void Move(Vector2 to)
    {
        Engine.Input.Input.Feed.PointerMove(0, to);
        game.Step();
    }

    private void Up(Vector2 at)
    {
        Engine.Input.Input.Feed.PointerUp(0, at);
        game.Step();
    }

    private static SceneObject Box(string name, float z)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0f, 0f, z);
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void OnlyTheNearestListenerOnTheRayIsPressedAndReleasedAndAPlainColliderDoesNotShield()
    {
        // Has a collider but no listener and stands in front of both listening boxes; it must not
        // swallow the press.
        Box("Shield", -2f);
        SceneObject near = Box("Near", 0f);
        SceneObject far = Box("Far", 3f);
        var seen = new List<string>();
        foreach (SceneObject o in new[] { near, far })
        {
            ColliderEventTriggerListener listener = ColliderEventTriggerListener.Get(o);
            listener.OnClick += go => seen.Add("click:" + go.Name);
            listener.OnDown += go => seen.Add("down:" + go.Name);
            listener.OnUp += go => seen.Add("up:" + go.Name);
        }

        // Two listeners were added, yet they share a single checker object.
        Assert.Single(SceneObject.FindObjectsOfType<ColliderEventChecker>());
        Assert.NotNull(SceneObject.Find(ColliderEventTriggerListener.CheckerName));
        game.Step();

        Down(Centre);
        // Click is raised at the press, ahead of down, and does not wait for the release.
        Assert.Equal(new[] { "click:Near", "down:Near" }, seen);
        // The finger lifts far away from the box, and Near still gets its up: the release goes to
        // the object that was pressed.
        Up(new Vector2(10, 10));
        Assert.Equal(new[] { "click:Near", "down:Near", "up:Near" }, seen);
    }

    [Fact]
    public void APressOverTheUiOrWithTheUiFlagSetReachesNoWorldObject()
    {
        SceneObject target = Box("Target", 0f);
        int presses = 0;
        ColliderEventTriggerListener.Get(target).OnDown += _ => presses++;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = new SceneObject("Button", canvas, new RectTransform());
        var rt = (RectTransform)button.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        rt.AnchoredPosition = Centre;
        button.AddComponent<Image>();
        game.Step();

        Down(Centre);
        Up(Centre);
        Assert.Equal(0, presses);

        // Hiding the button takes away the UI hit, so the flag alone has to block the next press.
        button.SetActive(false);
        InputTool.isOnUI = true;
        Down(Centre);
        Up(Centre);
        Assert.Equal(0, presses);

        // Shows that the target can be pressed at all, which gives the two zero counts above their
        // meaning.
        InputTool.isOnUI = false;
        Down(Centre);
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// The sprite sits at the origin, under the screen centre, with a sorting order of 2 that the
    /// order checks build on. The configure callback runs before the first frame step, so its
    /// settings are in place when that frame runs.
    /// </summary>
    private SpriteDrag DragSprite(Action<SpriteDrag>? configure = null)
    {
        var sprite = new SceneObject("Sprite");
        sprite.AddComponent<SpriteRenderer>().SortingOrder = 2;
        sprite.AddComponent<BoxCollider2D>();
        SpriteDrag drag = sprite.AddComponent<SpriteDrag>();
        configure?.Invoke(drag);
        game.Step();
        return drag;
    }

    [Fact]
    public void ADragFollowsTheFingerTighteningEachFrameAndReportsInOrder()
    {
        SpriteDrag drag = DragSprite(d => d.dragChangeOrder = 10);
        var events = new List<string>();
        drag.DragValidCheckEvent += () =>
        {
            events.Add("valid");
            return true;
        };
        drag.OnPrevBeginDragAction += _ => events.Add("prev");
        drag.OnBeginDragAction += _ => events.Add("begin");
        drag.OnDragAction += _ => events.Add("drag");
        drag.OnEndDragAction += _ => events.Add("end");
        Transform t = drag.Transform;

        Down(Centre);
        // A press by itself raises nothing; the validity check and the begin events wait for the
        // first move.
        Assert.Empty(events);
        Move(Centre + new Vector2(PixelsPerUnit, 0));
        Assert.Equal(new[] { "valid", "prev", "begin", "drag" }, events);
        Assert.Equal(0.31f, drag.dragMoveDamp, 4);
        Assert.Equal(0f, t.Position.X, 3); // the grabbed point, not the origin, follows the finger
        Move(Centre + new Vector2(PixelsPerUnit * 2, 0));
        // The grab point was taken at the first move, one unit right of centre. The finger is now
        // one unit past it, and the damping has grown from 0.31 to 0.32, so the sprite covers 0.32
        // of that distance.
        Assert.Equal(0.32f, t.Position.X, 3);
        // The original order 2 plus dragChangeOrder 10; the release below restores 2.
        Assert.Equal(12, drag.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(drag.isDragging);

        game.Step(80);
        // After 80 more frames the sprite has closed the gap. It rests at 1, not 2, because the
        // finger has travelled one unit since the grab.
        Assert.Equal(1f, t.Position.X, 3);

        Up(Centre + new Vector2(PixelsPerUnit * 2, 0));
        Assert.Equal("end", events[^1]);
        Assert.Equal(1f, t.Position.X, 3);
        Assert.Equal(2, drag.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.False(drag.isDragging);
    }

    [Fact]
    public void APressAndReleaseInConsecutiveFramesMovesNothingAndARefusedCheckKeepsItStill()
    {
        SpriteDrag drag = DragSprite();
        int begins = 0;
        drag.OnBeginDragAction += _ => begins++;
        // Adding 100 for an end and 1 for a begin lets one number reveal either event; a stray end
        // would also break the final count of 1.
        drag.OnEndDragAction += _ => begins += 100;

        Down(Centre);
        Up(Centre);
        Assert.Equal(0, begins);

        bool allow = false;
        // The lambda reads the variable at the time of the check, so changing allow later changes
        // the answer.
        drag.DragValidCheckEvent += () => allow;
        Down(Centre);
        Move(Centre + new Vector2(PixelsPerUnit, 0));
        Assert.False(drag.canDrag);
        Assert.Equal(0f, drag.Transform.Position.X);
        allow = true;
        // The finger is still down and its position is unchanged, yet the check is asked again, so
        // a refused press can become a drag without a new press.
        Move(Centre + new Vector2(PixelsPerUnit, 0));
        Assert.True(drag.canDrag);
        Assert.Equal(1, begins);
    }

    [Fact]
    public void ATopmostOtherColliderRefusesThePressUnlessIgnoringTheTopIsOff()
    {
        var cover = new SceneObject("Cover");
        cover.AddComponent<BoxCollider2D>();
        SpriteDrag drag = DragSprite();

        // Both colliders cover the origin and the test does not assume which one is listed first;
        // it asks the physics query and derives the expected result. If the cover comes first the
        // drag is refused, otherwise it starts.
        bool coverFirst = Physics2D.OverlapPointAll(Vector2.Zero)[0].SceneObject == cover;
        Down(Centre);
        Move(Centre + new Vector2(PixelsPerUnit, 0));
        Assert.Equal(!coverFirst, drag.isDragging);
        Up(Centre);

        // With this off, the drag has to start whichever collider is listed first.
        drag.dragIgnoreTop = false;
        Down(Centre);
        Move(Centre + new Vector2(PixelsPerUnit, 0));
        Assert.True(drag.isDragging);
    }

    [Fact]
    public void TheTweenBackEffectReturnsHomeThenReenables()
    {
        SpriteDrag drag = DragSprite(d =>
        {
            d.releaseAutoBack = true;
            d.backEffect = DragBackEffect.TweenPosition;
            d.dragOffsetZ = -1f;
        });
        int back = 0;
        drag.OnTweenBackAction += _ => back++;

        Down(Centre);
        Move(Centre + new Vector2(PixelsPerUnit * 2, 0));
        game.Step(100);
        Up(Centre + new Vector2(PixelsPerUnit * 2, 0));
        // The component stays disabled while the tween runs, which keeps a new drag from starting
        // on the way home.
        Assert.False(drag.Enabled);
        // The drag offset of -1 on z is still applied at release; the tween must undo it too, as
        // the comparison with Vector3.Zero below requires.
        Assert.Equal(-1f, drag.Transform.Position.Z);

        game.StepSeconds(0.6f);
        Assert.Equal(1, back);
        Assert.True(drag.Enabled);
        Assert.Equal(Vector3.Zero, drag.Transform.Position);
    }
}
