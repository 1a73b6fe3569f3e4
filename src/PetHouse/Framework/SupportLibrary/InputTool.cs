using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace KRLibraryEngynUGUI;

/// <summary>Whether the pointer is over the UI, so a press on a button never also reaches the world behind it.</summary>
public static class InputTool
{
#pragma warning disable CA2211 // a flag any component may hold
    public static bool isOnUI;
#pragma warning restore CA2211

    static InputTool() => StaticState.Register(static () => isOnUI = false);

    public static bool CheckMouseOnUI() => isOnUI || CheckMouseOnUGUI();

    public static bool CheckMouseOnUGUI()
    {
        EventSystem? system = EventSystem.Current;
        if (system == null)
        {
            return false;
        }

        if (!Input.TouchSupported || Input.TouchCount == 0)
        {
            return system.IsPointerOverUI();
        }

        return system.IsPointerOverUI(Input.GetTouch(0).FingerId);
    }
}
