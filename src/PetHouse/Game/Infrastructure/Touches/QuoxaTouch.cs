using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Timing;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// One routed finger, shared by reference between the input manager and every handler that took
/// it. The manager refreshes it each frame; handlers poll its phase, position and swipe result.
/// </summary>
public sealed class QuoxaTouch
{
    public const float SwipeDistanceThreshold = 0.2f;

    /// <summary>How long after going down the finger is measured for a swipe.</summary>
    public const float SwipeTestDelay = 0.05f;

    public Touch touch;
    public Camera? camSpace;
    public Vector3 pos;
    public Vector3 screenPos;
    public Vector3 startPos;
    public bool active;
    public TouchGesture gesture;
    public float startTime;
    public float swipeDistanceThreshold;
    public bool swipeTested;
    public Vector3 prevPos;
    public Vector3 currentPos;
    public Vector2 swipeDirection;
    public float swipeDistance;

    public QuoxaTouch(Touch touch, Camera? camSpace)
    {
        swipeDistanceThreshold = SwipeDistanceThreshold;
        this.touch = touch;
        this.camSpace = camSpace;
        active = true;
        updatePos();
        startPos = pos;
        startTime = Time.Elapsed;
    }

    /// <summary>A made-up touch at a screen point (finger 0, just gone down).</summary>
    public QuoxaTouch(float x, float y, Camera? camSpace)
    {
        swipeDistanceThreshold = SwipeDistanceThreshold;
        touch = new Touch(0, new Vector2(x, y), Vector2.Zero, 0f, TouchPhase.Began, 0);
        this.camSpace = camSpace;
        active = true;
        updatePos();
        startPos = camSpace is null ? Vector3.Zero : camSpace.ScreenToWorldPoint(new Vector3(x, y, 0f));
        startTime = Time.Elapsed;
    }

    public TouchPhase phase => touch.Phase;

    /// <summary>The finger lifted or the system took it away; either ends what it holds.</summary>
    public bool HasEnded => touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;

    public void updatePos()
    {
        if (!EngineObject.IsAlive(camSpace))
        {
            return;
        }

        var screen = new Vector3(touch.Position, 0f);
        pos = camSpace.ScreenToWorldPoint(screen);
        screenPos = screen;
        currentPos = screen;
        if (startPos == Vector3.Zero)
        {
            return;
        }

        if (!swipeTested && Time.Elapsed > startTime + SwipeTestDelay)
        {
            swipeTested = true;
            swipeDistance = Vector2.Distance(new Vector2(startPos.X, startPos.Y), new Vector2(pos.X, pos.Y));
            if (swipeDistance >= swipeDistanceThreshold)
            {
                Vector2 back = new Vector2(prevPos.X, prevPos.Y) - new Vector2(currentPos.X, currentPos.Y);
                swipeDirection = back == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(back);
                gesture = TouchGesture.Swipe;
            }
        }

        prevPos = screen;
    }
}
