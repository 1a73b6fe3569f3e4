/*
 * Copies streaming assets to disk and keeps JSON records. One copy method waits as a coroutine and
 * the other blocks its thread; both skip a copy onto itself, build the address with ToUrl and
 * store the answer with WriteBytes. ReadRecord loads a file's text and leaves the parsing to
 * ReadRecordText. Failures caught here are logged and reach the caller as null or false, or not at
 * all from the copies.
 */
using System.Collections;
using System.Text;
using Engine.Json;
using Engine.Logging;
using Engine.Web;

namespace PetHouse.Content;

/// <summary>
/// The file work of content loading: copies out of the streaming-assets folder (read through the
/// web request, so files inside the app package are reachable) and JSON record files (public
/// fields by name, UTF-8 without byte-order mark, folder created).
/// </summary>
internal static class ContentFiles
{
    /// <summary>
    /// Bounds how long the synchronous copy may hold up its calling thread.
    /// </summary>
    private static readonly TimeSpan BlockingCopyLimit = TimeSpan.FromSeconds(30);
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static IEnumerator CopyStreamingAssetsToFile(string src, string dest)
    {
        if (IsSameFile(src, dest))
        {
            yield break;
        }

        using WebRequest request = WebRequest.Get(ToUrl(src));
        yield return request.Send();
        if (request.Error is null)
        {
            WriteBytes(dest, request.Bytes);
        }
        else
        {
            Log.Error(request.Error + "\nurl:" + request.Url + "\nsrc :" + src + "\ndest:" + dest);
        }
    }

    public static void SyncCopyStreamingAssetsToFile(string src, string dest)
    {
        if (IsSameFile(src, dest))
        {
            return;
        }

        using WebRequest request = WebRequest.Get(ToUrl(src));
        request.SendBlocking(BlockingCopyLimit);
        if (request.Error is null)
        {
            WriteBytes(dest, request.Bytes);
        }
        else
        {
            Log.Error(request.Error + ":" + request.Url + " src:" + src + " dest:" + dest);
        }
    }

    /// <summary>Copying a file onto itself would read and rewrite the only copy; it is already in place.</summary>
    public static bool IsSameFile(string src, string dest)
    {
        try
        {
            // A "file:" address is compared as it stands, since GetFullPath would treat it as a
            // relative path and prefix the working directory.
            string a = src.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ? src : Path.GetFullPath(src);
            return string.Equals(a, Path.GetFullPath(dest), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // A path that cannot be resolved counts as different, so the copy goes ahead and its
            // own steps report the problem.
            return false;
        }
    }

    public static T? ReadRecord<T>(string? path) where T : class
    {
        // A missing file gives null without a log line; one that exists but cannot be read is
        // logged.
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return ReadRecordText<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    public static T? ReadRecordText<T>(string? text) where T : class
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        // Any parsing error becomes null, so a caller can tell a damaged record from an absent one
        // only by the log.
        try
        {
            return JsonUtility.FromJson<T>(text);
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    public static bool WriteRecord(object record, string path)
    {
        try
        {
            // Serializing comes before any disk work, so a record that cannot be serialized leaves
            // an existing file untouched.
            string text = JsonUtility.ToJson(record);
            string? folder = Path.GetDirectoryName(path);
            // A bare file name has an empty folder part, on which CreateDirectory would throw.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(path, text, Utf8NoBom);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    private static string ToUrl(string src) => src.Contains("///", StringComparison.Ordinal) ? src : "file:///" + src;

    private static void WriteBytes(string dest, byte[] bytes)
    {
        try
        {
            string? folder = Path.GetDirectoryName(dest);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllBytes(dest, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The failure ends here: neither copy method tells its caller that dest was not
            // written.
            Log.Error($"Write of {dest} failed: {e.Message}");
        }
    }
}
