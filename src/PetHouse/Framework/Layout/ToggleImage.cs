using Engine.Rendering;
using Engine.UI;

/// <summary>An image that shows one of two sprites and flips between them when clicked.</summary>
#pragma warning disable CA1050 // the UI support library's types live in the global namespace
public class ToggleImage : Image, IPointerClickHandler
#pragma warning restore CA1050
{
    public Sprite? OffSprite;
    public Sprite? OnSprite;

    private bool _IsOn;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _IsOn;
        set
        {
            _IsOn = value;
            OnValueChanged?.Invoke(value);

            // The callback may have changed the state again.
            ShowState();
            SetMaterialDirty();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => IsOn = !IsOn;

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    protected override void Start() => ShowState();

    private void ShowState() => Sprite = _IsOn ? OnSprite : OffSprite;
}
