/*
 * Gives the daily bonus code two small stateless UI helpers, one that rewires a click event and
 * one that changes a graphic's opacity.
 */
using Engine.Core;
using Engine.UI;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PetHouse.CommonUI.DailyBonus;

/// <summary>The framework click event of an object, cleared and given one action.</summary>
internal static class PanelClicks
{
    public static UiEvent Bind(SceneObject target, Action action)
    {
        UiEvent click = ModuleListener.Get(target).OnEngynClick ??= new UiEvent();
        // Clearing first means that after binding an object twice, a click runs just the newer
        // action.
        click.RemoveAllListeners();
        click.AddListener(action);
        return click;
    }

    public static void Fade(Graphic? graphic, float alpha)
    {
        if (graphic != null)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }
}
