/*
 * Drives the scroll view from the bar each frame, overriding other vertical scrolling and holding
 * horizontal at 0.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>Keeps a scroll view where its scroll bar says.</summary>
public class UIScrollbarFix : Behaviour
{
    public ScrollRect? scrollRect;
    public Scrollbar? scrollbar;

    protected override void Update()
    {
        if (scrollRect is not null && scrollbar is not null)
        {
            // Value 0.5 with size 0.2 gives 0.4.
            scrollRect.NormalizedPosition = new Vector2(0f, scrollbar.Value - scrollbar.Size * 0.5f);
        }
    }
}
