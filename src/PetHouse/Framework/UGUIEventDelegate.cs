using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace PetHouse.Framework;

/// <summary>
/// Keeps the first touch's positions in screen pixels and raises five events from handlers bound
/// in scene data (reached by name). With no touch down the positions stay as they were.
/// </summary>
public class UGUIEventDelegate : Behaviour
{
    public Vector2 PixelTouchBeginPos;
    public Vector2 PixelLastTouchPos;
    public Vector2 PixelOffsetPos;
    public Vector2 PixelTotalOffsetPos;

    public event EventParams? OnTouchBegin;
    public event EventParams? OnTouchEnd;
    public event EventParams? OnMoving;
    public event EventParams? OnDoubleTouch;
    public event EventParams? OnSingleClick;

    [MessageHandler]
    public void OnPress(bool isPressed)
    {
        Touch? touch = FirstTouch();
        if (isPressed)
        {
            if (touch is { } t)
            {
                PixelTouchBeginPos = t.Position;
                PixelLastTouchPos = t.Position;
            }

            OnTouchBegin?.Invoke(this);
            return;
        }

        Follow(touch);
        OnTouchEnd?.Invoke(this);
    }

    [MessageHandler]
    public void OnDrag(Vector2 delta)
    {
        _ = delta;
        Follow(FirstTouch());
        OnMoving?.Invoke(this);
    }

    [MessageHandler]
    public void OnClick() => OnSingleClick?.Invoke(this);

    [MessageHandler]
    public void OnDoubleClick() => OnDoubleTouch?.Invoke(this);

    [MessageHandler]
    public void RemoveEventFocus()
    {
    }

    private void Follow(Touch? touch)
    {
        if (touch is not { } t)
        {
            return;
        }

        PixelOffsetPos = t.DeltaPosition;
        PixelLastTouchPos = t.Position;
        PixelTotalOffsetPos = PixelLastTouchPos - PixelTouchBeginPos;
    }

    private static Touch? FirstTouch()
    {
        foreach (Touch touch in Input.Touches)
        {
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                return touch;
            }
        }

        // A finger lifted this frame is still the one a release reads.
        return Input.TouchCount > 0 ? Input.GetTouch(0) : null;
    }
}
