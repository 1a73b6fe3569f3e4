namespace PetHouse.CommonUI.Promotion;

/// <summary>The shape of the interstitial answer (it is read field by field).</summary>
[Serializable]
public sealed class InterstitialResponseModel
{
    public int act;
    public string msg = string.Empty;
    public InterstitialDataModel? data;
}
