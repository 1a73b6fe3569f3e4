/*
 * Turns the set of supplied callbacks and links into a template name, opens that template through
 * DialogOpener, and hands the same arguments to the panel's Show.
 */
using System.Globalization;
using Engine.Device;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>Opens the settings dialog in the template that holds the buttons the caller's arguments ask for.</summary>
public static class GameSettingManager
{
    public const string TemplateFormat = "settingpanel_home{0}_store{1}_show{2}_rate{3}_follow{4}_{5}";

    /// <summary>
    /// A home callback and a rating link on a portrait screen give
    /// "settingpanel_home1_store0_show0_rate1_follow0_p"; a template must exist under exactly that
    /// name.
    /// </summary>
    public static string TemplateName(bool home, bool store, bool show, bool rate, bool follow, bool landscape) =>
        string.Format(CultureInfo.InvariantCulture, TemplateFormat, home ? 1 : 0, store ? 1 : 0, show ? 1 : 0, rate ? 1 : 0, follow ? 1 : 0, landscape ? "l" : "p");

    public static GameSettingPanelScript? Show(string? privacyUrl, string? userTermsUrl, string? forparentsUrl, Action? onClickStore, Action? onClickHome,
        Canvas? renderCanvas, string? appId, string? rateUrl, string? followUrl, string? contactUrl)
    {
        // The privacy, terms, parents and contact links have no part in the name. A square screen
        // counts as portrait, since width must exceed height.
        string name = TemplateName(onClickHome != null, onClickStore != null, !string.IsNullOrEmpty(appId), !string.IsNullOrEmpty(rateUrl),
            !string.IsNullOrEmpty(followUrl), Screen.Width > Screen.Height);
        GameSettingPanelScript? dialog = DialogOpener.Create<GameSettingPanelScript>(name, renderCanvas, System.Numerics.Vector3.Zero);
        // When no dialog could be created, Show is skipped and the caller gets null.
        dialog?.Show(renderCanvas, appId, privacyUrl, userTermsUrl, forparentsUrl, rateUrl, followUrl, contactUrl, onClickStore, onClickHome);
        return dialog;
    }
}
