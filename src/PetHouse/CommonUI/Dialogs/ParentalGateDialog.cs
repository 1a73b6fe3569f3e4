using Engine.Device;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>Puts the gate dialog in front of everything that leaves the app.</summary>
public static class ParentalGateDialog
{
    /// <summary>Makes the framework's gate open this dialog; done at start-up, once per run.</summary>
    public static void Install() => ParentalGate.Handler = Open;

    private static void Open(string purpose, Action onPassed)
    {
        _ = purpose;
        ParentControlManager.Show(Screen.Width > Screen.Height, passed =>
        {
            if (passed)
            {
                onPassed();
            }
        }, null, null);
    }
}
