/*
 * Chooses the viewer's template by screen orientation, creates the dialog through DialogOpener and
 * forwards the photo, gift picture and callbacks to ViewScreenPhotoScript.Show, which sizes the
 * photo and starts the opening.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>Opens the screenshot viewer: show, save and share a picture, with a once-a-day share reward.</summary>
public static class ViewScreenPhotoManager
{
    public const string LandscapeTemplate = "ViewScreenPhotoL";
    public const string PortraitTemplate = "ViewScreenPhotoP";

    public static ViewScreenPhotoScript? Show(Texture? showingPhoto, Texture? bubleGift, Action<Texture?>? onShowClicked, Action<Texture?>? onSaveClicked,
        Action<Texture?>? onShareClicked, Action? onShareFinished, Canvas? renderCanvas, Transform? tran)
    {
        // 1920 by 1080 gives the landscape template; equal sides fall to portrait.
        string name = Screen.Width > Screen.Height ? LandscapeTemplate : PortraitTemplate;
        ViewScreenPhotoScript? dialog = DialogOpener.Create<ViewScreenPhotoScript>(name, renderCanvas, Vector3.Zero);
        dialog?.Show(showingPhoto, bubleGift, onShowClicked, onSaveClicked, onShareClicked, onShareFinished, tran);
        // Null when no dialog was created, in which case none of the callbacks were handed on.
        return dialog;
    }
}
