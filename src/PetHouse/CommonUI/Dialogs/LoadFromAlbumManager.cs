using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>Opens the photo source chooser; it shows as its template is, with no pop-in.</summary>
public static class LoadFromAlbumManager
{
    public const string Template = "LoadFromAlbumP";

    public static LoadFromAlbumScript? Show(Action? onClickLoad, Action? onClickTake, Func<Texture?>? onFinish, Canvas? renderCanvas, Transform? tran)
    {
        LoadFromAlbumScript? dialog = DialogOpener.Create<LoadFromAlbumScript>(Template, renderCanvas, new Vector3(0f, 20f, 0f));
        dialog?.Show(onClickLoad, onClickTake, onFinish, tran);
        return dialog;
    }
}
