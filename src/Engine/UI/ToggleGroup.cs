/*
 * Holds the toggles that exclude one another; a toggle that turns on calls NotifyOn, which
 * switches the others off.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }

        toggle.Group = this;
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (Toggle t in toggles)
        {
            if (!ReferenceEquals(t, on) && t.IsOn)
            {
                // This raises the other toggle's event, before the new one's own. It cannot
                // recurse, as only turning on calls NotifyOn.
                t.IsOn = false;
            }
        }
    }
}
