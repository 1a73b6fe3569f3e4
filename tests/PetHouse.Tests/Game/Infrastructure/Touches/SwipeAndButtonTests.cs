/*
 * Drives fingers over a pet and a world button and checks when a touch turns into a swipe and when
 * a button reports a click. Down, Move and Up of the fixture each feed one pointer event and step
 * one frame, so the number of calls is also the clock. The swipe tests keep the record the input
 * manager made at the press and read its fields as frames pass. The button tests read the Button
 * that the touch was handed to.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Touches;
using Xunit;
using Button = PetHouse.Game.Infrastructure.Touches.Button;

namespace PetHouse.Tests.Game.Infrastructure.Touches;

public sealed class SwipeAndButtonTests
{
    // Frames are 1/64 s: the finger goes down in frame 1, and frame 5 is the first update more
    // than 0.05 s later (frame 4 is only 0.047 s after it).
    [Theory]
    [InlineData(19f, 0f, false)]
    [InlineData(21f, 0f, true)]
    [InlineData(0f, -25f, true)]
    public void AFingerIsASwipeWhenItIsFarEnoughAtTheFirstUpdateAfterTheDelay(float dx, float dy, bool swipe)
    {
        // On a pet, so that no camera drag follows the finger.
        using var fixture = new TouchFixture(build: _ => TouchFixture.WorldObject("pet", 0f, false, true));
        // This frame comes before the press and is not part of the frame count above.
        fixture.Step();
        // The world origin is pixel (400, 300), the middle of the pet's 50-pixel box.
        Vector2 start = TouchFixture.Screen(0f, 0f);
        fixture.Down(start);
        QuoxaTouch record = Assert.Single(fixture.Manager.touches);

        fixture.Move(start + new Vector2(dx, dy) * 0.25f);
        fixture.Move(start + new Vector2(dx, dy) * 0.5f);
        fixture.Move(start + new Vector2(dx, dy) * 0.75f);
        // Frames 2 to 4 are over, 3/64 s after the press; the next move makes it 4/64 = 0.0625 s.
        Assert.False(record.swipeTested);
        fixture.Move(start + new Vector2(dx, dy));

        Assert.True(record.swipeTested);
        Assert.Equal(swipe ? TouchGesture.Swipe : TouchGesture.None, record.gesture);
        // The distance is recorded whether or not it is a swipe: 19 pixels give 0.19 and 21 give
        // 0.21.
        Assert.Equal(new Vector2(dx, dy).Length() / 100f, record.swipeDistance, 4);
        // A finger moving right by 21 pixels gives (-1, 0), and one moving by -25 in y gives (0,
        // 1).
        if (swipe)
        {
            // Opposite to the last frame's movement.
            Assert.Equal(-Vector2.Normalize(new Vector2(dx, dy)), record.swipeDirection);
        }
    }

    [Fact]
    public void AFingerThatStartsSlowlyNeverBecomesASwipe()
    {
        using var fixture = new TouchFixture(build: _ => TouchFixture.WorldObject("pet", 0f, false, true));
        fixture.Step();
        Vector2 start = TouchFixture.Screen(0f, 0f);
        fixture.Down(start);
        QuoxaTouch record = fixture.Manager.touches[0];
        // Four frames without movement bring the record to frame 5, where the test is made at
        // distance zero.
        fixture.Step(4);
        Assert.True(record.swipeTested);

        // Far beyond the 21 pixels that make a swipe, but the test has already been made and is
        // not repeated.
        fixture.Move(start + new Vector2(300f, 0f));
        Assert.Equal(TouchGesture.None, record.gesture);
    }

    [Fact]
    public void TheSwipeTestWaitsForTheDelayEvenAfterALongMove()
    {
        using var fixture = new TouchFixture(build: _ => TouchFixture.WorldObject("pet", 0f, false, true));
        fixture.Step();
        Vector2 start = TouchFixture.Screen(0f, 0f);
        fixture.Down(start);
        QuoxaTouch record = fixture.Manager.touches[0];

        // Far in frame 2, back home by frame 5: measured from where it went down, it did not move.
        fixture.Move(start + new Vector2(100f, 0f));
        fixture.Move(start);
        // Frames 4 and 5. Had the test been made in frame 2, the 100 pixels would have counted as
        // a swipe.
        fixture.Step(2);
        Assert.True(record.swipeTested);
        Assert.Equal(TouchGesture.None, record.gesture);
    }

    /// <summary>
    /// The caller owns the fixture and has to dispose it. The button is picked up from the build
    /// callback, which must have run before this returns.
    /// </summary>
    private static (TouchFixture Fixture, Button Button) ButtonScene()
    {
        Button? button = null;
        var fixture = new TouchFixture(build: _ =>
        {
            var o = new SceneObject("machine button");
            // 0.3 units are 30 pixels, so the edge is 15 pixels from the centre where the finger
            // goes down.
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
            button = o.AddComponent<Button>();
            Touchable t = o.AddComponent<Touchable>();
            t.type = TouchableTypes.Button;
            t.button = button;
        });
        fixture.Step();
        return (fixture, button!);
    }

    [Theory]
    [InlineData(49f, true)]
    [InlineData(50f, false)]
    [InlineData(-20f, true)]
    public void AWorldButtonClicksWhenTheFingerLiftsWithin50PixelsOfWhereItWentDown(float slide, bool clicks)
    {
        (TouchFixture fixture, Button button) = ButtonScene();
        using TouchFixture _ = fixture;
        Vector2 start = TouchFixture.Screen(0f, 0f);
        fixture.Down(start);
        Assert.NotNull(button.touch);
        // The press position is kept as the point the slide is measured from: 49 pixels still
        // click, 50 do not.
        Assert.Equal(start, button.clickPos);

        // The lift is outside the 30-pixel button in every case.
        fixture.Move(start + new Vector2(slide, 0f));
        fixture.Up(start + new Vector2(slide, 0f));
        // One more frame, so the button has seen the lift whichever of it and the manager updates
        // first.
        fixture.Step();

        Assert.Equal(clicks, button.clicked());
        // Reading a click uses it up, so one lift is not acted on twice.
        Assert.False(button.clicked());
    }

    [Fact]
    public void WhileThePopupBlocksTheHeldRecordCannotCompleteAClick()
    {
        (TouchFixture fixture, Button button) = ButtonScene();
        using TouchFixture _ = fixture;
        bool blocked = false;
        // The blocker reads the local variable each time it is asked, so setting it later takes
        // effect at once.
        InputBlockers.extra.Add(() => blocked);
        fixture.Manager.gameType = GameType.MainMap;

        fixture.Down(TouchFixture.Screen(0f, 0f));
        // Blocked only after the press, so the button already holds the record when the lift
        // comes.
        blocked = true;
        fixture.Up(TouchFixture.Screen(0f, 0f));
        fixture.Step(3);
        // Even three frames after the lift the button has not moved on to a click, and it still
        // holds the record.
        Assert.Equal(ButtonState.Neutral, button.state);
        Assert.NotNull(button.touch);
    }
}
