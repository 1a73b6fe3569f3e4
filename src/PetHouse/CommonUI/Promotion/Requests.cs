using System.Collections;
using Engine.Rendering;
using Engine.Web;
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>The promotion client's POSTs, signed when given the app key, and the page pictures fetch.</summary>
public static class Requests
{
    public const string SignHeader = "sign";

    public static IEnumerator RequestInfo(string url, string data, Action<WebRequest, json.JSONObject>? callback, string? appKey) =>
        RequestInfo<json.JSONObject>(url, data, callback, appKey);

    public static IEnumerator RequestInfo<T>(string url, string data, Action<WebRequest, T>? callback, string? appKey)
    {
        string? sign = null;
        if (!string.IsNullOrEmpty(appKey))
        {
            sign = GetSignValue(appKey, data);
            PromoteManager.Log("KEY: " + sign + "  <-  " + data);
        }

        return CommonRequests.RequestInfo(url, data, SignHeader, sign, callback);
    }

    /// <summary>Lower-case hex MD5 of the body's ASCII bytes (others count as "?") followed by the app key.</summary>
    public static string GetSignValue(string appKey, string body) => QVUtils.Md5(body + appKey).ToLowerInvariant();

    /// <summary>Fetches each page item's icon, then its banner, one after another.</summary>
    public static IEnumerator RequestAppImages<T>(IEnumerable<T> items, Action<Texture2D, string>? callback) where T : MoreGameBaseItem
    {
        if (Engine.Device.Application.InternetReachability == Engine.Device.NetworkReachability.NotReachable)
        {
            Engine.Logging.Log.Error("Internet not reachable!");
            yield break;
        }

        foreach (T item in items)
        {
            foreach (string url in new[] { item.icon, item.banPic })
            {
                if (!string.IsNullOrEmpty(url))
                {
                    yield return CommonRequests.RequestImage(url, callback);
                }
            }
        }
    }
}
