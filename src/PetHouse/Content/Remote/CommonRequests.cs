using System.Collections;
using Engine.Device;
using Engine.Hosting;
using Engine.Json;
using Engine.Logging;
using Engine.Rendering;
using Engine.Web;

namespace PetHouse.Content.Remote;

/// <summary>Small JSON requests and the picture fetch. Failures are logged and end the request; nothing reaches the caller.</summary>
public static class CommonRequests
{
    public const int DefaultTimeoutSeconds = 5;

    private const string JsonContentType = "application/json;charset=utf-8";

    static CommonRequests() => StaticState.Register(static () => TimeoutSeconds = DefaultTimeoutSeconds);

    /// <summary>Seconds each request may take (the blocking POST waits one more); a deployment setting.</summary>
    public static int TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    public static IEnumerator RequestInfo<T>(string url, Action<T>? callback)
    {
        if (NotReachable())
        {
            yield break;
        }

        using WebRequest request = WebRequest.Get(url);
        request.Timeout = TimeoutSeconds;
        yield return request.Send();
        if (request.Error is not null)
        {
            Log.Warning(Failure(url, request));
            yield break;
        }

        string text = request.Text;
        if (string.IsNullOrEmpty(text))
        {
            Log.Error(url + "  <- MOREGAME: response->" + text);
            yield break;
        }

        try
        {
            T reply = (T)JsonUtility.FromJson(text, typeof(T));
            callback?.Invoke(reply);
        }
        catch (Exception e)
        {
            Log.Error(url + "\n-> " + e.Message);
        }
    }

    public static IEnumerator RequestInfo<T>(string url, string data, string? signKey, string? signKeyValue, Action<WebRequest, T>? callback)
    {
        if (NotReachable())
        {
            yield break;
        }

        using WebRequest request = WebRequest.Post(url, data ?? string.Empty, JsonContentType);
        request.Timeout = TimeoutSeconds;
        request.RedirectLimit = 1;
        if (!string.IsNullOrEmpty(signKeyValue) && !string.IsNullOrEmpty(signKey))
        {
            request.SetRequestHeader(signKey, signKeyValue);
        }

        // The reply is read where it arrives: the engine thread only hands it to the callback.
        yield return request.Send(static text => string.IsNullOrEmpty(text) ? null : Parse<T>(text, allowJsonObject: true));
        if (request.Error is not null)
        {
            Log.Error(Failure(url, request));
            yield break;
        }

        string text = request.Text;
        if (string.IsNullOrEmpty(text))
        {
            yield break;
        }

        if (request.PrepareError is { } malformed)
        {
            Log.Error(Rejected(url, malformed, text));
            yield break;
        }

        try
        {
            callback?.Invoke(request, (T)request.Prepared!);
        }
        catch (Exception e)
        {
            Log.Error(Rejected(url, e, text));
        }
    }

    /// <summary>The same POST on the calling thread; it waits at most for the request's time-out.</summary>
    public static void SyncRequestInfo<T>(string url, string data, Action<T>? callback)
    {
        if (NotReachable())
        {
            return;
        }

        using WebRequest request = WebRequest.Post(url, data ?? string.Empty, JsonContentType);
        request.Timeout = TimeoutSeconds;

        // Blocks on the transfer itself instead of spinning; the time-out bounds the wait.
        request.SendBlocking(TimeSpan.FromSeconds(TimeoutSeconds + 1));
        if (request.Error is not null)
        {
            Log.Error(Failure(url, request));
            return;
        }

        string text = request.Text;
        if (string.IsNullOrEmpty(text))
        {
            Log.Error(url + "  <- MOREGAME: response->" + text);
            return;
        }

        try
        {
            T reply = Parse<T>(text, allowJsonObject: false);
            Log.Info(url + "  \n" + data + "\n->\n" + text);
            callback?.Invoke(reply);
        }
        catch (Exception e)
        {
            Log.Error(url + "\n-> " + e.Message);
        }
    }

    /// <summary>Fetches a picture; the callback gets it only when it decodes and is wider than 64 pixels.</summary>
    public static IEnumerator RequestImage(string url, Action<Texture2D, string>? callback)
    {
        byte[]? fetched = null;
        yield return RequestPicture(url, bytes => fetched = bytes);
        if (fetched is null)
        {
            yield break;
        }

        var texture = new Texture2D(2, 2, url);
        if (!texture.LoadImage(fetched))
        {
            Log.Error(Undecodable(url));
        }
        else if (IsUsablePicture(texture.Width))
        {
            callback?.Invoke(texture, url);
        }

        yield return null;
    }

    /// <summary>Fetches a picture's file as it is served, undecoded; a failed fetch is logged and never reaches the callback.</summary>
    public static IEnumerator RequestPicture(string url, Action<byte[]> fetched)
    {
        if (NotReachable())
        {
            yield break;
        }

        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("You are request a null/empty url of image!");
            yield break;
        }

        using WebRequest request = WebRequest.Get(url);
        request.Timeout = TimeoutSeconds;
        request.RedirectLimit = 1;
        yield return request.Send();
        if (request.Error is not null)
        {
            Log.Warning(Failure(url, request));
            yield break;
        }

        fetched(request.Bytes);
    }

    /// <summary>Whether a fetched picture this wide is shown: narrower ones are the servers' placeholders.</summary>
    public static bool IsUsablePicture(int width) => width > 64;

    public static string Undecodable(string url) => "The picture of " + url + " could not be decoded";

    private static T Parse<T>(string text, bool allowJsonObject)
    {
        if (allowJsonObject && typeof(T).Name == "JSONObject")
        {
            return (T)(object)new json.JSONObject(text);
        }

        return (T)JsonUtility.FromJson(text, typeof(T));
    }

    private static bool NotReachable()
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable)
        {
            return false;
        }

        Log.Error("Internet not reachable!");
        return true;
    }

    private static string Rejected(string url, Exception e, string text) => url + "\n-> " + e.Message + "\n" + e.StackTrace + "\n\n" + text;

    private static string Failure(string url, WebRequest request) =>
        url + "  \n< " + request.ResponseCode + "  <- MOREGAME: " + request.Error + " " + request.Text;
}
