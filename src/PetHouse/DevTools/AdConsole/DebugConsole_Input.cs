/*
 * Edits the passcode field from on-screen keys and passes the finished text to DebugConsole.
 */
using Engine.Core;
using Engine.UI;

namespace PetHouse.DevTools.AdConsole;

/// <summary>The passcode window; its keys type into the field, and OK ends the edit.</summary>
public sealed class DebugConsole_Input : Behaviour
{
    public DebugConsole? console;
    public InputField? field;

    [MessageHandler]
    public void Type(string key)
    {
        if (field != null)
        {
            // Appends without raising the field's change events.
            field.SetTextWithoutNotify(field.Text + key);
        }
    }

    [MessageHandler]
    public void Erase()
    {
        // Erasing an empty field does nothing.
        if (field != null && field.Text.Length > 0)
        {
            field.SetTextWithoutNotify(field.Text[..^1]);
        }
    }

    [MessageHandler]
    public void Enter()
    {
        if (console != null && field != null)
        {
            // Calls the handler directly; it also clears the field.
            console.onInputFieldChange(field.Text);
        }
    }
}
