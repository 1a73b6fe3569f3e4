/*
 * Keeps one picture address for portrait and one for landscape, both empty until filled.
 */
namespace PetHouse.CommonUI.Promotion;

[Serializable]
public sealed class InterstitialImageModel
{
    public string portraitUrl = string.Empty;
    public string landscapeUrl = string.Empty;
}
