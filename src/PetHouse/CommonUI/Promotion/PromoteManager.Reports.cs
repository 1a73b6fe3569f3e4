using System.Collections;
using System.Text;
using Engine.Device;
using Engine.Json;
using Engine.Storage;

namespace PetHouse.CommonUI.Promotion;

public sealed partial class PromoteManager
{
    public const string EventSeparator = "+++";

    /// <summary>Queues one report event; it is sent by a later pass of the work loop.</summary>
    public void ReportAd(string promoteAppId, string actionType, string pictureId, string adSource, string adShowType,
        string adLocation, string entranceSource, string videoName, string videoId, string pictureName)
    {
        while (mReportLog.Count >= SaveMaxNum)
        {
            mReportLog.Dequeue();
        }

        var record = new ReportRequestModel
        {
            udid = udid,
            appId = appId,
            promoteAppId = promoteAppId ?? string.Empty,
            deviceType = DeviceModel,
            channel = channel,
            version = version,
            actionType = actionType ?? string.Empty,
            adSource = adSource ?? string.Empty,
            adShowType = adShowType ?? string.Empty,
            entranceSource = entranceSource ?? string.Empty,
            pictureId = pictureId ?? string.Empty,
            videoName = videoName ?? string.Empty,
            videoId = videoId ?? string.Empty,
            pictureName = pictureName ?? string.Empty,
            adLocation = adLocation ?? string.Empty,
            localTime = Report.LocalTime(),
            localTimeZone = Report.LocalTimeZone(),
        };
        mReportLog.Enqueue(JsonUtility.ToJson(record));
        mNeedToSave = true;
    }

    /// <summary>Reads the saved queue; the saved events go before any queued in this run so far.</summary>
    private void LoadReportQueue()
    {
        if (reportQueueLoaded)
        {
            return;
        }

        reportQueueLoaded = true;
        string saved = Preferences.GetString(MORE_GAME_REPORT_EVENT, string.Empty);
        var loaded = new Queue<string>();
        foreach (string piece in saved.Split(EventSeparator))
        {
            if (piece.Length > 0)
            {
                loaded.Enqueue(piece);
            }
        }

        foreach (string queued in mReportLog)
        {
            loaded.Enqueue(queued);
        }

        while (loaded.Count > SaveMaxNum)
        {
            loaded.Dequeue();
        }

        mReportLog = loaded;
    }

    public void SaveReportQueue()
    {
        // Saving before the saved queue was read would overwrite it.
        LoadReportQueue();
        mNeedToSave = false;
        var text = new StringBuilder();
        foreach (string item in mReportLog)
        {
            text.Append(item).Append(EventSeparator);
        }

        Preferences.SetString(MORE_GAME_REPORT_EVENT, text.ToString());
        // A failed write is tried again at the next save of the queue.
        mNeedToSave = !Preferences.Save();
    }

    /// <summary>
    /// Sends up to <see cref="SendNumPer"/> events, oldest first. An event leaves the queue only
    /// once the server took it (2xx); a failed send ends the pass and is tried again next pass.
    /// </summary>
    private IEnumerator SendReports()
    {
        if (mReportLog.Count == 0)
        {
            yield break;
        }

        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            if (mNeedToSave)
            {
                SaveReportQueue();
            }

            yield break;
        }

        int n = Math.Min(mReportLog.Count, SendNumPer);
        for (int i = 0; i < n && mReportLog.Count > 0; i++)
        {
            string item = mReportLog.Peek();
            if (item.Length == 0)
            {
                mReportLog.Dequeue();
                continue;
            }

            bool delivered = false;
            yield return Report.Resend(appKey, item, ok => delivered = ok);
            if (!delivered)
            {
                break;
            }

            // The event may have been pushed out by a full queue while it was on its way.
            if (mReportLog.Count > 0 && ReferenceEquals(mReportLog.Peek(), item))
            {
                mReportLog.Dequeue();
            }
        }

        SaveReportQueue();
    }
}
