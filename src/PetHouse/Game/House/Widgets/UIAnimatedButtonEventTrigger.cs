/*
 * Forwards pointer events one level up, to whichever of Button, Toggle and UIAnimatedButton the
 * direct parent has. Press and release drive the animation, while the click triggers the action.
 */
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>On a child of an animated button: passes its pointer events to the parent's button, toggle and animation.</summary>
public class UIAnimatedButtonEventTrigger : EventTrigger
{
    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        SceneObject? parent = SceneObject.Parent;
        // Invoked directly, so the handlers run without going through the button's own click
        // handling.
        parent?.GetComponent<Button>()?.OnClick.Invoke();
        if (parent?.GetComponent<Toggle>() is { } toggle)
        {
            // Flipped after the button's handlers have run.
            toggle.IsOn = !toggle.IsOn;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SceneObject.Parent?.GetComponent<UIAnimatedButton>()?.ClickEvent();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        SceneObject.Parent?.GetComponent<UIAnimatedButton>()?.ReleaseEvent();
    }
}
