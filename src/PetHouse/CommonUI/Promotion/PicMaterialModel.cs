/*
 * Serializable holder for an interstitial's picture reference, empty until set.
 */
namespace PetHouse.CommonUI.Promotion;

[Serializable]
public sealed class PicMaterialModel
{
    public string pic = string.Empty;
}
