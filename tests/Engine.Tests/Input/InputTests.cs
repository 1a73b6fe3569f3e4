/*
 * Tests how pointer, key and text events fed in between frames turn into the state scripts read
 * during a frame. The tests queue events on the feed, step the game once and then look at the
 * touches, the mouse buttons driven by them, the keys and the typed text. Since state such as
 * "down" or "up" lasts a single frame, the order of the steps matters throughout.
 */
using System.Numerics;
using Engine.Input;
using Engine.Testing;
using Xunit;
using In = Engine.Input.Input;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public InputTests() => game.BuildScene("Input", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Feeds the events first and then steps, as the step is what turns them into this frame's
    /// state. Touches come back as "id:Phase@x,yddx,dy" joined by spaces, or as an empty string
    /// when there are none.
    /// </summary>
    private string Frame(Action? script = null)
    {
        script?.Invoke();
        game.Step();
        return string.Join(" ", In.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}d{t.DeltaPosition.X},{t.DeltaPosition.Y}"));
    }

    [Fact]
    public void AScriptedDragGoesThroughEveryPhaseAndDrivesTheMouse()
    {
        InputFeed feed = In.Feed;
        Assert.Equal("0:Began@100,100d0,0", Frame(() => feed.PointerDown(0, new Vector2(100, 100))));
        Assert.True(In.GetMouseButtonDown(0));
        Assert.True(In.GetMouseButton(0));
        Assert.Equal(new Vector3(100, 100, 0), In.MousePosition);

        // The delta is measured from the last frame's position: 130 - 100 = 30 and 90 - 100 = -10.
        Assert.Equal("0:Moved@130,90d30,-10", Frame(() => feed.PointerMove(0, new Vector2(130, 90))));
        Assert.False(In.GetMouseButtonDown(0));
        Assert.True(In.GetMouseButton(0));
        Assert.Equal(new Vector3(130, 90, 0), In.MousePosition);

        Assert.Equal("0:Stationary@130,90d0,0", Frame());
        // Two moves in one frame merge into one: the touch ends at 150 and its delta is the whole
        // way from 130, so 20 and not 10.
        Assert.Equal("0:Moved@150,90d20,0", Frame(() =>
        {
            feed.PointerMove(0, new Vector2(140, 90));
            feed.PointerMove(0, new Vector2(150, 90));
        }));
        // The release brings its own position, so the last stretch of (10,5) is reported with
        // Ended instead of as a separate move.
        Assert.Equal("0:Ended@160,95d10,5", Frame(() => feed.PointerUp(0, new Vector2(160, 95))));
        Assert.True(In.GetMouseButtonUp(0));
        Assert.False(In.GetMouseButton(0));
        // An ended touch is listed for one frame only, and the button's up state goes with it.
        Assert.Equal(string.Empty, Frame());
        Assert.False(In.GetMouseButtonUp(0));
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void ACanceledTouchEndsAsCanceledAndRetires()
    {
        InputFeed feed = In.Feed;
        Frame(() => feed.PointerDown(3, new Vector2(10, 10)));
        Assert.Equal("3:Canceled@10,10d0,0", Frame(() => feed.PointerCancel(3)));
        // A cancel releases the mouse button just as a normal end does.
        Assert.True(In.GetMouseButtonUp(0));
        Assert.Equal(string.Empty, Frame());

        // Moves and ups after the cancel belong to no touch.
        Assert.Equal(string.Empty, Frame(() =>
        {
            feed.PointerMove(3, new Vector2(20, 20));
            feed.PointerUp(3, new Vector2(20, 20));
        }));
    }

    [Fact]
    public void ATapWithinOneFrameIsStillSeenAsBeganThenEnded()
    {
        // Both events arrive before one step, but a touch shows one phase per frame, so the end is
        // held over to the next frame and the tap is not lost.
        Assert.Equal("0:Began@5,5d0,0", Frame(() =>
        {
            In.Feed.PointerDown(0, new Vector2(5, 5));
            In.Feed.PointerUp(0, new Vector2(5, 5));
        }));
        Assert.True(In.GetMouseButtonDown(0));
        Assert.Equal("0:Ended@5,5d0,0", Frame());
        Assert.True(In.GetMouseButtonUp(0));
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsEverReported()
    {
        InputFeed feed = In.Feed;
        Assert.Equal("0:Began@1,1d0,0 1:Began@2,2d0,0", Frame(() =>
        {
            feed.PointerDown(0, new Vector2(1, 1));
            feed.PointerDown(1, new Vector2(2, 2));
        }));
        // Lifts both fingers, and the empty frame after it lets the ended touches retire, so the
        // part with multi-touch off starts clean and can use the same ids again.
        Frame(() =>
        {
            feed.PointerUp(0, new Vector2(1, 1));
            feed.PointerUp(1, new Vector2(2, 2));
        });
        Frame();

        In.MultiTouchEnabled = false;
        Assert.Equal("0:Began@1,1d0,0", Frame(() =>
        {
            feed.PointerDown(0, new Vector2(1, 1));
            feed.PointerDown(1, new Vector2(2, 2));
        }));
        Assert.Equal("0:Ended@1,1d0,0", Frame(() => feed.PointerUp(0, new Vector2(1, 1))));

        // The second finger, down all along, never shows up half-way through its life.
        Assert.Equal(string.Empty, Frame(() => feed.PointerMove(1, new Vector2(9, 9))));
        // The button follows the reported finger: it is up although finger 1 is still down.
        Assert.False(In.GetMouseButton(0));
        Assert.Equal(string.Empty, Frame(() => feed.PointerUp(1, new Vector2(9, 9))));
        // Once the ignored finger has lifted too, the next one down counts as the first, whatever
        // its id.
        Assert.Equal("2:Began@4,4d0,0", Frame(() => feed.PointerDown(2, new Vector2(4, 4))));
        Assert.True(In.GetMouseButtonDown(0));
    }

    [Fact]
    public void KeysAreDownAndUpForOneFrameAndTextArrivesPerFrame()
    {
        Frame(() =>
        {
            // A press is down and up within the same frame, so both edges are seen while the key
            // no longer counts as held. Menu only goes down and stays held.
            In.Feed.KeyPress(KeyCode.Escape);
            In.Feed.KeyDown(KeyCode.Menu);
            // Pieces of text fed in one frame are joined in order, giving "pass", and are gone in
            // the next.
            In.Feed.Text("pa");
            In.Feed.Text("ss");
        });
        Assert.True(In.GetKeyDown(KeyCode.Escape));
        Assert.True(In.GetKeyUp(KeyCode.Escape));
        Assert.False(In.GetKey(KeyCode.Escape));
        Assert.True(In.GetKeyDown(KeyCode.Menu));
        Assert.True(In.GetKey(KeyCode.Menu));
        Assert.False(In.GetKeyUp(KeyCode.Menu));
        Assert.True(In.AnyKeyDown);
        Assert.Equal("pass", In.InputString);

        Frame(() => In.Feed.KeyUp(KeyCode.Menu));
        Assert.True(In.GetKeyUp(KeyCode.Menu));
        Assert.False(In.GetKeyDown(KeyCode.Escape));
        Assert.Equal(string.Empty, In.InputString);

        Frame(() => In.Feed.KeyUp(KeyCode.Return)); // never pressed
        // A release without an earlier press gives no up edge.
        Assert.False(In.GetKeyUp(KeyCode.Return));
        Assert.False(In.GetKeyUp(KeyCode.Menu));
    }
}
