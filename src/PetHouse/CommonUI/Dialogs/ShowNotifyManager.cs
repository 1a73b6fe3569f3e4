/*
 * Picks the landscape or portrait template by comparing the screen's sides, has DialogOpener
 * create the dialog on the given canvas, and passes the pictures and callback to the script's own
 * Show, which starts the opening.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>Opens the announcement: three pictures and a go button.</summary>
public static class ShowNotifyManager
{
    public const string LandscapeTemplate = "ShowNotifyL";
    public const string PortraitTemplate = "ShowNotifyP";

    public static ShowNotifyScript? Show(Texture? mainTex, Texture? title, Texture? info, Action? onClickGo, Canvas? renderCanvas, Transform? tran)
    {
        // A square screen gets the portrait template, because the width must be strictly greater.
        string name = Screen.Width > Screen.Height ? LandscapeTemplate : PortraitTemplate;
        ShowNotifyScript? dialog = DialogOpener.Create<ShowNotifyScript>(name, renderCanvas, Vector3.Zero);
        dialog?.Show(mainTex, title, info, onClickGo, tran);
        return dialog;
    }
}
