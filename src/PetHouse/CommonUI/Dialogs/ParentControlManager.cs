using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>Opens the parental gate.</summary>
public static class ParentControlManager
{
    public const string LandscapeTemplate = "ParentControlL";
    public const string PortraitTemplate = "ParentControlP";

    /// <summary>
    /// Opens the gate under <paramref name="renderCanvas"/> (the first canvas when null), popping in
    /// from <paramref name="tran"/> when given; null when it cannot be shown.
    /// </summary>
    public static ParentControlScript? Show(bool isLandscape, Action<bool>? onValidated, Canvas? renderCanvas, Transform? tran)
    {
        string name = isLandscape ? LandscapeTemplate : PortraitTemplate;
        ParentControlScript? gate = DialogOpener.Create<ParentControlScript>(name, renderCanvas, Vector3.Zero, () => ParentControlLayout.Create(isLandscape));
        if (gate == null)
        {
            return null;
        }

        gate.OnValidated = onValidated;
        gate.Show(false, tran);
        return gate;
    }
}
