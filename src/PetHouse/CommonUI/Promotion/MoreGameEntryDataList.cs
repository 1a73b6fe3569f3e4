/*
 * Wraps the array of promoted apps, which is null until something fills it.
 */
namespace PetHouse.CommonUI.Promotion;

[Serializable]
public sealed class MoreGameEntryDataList
{
    public MoreGameEntryData[]? appInfo;
}
