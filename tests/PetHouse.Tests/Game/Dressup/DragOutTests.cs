/*
 * Checks the gesture logic of ScrollBaseLayer by calling OnTouchBegin, OnMoving and OnTouchEnd
 * directly, with no real input or frame steps. Build creates a menu with one cell and hooks
 * callbacks that append words to calls, so a whole gesture reads as a string such as "begin out
 * moving end". When a pull succeeds, a copy of the cell appears in the drag layer, follows the
 * finger and is destroyed at release, and the list view is disabled in the meantime.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.Dressup;
using Xunit;

namespace PetHouse.Tests.Game.Dressup;

/// <summary>
/// Pulls on an items-bar cell, fed to the menu's handlers as pointer events: which pulls tap,
/// which scroll, which pull a copy out, and the callbacks each raises in order.
/// </summary>
public sealed class DragOutTests : IDisposable
{
    private const string Folder = "Sprites/P001/icon/girls/wing";
    /// <summary>
    /// Both the press point and the cell's position, so the offsets in the rows are distances from
    /// the cell as well.
    /// </summary>
    private static readonly Vector2 Start = new(1100f, 300f);

    private readonly EngineHarness game = EngineHarness.Start();
    private readonly List<string> calls = [];
    private ScrollBaseLayer menu = null!;
    private ScrollRect view = null!;
    private SceneObject dragLayer = null!;

    public DragOutTests()
    {
        // The cell is given wingicon003 as its icon name, but the pulled copy is expected to show
        // wingicon026, so both pictures have to be available.
        PackedResources.Register(Folder + "/wingicon003", () => Picture("wingicon003"));
        PackedResources.Register(Folder + "/wingicon026", () => Picture("wingicon026"));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Moves are offsets from the press. Toward the middle means negative x for a right menu and
    /// positive x for a left one. An x of -20 does not pull while -25 does, and at -25 a height of
    /// 31 holds the pull back while 20 lets it through. The move that pulls raises out but not
    /// moving: (-25,10) then (-80,40) gives "begin out moving end", and the height of 40 no longer
    /// matters by then.
    /// </summary>
    public static TheoryData<string, eDirection, Vector2[], bool, eItemState, string, bool> Pulls => new()
    {
        { "a touch without movement taps", eDirection.eDirectionRight, [], true, eItemState.eItemEnable, "begin click", false },
        { "sideways past the threshold toward the middle pulls out", eDirection.eDirectionRight, [new(-25f, 10f), new(-80f, 40f)], true, eItemState.eItemEnable, "begin out moving end", true },
        { "from a left menu the middle is to the right", eDirection.eDirectionLeft, [new(25f, -10f), new(90f, 0f)], true, eItemState.eItemEnable, "begin out moving end", true },
        { "sideways away from the middle only scrolls", eDirection.eDirectionRight, [new(25f, 10f), new(60f, 0f)], true, eItemState.eItemEnable, "begin", false },
        { "an upward scroll neither taps nor pulls", eDirection.eDirectionRight, [new(-5f, 31f), new(-10f, 120f)], true, eItemState.eItemEnable, "begin", false },
        { "back within the height while toward the middle pulls out then", eDirection.eDirectionRight, [new(-25f, 31f), new(-25f, 20f)], true, eItemState.eItemEnable, "begin out end", true },
        { "a pull that returns ends outside and still reports its end", eDirection.eDirectionRight, [new(-25f, 0f), new(0f, 0f), new(3f, 1f)], true, eItemState.eItemEnable, "begin out moving moving end", true },
        { "within the threshold it is no tap but no pull", eDirection.eDirectionRight, [new(-20f, 0f)], true, eItemState.eItemEnable, "begin", false },
        { "a coin-priced item pulls out like a free one", eDirection.eDirectionRight, [new(-30f, 0f)], true, eItemState.eItemNeedStar, "begin out end", true },
        { "a video-locked item asks for its video at the pull (a tap, no callback) and ends quietly", eDirection.eDirectionRight, [new(-30f, 0f), new(-90f, 0f)], true, eItemState.eItemNeedGetfree, "begin", false },
        { "the button cell blocks the gesture: no tap at release", eDirection.eDirectionRight, [new(-30f, 0f)], false, eItemState.eItemEnable, "begin", false },
    };

    /// <summary>
    /// Plays one row as begin, moves and release, then compares the recorded callbacks with the
    /// expected words and checks that nothing of the gesture is left behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pulls))]
    public void APullOnACellTapsScrollsOrPullsOutACopy(string because, eDirection side, Vector2[] moves, bool canDrag, eItemState state, string expected, bool pulled)
    {
        ScrollItemUtil cell = Build(side, canDrag, state);
        SceneObject? copy = null;
        bool viewOnWhilePulled = true;
        // Runs at the moment of the pull, so the asserts inside see the copy before it has
        // followed the finger: at the cell's position, parented to the drag layer and already
        // showing its icon.
        menu.OnItemCustomFirstDragOut = c =>
        {
            calls.Add("out");
            copy = c.getCloneNode();
            viewOnWhilePulled = view.Enabled;
            Assert.Equal(cell.SceneObject.Transform.Position, copy!.Transform.Position);
            Assert.Same(dragLayer, copy.Parent);
            Assert.Equal("wingicon026", copy.GetComponent<Image>()!.Sprite!.Name);
        };

        menu.OnTouchBegin(cell.SceneObject, At(Vector2.Zero));
        foreach (Vector2 move in moves)
        {
            // Read before the move is handled, because the move that creates the copy leaves it at
            // the cell; the position check applies from the following move.
            bool following = copy is not null;
            menu.OnMoving(cell.SceneObject, At(move));

            // The copy starts at the cell and follows the finger from the next move on.
            if (following)
            {
                Assert.Equal(Start + move, new Vector2(copy!.Transform.Position.X, copy.Transform.Position.Y));
            }
        }

        // The release happens where the last move ended, or at the press point when the row has no
        // moves, which is the tap case.
        Vector2 last = moves.Length > 0 ? moves[^1] : Vector2.Zero;
        menu.OnTouchEnd(cell.SceneObject, At(last));

        // Assert.True is used so that a failure shows the row's description and the callbacks that
        // were recorded.
        Assert.True(expected == string.Join(' ', calls), because + ": " + string.Join(' ', calls));
        Assert.Equal(pulled, copy is not null);
        if (pulled)
        {
            Assert.False(viewOnWhilePulled, because + ": the list kept following the finger");
            Assert.EndsWith(ScrollBaseLayer.CloneSuffix, copy!.Name, StringComparison.Ordinal);
            Assert.True(copy.IsDestroyed, because + ": the copy outlived the release");
        }

        // The cell must let go of its copy at release, and the list must scroll again, whether or
        // not the gesture pulled.
        Assert.Null(cell.getCloneNode());
        Assert.True(view.Enabled, because + ": the list stays frozen");
    }

    [Fact]
    public void TheEndCallbackSeesTheCopyAndTheCellsIdentity()
    {
        ScrollItemUtil cell = Build(eDirection.eDirectionRight, true, eItemState.eItemEnable);
        (SceneObject?, int, string, bool) seen = default;
        // Replaces the recorder set by Build and captures the values inside the callback, since
        // the cell no longer holds the copy once OnTouchEnd returns.
        menu.OnItemCustomEnd = c => seen = (c.getCloneNode(), c.getUserTag(), c.getCategory(), c.isSelected());
        menu.OnTouchBegin(cell.SceneObject, At(Vector2.Zero));
        menu.OnMoving(cell.SceneObject, At(new Vector2(-200f, 0f)));
        menu.OnTouchEnd(cell.SceneObject, At(new Vector2(-200f, 0f)));

        Assert.NotNull(seen.Item1);
        Assert.Equal((16, "p001_wing", false), (seen.Item2, seen.Item3, seen.Item4));
    }

    /// <summary>
    /// Builds the hierarchy the menu works on, stores menu, view and drag layer in the fields for
    /// the asserts, and returns the one cell. The callbacks are hooked last, and the first-drag-out
    /// callback is left to the test that needs it.
    /// </summary>
    private ScrollItemUtil Build(eDirection side, bool canDrag, eItemState state)
    {
        var canvasObject = new SceneObject("Canvas", null, new RectTransform());
        canvasObject.AddComponent<Canvas>();
        var menuObject = new SceneObject("menu", canvasObject, new RectTransform());
        menu = menuObject.AddComponent<ScrollBaseLayer>();
        menu.m_direction = side;
        var bar = new SceneObject("c001", menuObject, new RectTransform());
        var parent = new SceneObject(ScrollBaseLayer.ScrollViewName, bar, new RectTransform());
        view = parent.AddComponent<ScrollRect>();
        menu.m_itemsBar = bar;
        dragLayer = new SceneObject("drag", menuObject, new RectTransform());
        menu.m_dragLayer = dragLayer;

        var cellRect = new RectTransform();
        var cellObject = new SceneObject("cell", parent, cellRect);
        cellRect.SizeDelta = new Vector2(100f, 100f);
        cellObject.Transform.Position = new Vector3(Start, 0f);
        var icon = new SceneObject("Sprite", cellObject, new RectTransform());
        icon.AddComponent<Image>();
        ScrollItemUtil cell = cellObject.AddComponent<ScrollItemUtil>();
        // A cell that cannot be dragged gets tag 0 as well, and stands for the button cell in the
        // pull rows.
        cell.init("p001_wing", canDrag ? 16 : 0);
        cell.updateAtlasPath(Folder, "wingicon003");
        cell.setIsCanDrag(canDrag);
        cell.setItemState(state);
        cell.doFreshIcon();

        menu.OnItemCustomBegin = _ => calls.Add("begin");
        menu.OnItemCustomClick = _ => calls.Add("click");
        menu.OnItemCustomMoving = _ => calls.Add("moving");
        menu.OnItemCustomEnd = _ => calls.Add("end");
        return cell;
    }

    /// <summary>
    /// PressPosition stays at the start while Position carries the offset, so the handlers can work
    /// out the distance pulled from a single event.
    /// </summary>
    private static PointerEventData At(Vector2 offset) => new() { Position = Start + offset, PressPosition = Start };

    private static Texture2D Picture(string name)
    {
        var texture = new Texture2D(40, 40, name);
        texture.Fill(new Color32(200, 220, 250, 255));
        return texture;
    }
}
