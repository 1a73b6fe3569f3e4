/*
 * Tracks pointer input as two flags, pressed and hovered, and derives from them the state that
 * picks a tint. The pointer handlers, the property setters and OnEnable change what the state
 * depends on and then call ApplyTransition, which reads CurrentState afresh and fades the target
 * graphic to the matching colour. No state is stored, so a new input to it must be followed by
 * ApplyTransition to become visible. Subclasses that override a handler or OnEnable need to call
 * the base method to keep the tint in step.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>A control that takes input while interactable (and its canvas groups allow it) and tints its target graphic by state.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private bool pressed;
    private bool hovered;
    private ColorBlock colors = ColorBlock.Default;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTransition();
        }
    }

    public Graphic? TargetGraphic { get; set; }

    /// <summary>The tints by state; new ones show at once, not only at the next change of state.</summary>
    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            // While inactive, the new colours are only stored; OnEnable applies them later.
            if (IsActiveAndEnabled)
            {
                ApplyTransition();
            }
        }
    }

    /// <summary>
    /// The first match wins: disabled hides a press, and a press hides hovering. Releasing the
    /// button over the control therefore falls back to Highlighted, not Normal.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : pressed ? SelectionState.Pressed : hovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>Interactable and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.Button == PointerButton.Left)
        {
            pressed = true;
            EventSystem.Current?.SetSelected(SceneObject);
            ApplyTransition();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Cleared without checking the button or interactability, so a control disabled in
        // mid-press does not stay pressed.
        pressed = false;
        ApplyTransition();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyTransition();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyTransition();
    }

    protected internal override void OnEnable() => ApplyTransition();

    protected internal override void OnDisable()
    {
        // A control switched off under the pointer may get no up or exit event, so both flags are
        // dropped here and the next OnEnable starts without them.
        pressed = false;
        hovered = false;
    }

    private void ApplyTransition()
    {
        // Without an explicit target, a graphic on the same object is tinted; with neither, the
        // state still works but nothing shows it.
        Graphic? target = TargetGraphic ?? GetComponent<Graphic>();
        if (target is null)
        {
            return;
        }

        ColorBlock c = Colors;
        Rendering.Color tint = CurrentState switch
        {
            SelectionState.Disabled => c.DisabledColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Selected => c.SelectedColor,
            _ => c.NormalColor,
        };
        target.CrossFadeColor(tint * c.ColorMultiplier, c.FadeDuration, true, true);
    }
}
