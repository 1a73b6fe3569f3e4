/*
 * Keeps the edited string and copies it to a Text component, showing the placeholder only while
 * the string is empty. A click or ActivateInputField gives focus; while focused, Update gathers
 * the frame's typing and commits it through the Text setter, which applies the limit and raises
 * OnValueChanged. DeactivateInputField ends the edit and raises OnEndEdit.
 */
using Engine.Input;

namespace Engine.UI;

/// <summary>A one-line text box: a click focuses it, typed text goes in, Return (or a click elsewhere) ends the edit.</summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string text = string.Empty;

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public string Text
    {
        get => text;
        set
        {
            string v = Limit(value ?? string.Empty);
            // Compared after limiting, so typing "x" after "hello" with a limit of 5 raises no
            // event; the display is still refreshed.
            if (v == text)
            {
                Show();
                return;
            }

            text = v;
            Show();
            OnValueChanged.Invoke(text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        text = Limit(value ?? string.Empty);
        Show();
    }

    public void ActivateInputField()
    {
        // ReadOnly is tested when focus is requested; code can still set Text.
        if (IsInteractable() && !ReadOnly)
        {
            IsFocused = true;
        }
    }

    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            // Focus is cleared before the event, so a listener that calls this method again does
            // not raise OnEndEdit twice.
            IsFocused = false;
            OnEndEdit.Invoke(text);
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void Start() => Show();

    protected internal override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        // Checked before typing is read, so text arriving in the same frame as a press elsewhere
        // is not added.
        if (Input.Input.GetMouseButtonDown(0) && EventSystem.Current is EventSystem es && !ReferenceEquals(es.CurrentSelected, SceneObject))
        {
            DeactivateInputField();
            return;
        }

        string typed = Input.Input.InputString;
        bool changed = false;
        // Edits collect in a local copy, so several characters in one frame raise at most one
        // OnValueChanged.
        string value = text;
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (value.Length > 0) value = value[..^1];
                changed = true;
            }
            else if (c == '\n' || c == '\r')
            {
                // Text typed before the line break is committed first so that OnEndEdit reports
                // it; characters after the break are dropped.
                Apply(value, changed);
                DeactivateInputField();
                return;
            }
            else if (!char.IsControl(c))
            {
                value += c;
                changed = true;
            }
        }

        // Covers a Backspace press that put no '\b' in the typed string; testing for '\b' stops
        // one press from deleting two characters.
        if (Input.Input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b') && value.Length > 0)
        {
            value = value[..^1];
            changed = true;
        }

        Apply(value, changed);
        if (Input.Input.GetKeyDown(KeyCode.Return))
        {
            DeactivateInputField();
        }
    }

    private void Apply(string value, bool changed)
    {
        if (changed)
        {
            Text = value;
        }
    }

    /// <summary>
    /// Zero or a negative limit means unlimited. A changed limit trims the existing text only at
    /// the next assignment.
    /// </summary>
    private string Limit(string value) => CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;

    private void Show()
    {
        if (TextComponent is not null)
        {
            TextComponent.Value = text;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }
}
