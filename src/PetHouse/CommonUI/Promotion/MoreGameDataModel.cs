namespace PetHouse.CommonUI.Promotion;

/// <summary>Data of the more-games page, fetched when a page first needs it.</summary>
[Serializable]
public sealed class MoreGameDataModel
{
    public bool ifMoreGameOpen;
    public int bannerRolliInterval;
    public int jumpOutTime;
    public List<BannerItem> appBannerData = new();
    public List<TableItem> appTableData = new();
}
