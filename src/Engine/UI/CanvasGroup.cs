using Engine.Core;

namespace Engine.UI;

/// <summary>Fades and disables a UI subtree as one: alpha multiplies down the tree; the flags apply to every control below.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Controls below take no input when off (they still draw).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics below are invisible to the raycaster when off.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above and at <paramref name="o"/> let its controls take input.</summary>
    internal static bool AllowsInteraction(SceneObject o)
    {
        for (SceneObject? s = o; s is not null; s = s.Parent)
        {
            CanvasGroup? g = s.GetComponent<CanvasGroup>();
            if (g is not null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
