/*
 * Pairs the page data, null until filled, with a result code and message.
 */
namespace PetHouse.CommonUI.Promotion;

[Serializable]
public sealed class MoreGameResponseModel
{
    public int act;
    public string msg = string.Empty;
    public MoreGameDataModel? data;
}
