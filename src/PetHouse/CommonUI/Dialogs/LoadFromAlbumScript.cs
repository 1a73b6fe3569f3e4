/*
 * Offers two photo sources and leaves the work to the caller's callbacks. Show stores the
 * callbacks and the origin but starts no opening routine, while CreationRoutine fills the labels
 * and wires the two buttons. The handlers read the callback fields when tapped, so it does not
 * matter whether Show or the wiring comes first.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>The photo source chooser: load from the album or take a photo; it stays up after either choice.</summary>
public sealed class LoadFromAlbumScript : BasePanel
{
    public Text? loadText;
    public Text? takeText;
    public Image? loadBtn;
    public Image? takeBtn;
    public Action? mOnClickLoad;
    public Action? mOnClickTake;

    /// <summary>Kept for a photo-picking flow that hands a picture back; nothing calls it yet.</summary>
    public Func<Texture?>? mOnFinished;

    public void Show(Action? onClickLoad, Action? onClickTake, Func<Texture?>? onFinished, Transform? tran)
    {
        mOrigin = tran;
        mOnClickLoad = onClickLoad;
        mOnClickTake = onClickTake;
        mOnFinished = onFinished;
    }

    protected override IEnumerator CreationRoutine()
    {
        bool chinese = FrameworkText.isChinese;
        foreach ((Text? label, string key) in new[] { (loadText, "LOAD_FROM_ALBUM"), (takeText, "TAKE_PHOTO") })
        {
            if (label == null)
            {
                continue;
            }

            label.Value = FrameworkText.Get(key);
            // Keeps the label's own font when the framework has no bold one to give.
            label.Font = FrameworkText.Font(true) ?? label.Font;
            label.Alignment = chinese ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
            // Chinese text gets a fixed size and position to go with its centring; for other
            // languages the template's size and position stay.
            if (chinese)
            {
                label.FontSize = 36;
                if (label.Transform is RectTransform rect)
                {
                    rect.AnchoredPosition = new Vector2(60f, 0f);
                }
            }
        }

        if (loadBtn != null)
        {
            PavexaMain.Extensions.OnUpClick(loadBtn.SceneObject, (_, _) => mOnClickLoad?.Invoke(), doScale: true);
        }

        if (takeBtn != null)
        {
            PavexaMain.Extensions.OnUpClick(takeBtn.SceneObject, (_, _) => mOnClickTake?.Invoke(), doScale: true);
        }

        // Runs last, after the labels are filled and the buttons wired.
        yield return base.CreationRoutine();
    }
}
