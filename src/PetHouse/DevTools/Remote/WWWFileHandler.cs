using Engine.Logging;
using Engine.Web;

namespace PetHouse.DevTools.Remote;

/// <summary>
/// The file routes when the console's file root is a web address instead of a folder: the file is
/// fetched with the engine's web request on the main thread and passed on; the cache folder and the
/// built-in pages stay the fall-backs, as for a folder.
/// </summary>
public static class WWWFileHandler
{
    /// <summary>How long the main thread waits for the file.</summary>
    public static readonly TimeSpan FetchLimit = TimeSpan.FromSeconds(10);

    public static bool IsRemoteRoot => ConsoleServer.fileRoot.Contains("://", StringComparison.Ordinal);

    /// <summary>Answers the request with the fetched file; sets <c>pass</c> when neither the address nor a fall-back has it.</summary>
    public static void Handle(RequestContext request, string relative, string type, bool download)
    {
        if (!ConsoleServer.isMainThread)
        {
            ConsoleServer.Invoke(() => Handle(request, relative, type, download));
            return;
        }

        // Each segment escaped again, so a "?" or "#" in a name stays part of the path.
        string address = ConsoleServer.fileRoot + string.Join("/", relative.Split('/').Select(Uri.EscapeDataString));
        using WebRequest fetch = WebRequest.Get(address);
        if (fetch.SendBlocking(FetchLimit) && !fetch.IsNetworkError && !fetch.IsHttpError)
        {
            if (download)
            {
                request.Response.AddHeader("Content-disposition", $"attachment; filename={Path.GetFileName(relative)}");
            }

            request.Response.WriteBytes(fetch.Bytes, type);
            return;
        }

        Log.Warning("console: " + relative + " is not at the file root: " + (fetch.Error ?? fetch.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        ConsoleFiles.FromCacheOrBuiltIn(request, relative, type, download);
    }
}
