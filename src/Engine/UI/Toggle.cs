namespace Engine.UI;

/// <summary>
/// An on/off switch: a click flips it; <see cref="Graphic"/> (the check mark) shows while on,
/// <see cref="OffGraphic"/> (a cross or stroke, for a switch whose off must be seen) while off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn = true;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>The mark shown while off, if any.</summary>
    public Graphic? OffGraphic { get; set; }

    public ToggleGroup? Group { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            if (isOn && Group is not null && !Group.AllowSwitchOff)
            {
                return;
            }

            IsOn = !isOn;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            ShowGraphic();
            return;
        }

        isOn = value;
        if (value)
        {
            Group?.NotifyOn(this);
        }

        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is not null && !Graphic.IsDestroyed)
        {
            Graphic.Enabled = isOn;
        }

        if (OffGraphic is not null && !OffGraphic.IsDestroyed)
        {
            OffGraphic.Enabled = !isOn;
        }
    }
}
