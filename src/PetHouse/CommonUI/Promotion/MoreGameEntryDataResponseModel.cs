namespace PetHouse.CommonUI.Promotion;

/// <summary>Entry-icon answer: act 1 data follows, 0 more games are off, anything else nothing.</summary>
[Serializable]
public sealed class MoreGameEntryDataResponseModel
{
    public int act;
    public string msg = string.Empty;
    public MoreGameEntryDataList? data;
}
