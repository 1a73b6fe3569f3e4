using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// A button in the world: it clicks when the touch that pressed it ends within
/// <see cref="ClickRadius"/> pixels of where it went down, wherever the finger lifts.
/// </summary>
public class Button : Behaviour
{
    public const float ClickRadius = 50f;

    public QuoxaTouch? touch;
    public ButtonState state = ButtonState.Neutral;
    public Vector2 clickPos;

    public void OnTouch(QuoxaTouch? touch)
    {
        if (touch is null)
        {
            return;
        }

        this.touch = touch;
        clickPos = new Vector2(touch.screenPos.X, touch.screenPos.Y);
    }

    public virtual void SetClicked()
    {
        state = ButtonState.Clicked;
        touch = null;
    }

    /// <summary>Consumes a pending click exactly once.</summary>
    public bool clicked()
    {
        if (state != ButtonState.Clicked)
        {
            return false;
        }

        state = ButtonState.Neutral;
        touch = null;
        return true;
    }

    protected override void Update() => ClickTest();

    protected void ClickTest()
    {
        if (touch is null || touch.touch.Phase != TouchPhase.Ended)
        {
            return;
        }

        if (Vector2.Distance(new Vector2(touch.screenPos.X, touch.screenPos.Y), clickPos) < ClickRadius)
        {
            SetClicked();
        }
    }
}
