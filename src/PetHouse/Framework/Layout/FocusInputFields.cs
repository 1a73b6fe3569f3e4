/*
 * Polls the input field's focus at each update and empties its text only on the step from
 * unfocused to focused, so what is typed afterwards stays.
 */
using Engine.Core;
using Engine.UI;

/// <summary>Clears its text input whenever the input is selected.</summary>
#pragma warning disable CA1050 // the framework's dialogs add it by its global name
public class FocusInputFields : Behaviour
#pragma warning restore CA1050
{
    public InputField? inputField;

    private bool wasFocused;

    protected override void Start() => inputField = GetComponent<InputField>();

    protected override void Update()
    {
        // A field that is not alive counts as unfocused.
        bool focused = IsAlive(inputField) && inputField.IsFocused;
        if (focused && !wasFocused)
        {
            inputField!.Text = string.Empty;
        }

        wasFocused = focused;
    }
}
