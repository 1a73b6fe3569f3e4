/*
 * Gives banners their own serializable type, adding nothing to MoreGameBaseItem.
 */
namespace PetHouse.CommonUI.Promotion;

[Serializable]
public sealed class BannerItem : MoreGameBaseItem
{
}
