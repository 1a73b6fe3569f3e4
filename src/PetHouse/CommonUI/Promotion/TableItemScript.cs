/*
 * Copies one DisplayModel into a row's widgets, skipping any that are not assigned. The install
 * button is wired through PromotionLinks, which checks the link on each click and drops earlier
 * listeners, so a row set up again opens only its newest link.
 */
using Engine.Core;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>One row of the more-games page: icon, name, description and an install button.</summary>
public sealed class TableItemScript : Behaviour
{
    public RawImage? icon;
    public Text? appName;
    public Text? desc;
    public Text? buttonText;
    public Button? installButton;

    public void Setup(DisplayModel model, int index)
    {
        _ = index;
        PromotionLinks.OpenOnClick(installButton, model.launchUrl);

        if (icon is not null)
        {
            icon.Texture = model.icon;
        }

        Set(appName, model.appName);
        Set(desc, model.desc);
        Set(buttonText, model.buttonText);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
