/*
 * Builds the daily bonus panel in one static call: a due check on the coins, then the template for
 * the orientation, an instance of it, and finally the caller's data and callbacks set on its
 * script. A refusal at any step is logged and ends the call. No state is kept here; the returned
 * script carries everything.
 */
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;

namespace PetHouse.CommonUI.DailyBonus;

/// <summary>Opens the daily bonus panel when a claim is due.</summary>
public static class DailyBonusManager
{
    public const string LandscapeTemplate = "DailyBonusPanel";
    public const string PortraitTemplate = "DailyBonusPanel_Portrait";

    /// <summary>The panel at the scene root, or null when nothing is due today (or the template is missing).</summary>
    public static DailyBonusMainScript? Show(IReadOnlyList<Texture?> itemIcons, IReadOnlyList<Texture?>? boxGiftIcons, IReadOnlyList<int>? coins, string? layerName,
        Action<RectTransform>? charCallback, Action<int, int>? onSaveGiftClaimed, bool isLandscape, Action? onDailyPanelClose, Camera? panelCamera)
    {
        if (!C.IsShouldClaimed(coins))
        {
            Log.Info("daily gift NOT ready for claim !");
            return null;
        }

        panelCamera ??= Camera.Main;
        string name = isLandscape ? LandscapeTemplate : PortraitTemplate;
        SceneObject? template = PackedResources.Load<SceneObject>(name);
        if (template == null)
        {
            Log.Error("Daily bonus template " + name + " is not packed");
            return null;
        }

        SceneObject created = SceneObject.Instantiate(template);
        DailyBonusMainScript? panel = created.GetComponent<DailyBonusMainScript>();
        if (panel == null)
        {
            Log.Error("Daily bonus template " + name + " has no " + nameof(DailyBonusMainScript));
            // The instance already exists at this point, so it is destroyed; otherwise an object
            // without its script would stay in the scene.
            EngineObject.Destroy(created);
            return null;
        }

        panel.isLandscape = isLandscape;
        panel.SetCamera(panelCamera);
        // The lists are copied, so later changes to the caller's collections do not reach the
        // panel.
        panel.itemIcons = [.. itemIcons];
        panel.boxGiftIcons = boxGiftIcons is null ? [] : [.. boxGiftIcons];
        panel.OnDailyPanelClose = onDailyPanelClose;
        panel.OnSaveGiftClaimed = onSaveGiftClaimed;
        panel.LayerName = layerName;
        panel.coinNums = coins is null ? [] : [.. coins];
        // Runs last, so the callback receives the root of a panel that already has its camera,
        // icons and coins.
        if (charCallback != null && panel.charRoot != null)
        {
            charCallback(panel.charRoot);
        }

        return panel;
    }
}
