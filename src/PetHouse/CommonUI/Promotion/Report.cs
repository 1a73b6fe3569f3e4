using System.Collections;
using System.Globalization;
using Engine.Device;
using Engine.Logging;
using Engine.Timing;
using Engine.Web;

namespace PetHouse.CommonUI.Promotion;

/// <summary>Sends promotion report records to the tracking server, signed with the app key.</summary>
public static class Report
{
    public const int TimeoutSeconds = 5;
    private const string JsonContentType = "application/json;charset=utf-8";

    /// <summary>
    /// Posts one stored record. <paramref name="done"/> hears true only for a 2xx answer, so the
    /// caller keeps the record for a later try otherwise.
    /// </summary>
    public static IEnumerator Resend(string appKey, string data, Action<bool>? done = null)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            done?.Invoke(false);
            yield break;
        }

        string url = MoreGame.C.REPORT_URL_AD;
        using WebRequest request = WebRequest.Post(url, data ?? string.Empty, JsonContentType);
        request.Timeout = TimeoutSeconds;
        request.RedirectLimit = 1;
        if (!string.IsNullOrEmpty(appKey))
        {
            string sign = Requests.GetSignValue(appKey, data ?? string.Empty);
            PromoteManager.Log("KEY: " + sign + "  <-  " + data);
            request.SetRequestHeader(Requests.SignHeader, sign);
        }

        yield return request.Send();
        bool delivered = request.Error is null && request.ResponseCode is >= 200 and < 300;
        if (!delivered)
        {
            Log.Warning(url + "  \n< " + request.ResponseCode + "  <- MOREGAME: " + request.Error + " " + request.Text);
        }

        done?.Invoke(delivered);
    }

    /// <summary>Builds a record of these values (the other texts empty) and posts it at once.</summary>
    public static IEnumerator ReportAd(string appKey, string udid, string appId, string promoteAppId, string deviceType, string channel,
        string version, string actionType, string adSource, string adShowType, string pictureId, string adLocation)
    {
        var record = new ReportRequestModel
        {
            udid = udid ?? string.Empty,
            appId = appId ?? string.Empty,
            promoteAppId = promoteAppId ?? string.Empty,
            deviceType = deviceType ?? string.Empty,
            channel = channel ?? string.Empty,
            version = version ?? string.Empty,
            actionType = actionType ?? string.Empty,
            adSource = adSource ?? string.Empty,
            adShowType = adShowType ?? string.Empty,
            pictureId = pictureId ?? string.Empty,
            adLocation = adLocation ?? string.Empty,
            localTime = LocalTime(),
            localTimeZone = LocalTimeZone(),
        };
        return Resend(appKey, Engine.Json.JsonUtility.ToJson(record));
    }

    public static string LocalTime() => Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Whole hours of the device's UTC offset with a sign and two digits, then ":00".</summary>
    public static string LocalTimeZone() => TimeZoneText(Clock.Now - Clock.UtcNow);

    public static string TimeZoneText(TimeSpan offset)
    {
        int minutes = (int)Math.Round(offset.TotalMinutes);
        int hours = minutes / 60;
        string sign = minutes < 0 ? "-" : "+";
        return sign + Math.Abs(hours).ToString("00", CultureInfo.InvariantCulture) + ":00";
    }
}
