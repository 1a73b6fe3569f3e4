using Engine.Core;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>One banner of the more-games page; a tap opens the promoted app.</summary>
public sealed class BannerItemScript : Behaviour
{
    public RawImage? image;
    public Button? button;

    public void Setup(DisplayModel model, int index)
    {
        _ = index;
        PromotionLinks.OpenOnClick(button, model.launchUrl);

        if (image is not null)
        {
            image.Texture = model.banner;
        }
    }
}
