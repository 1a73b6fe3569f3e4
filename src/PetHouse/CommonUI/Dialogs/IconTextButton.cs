/*
 * Fills one button from a single Set call, in which a null sprite, a null or empty text key, or a
 * null action leaves that part of the button as it was.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>A dialog button with an icon and a framework-text label.</summary>
public sealed class IconTextButton : Behaviour
{
    public Text? btnName;
    public Image? icon;

    public void Set(Sprite? iconSprite, string? nameKey, Action? onClick, int fontSize)
    {
        if (iconSprite != null && icon != null)
        {
            icon.Sprite = iconSprite;
        }

        if (!string.IsNullOrEmpty(nameKey) && btnName != null)
        {
            btnName.Value = FrameworkText.Get(nameKey);
            btnName.Font = FrameworkText.Font(true);
            // Zero means keep the size the label already has.
            if (fontSize != 0)
            {
                btnName.FontSize = fontSize;
            }
        }

        // Without an action no tap handler is attached, nor the press scaling that comes with it.
        if (onClick != null)
        {
            PavexaMain.Extensions.OnUpClick(SceneObject, (_, _) => onClick(), doScale: true);
        }
    }
}
