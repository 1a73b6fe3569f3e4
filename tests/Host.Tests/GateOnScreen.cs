using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.CommonUI.Dialogs;

namespace Host.Tests;

/// <summary>Where the parental gate and a UI rectangle are on the screen, for tests that drive the host in-process.</summary>
internal static class GateOnScreen
{
    /// <summary>The parental gate on screen, or null.</summary>
    internal static ParentControlScript? OpenGate() =>
        SceneObject.FindObjectOfType<ParentControlScript>() is { } gate && gate.SceneObject.ActiveInHierarchy && !gate.IsDestroyed ? gate : null;

    /// <summary>The centre of a UI rectangle, in screen pixels.</summary>
    internal static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
