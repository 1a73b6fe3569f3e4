/*
 * Describes one app in plain strings that start empty instead of null; isNew is text as well, so
 * its content has to be compared.
 */
namespace PetHouse.CommonUI.Promotion;

/// <summary>One app of the more-games page.</summary>
[Serializable]
public class MoreGameBaseItem
{
    public string desc = string.Empty;
    public string appName = string.Empty;
    public string icon = string.Empty;
    public string banPic = string.Empty;
    public string launchUrl = string.Empty;
    public string link = string.Empty;
    public string appId = string.Empty;
    public string isNew = string.Empty;
    public string linkType = string.Empty;
}
