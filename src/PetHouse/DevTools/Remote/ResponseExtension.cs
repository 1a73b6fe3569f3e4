/*
 * Fills in a listener response from text, a byte array or a file. Status, type and length are set
 * before the first body write, because the headers go out with it and cannot be changed
 * afterwards. WriteString and WriteError share WriteBody and differ in the status they set. None
 * of the methods closes the response, so that is left to the caller.
 */
using System.Net;
using System.Text;

namespace PetHouse.DevTools.Remote;

/// <summary>Writes the console's answers.</summary>
public static class ResponseExtension
{
    private const int ChunkSize = 65536;

    public static void WriteString(this HttpListenerResponse response, string? input, string type = "text/plain")
    {
        response.StatusCode = 200;
        response.StatusDescription = "OK";
        WriteBody(response, input, type);
    }

    public static void WriteBytes(this HttpListenerResponse response, byte[] bytes, string? type = null)
    {
        response.StatusCode = 200;
        response.StatusDescription = "OK";
        // With no type given, the response keeps the content type it already had.
        if (type is not null)
        {
            response.ContentType = type;
        }

        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Streams a file in chunks instead of reading it whole.</summary>
    public static void WriteFile(this HttpListenerResponse response, string path, string type, bool download)
    {
        using FileStream file = File.OpenRead(path);
        // The file is opened before this point, so a missing file throws while the response is
        // still untouched.
        response.StatusCode = 200;
        response.StatusDescription = "OK";
        response.ContentLength64 = file.Length;
        response.ContentType = type;
        if (download)
        {
            response.AddHeader("Content-disposition", $"attachment; filename={Path.GetFileName(path)}");
        }

        // One buffer serves the whole file: 150000 bytes go out as 65536, 65536 and 18928, and a
        // read of 0 ends the loop.
        byte[] buffer = new byte[ChunkSize];
        int read;
        while ((read = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            response.OutputStream.Write(buffer, 0, read);
            Thread.Yield();
        }
    }

    public static void WriteError(this HttpListenerResponse response, int code, string statusDesc, string? input, string type = "text/plain")
    {
        response.StatusCode = code;
        response.StatusDescription = statusDesc;
        WriteBody(response, input, type);
    }

    private static void WriteBody(HttpListenerResponse response, string? input, string type)
    {
        if (string.IsNullOrEmpty(input))
        {
            response.ContentLength64 = 0;
            return;
        }

        byte[] bytes = Encoding.UTF8.GetBytes(input);
        response.ContentType = type;
        // The length counts encoded bytes, not characters: "é" is one character but 2 bytes.
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes, 0, bytes.Length);
    }
}
