using Engine.Device;
using Engine.UI;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>Puts the gate dialog in front of everything that leaves the app.</summary>
public static class ParentalGateDialog
{
    /// <summary>Makes the framework's gate open this dialog; done at start-up, once per run.</summary>
    public static void Install() => ParentalGate.Handler = Open;

    /// <summary>Above every panel, an interstitial included, that may ask for the gate.</summary>
    public const int SortingOrder = 1000;

    private static void Open(string purpose, Action onPassed)
    {
        _ = purpose;
        ParentControlScript? gate = ParentControlManager.Show(Screen.Width > Screen.Height, passed =>
        {
            if (passed)
            {
                onPassed();
            }
        }, null, null);
        if (gate != null && gate.SceneObject.GetComponent<Canvas>() is null)
        {
            Canvas layer = gate.SceneObject.AddComponent<Canvas>();
            layer.OverrideSorting = true;
            layer.SortingOrder = SortingOrder;
        }
    }
}
