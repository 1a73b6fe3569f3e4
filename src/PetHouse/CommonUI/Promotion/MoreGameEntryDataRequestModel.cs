/*
 * Names the channel, app and language to ask for, each an empty string until set.
 */
namespace PetHouse.CommonUI.Promotion;

/// <summary>Body of the entry-icon request.</summary>
[Serializable]
public sealed class MoreGameEntryDataRequestModel
{
    public string channel = string.Empty;
    public string appId = string.Empty;
    public string language = string.Empty;
}
