/*
 * Report.ReportAd fills this and turns it into the JSON text that is both signed and posted, so
 * renaming or reordering fields changes the body and its signature. Texts start empty rather than
 * null.
 */
namespace PetHouse.CommonUI.Promotion;

/// <summary>One promotion report event; the member order is the wire order.</summary>
[Serializable]
public sealed class ReportRequestModel
{
    public string udid = string.Empty;
    public string appId = string.Empty;
    public string promoteAppId = string.Empty;
    public string deviceType = string.Empty;
    public string channel = string.Empty;
    public string version = string.Empty;
    public string actionType = string.Empty;
    public string adSource = string.Empty;
    public string adShowType = string.Empty;
    /// <summary>
    /// ReportAd leaves this one empty, as it does videoName, videoId and pictureName.
    /// </summary>
    public string entranceSource = string.Empty;
    public string pictureId = string.Empty;
    public string videoName = string.Empty;
    public string videoId = string.Empty;
    public string pictureName = string.Empty;
    public string adLocation = string.Empty;
    public string localTime = string.Empty;
    public string localTimeZone = string.Empty;
}
