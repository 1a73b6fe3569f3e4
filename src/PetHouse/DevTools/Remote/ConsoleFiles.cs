/*
 * Serves files to the browser and stores uploaded ones. FileHandler turns the request path into a
 * relative path and has Inside check it, then answers from the remote handler, the root folder,
 * the cache folder or the built-in pages, in that order of choice. Upload reads a multipart body,
 * checks the sent name with the same Inside, writes the file and passes a zip archive to a
 * registered action. A handler that has no answer sets request.pass, which makes HandleRequest go
 * on to the next route.
 */
using System.Text;
using Engine.Device;
using Engine.Logging;

namespace PetHouse.DevTools.Remote;

/// <summary>The console's file routes: downloads and uploads, kept inside the persistent (and cache) folder.</summary>
public static class ConsoleFiles
{
    /// <summary>Larger uploads are refused instead of read into memory.</summary>
    public const int MaxUploadBytes = 64 * 1024 * 1024;

    public static void FileHandler(RequestContext request, bool download)
    {
        // For a download the part after the prefix is taken, so /download/logs/a.log gives
        // logs/a.log; otherwise the first group of the route's pattern holds the path without its
        // leading slash.
        string relative = download ? request.path["/download/".Length..] : request.match!.Groups[1].Value;
        string type = download ? "application/octet-stream" : TypeOf(relative);
        // A web address as the root is checked against the cache folder: the same path rules hold for both.
        bool remote = WWWFileHandler.IsRemoteRoot;
        string? file = Inside(remote ? ConsoleServer.cacheRoot : ConsoleServer.fileRoot, relative);
        // The path must hold for the cache folder as well, because the fall-back below may read
        // from there when the root lacks the file.
        if (file is null || Inside(ConsoleServer.cacheRoot, relative) is null)
        {
            Log.Warning("console: refused a file path outside its folder: " + relative);
            // A refused path is handed on like one that was not found, so the browser gets no
            // separate answer for it; the reason stands in the log.
            request.pass = true;
            return;
        }

        if (remote)
        {
            WWWFileHandler.Handle(request, relative, type, download);
        }
        else if (File.Exists(file))
        {
            request.Response.WriteFile(file, type, download);
        }
        else
        {
            FromCacheOrBuiltIn(request, relative, type, download);
        }
    }

    /// <summary>The fall-backs of a file the root does not have: the same path in the cache folder, then a built-in page.</summary>
    internal static void FromCacheOrBuiltIn(RequestContext request, string relative, string type, bool download)
    {
        if (Inside(ConsoleServer.cacheRoot, relative) is { } cached && File.Exists(cached))
        {
            request.Response.WriteFile(cached, type, download);
        }
        else if (Res.Internal(Path.GetFileName(relative)) is { } builtIn)
        {
            // Looked up by file name alone, whatever folder was asked for: pages/index.html and
            // index.html find the same built-in page.
            request.Response.WriteBytes(builtIn, type);
        }
        else
        {
            request.pass = true;
        }
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>, or null when it is absolute,
    /// uses back-slashes or climbs out of the folder.
    /// </summary>
    public static string? Inside(string root, string relative)
    {
        // Checked on the raw text before a path is built. Path.Combine would drop the root if the
        // second part were rooted, a null character makes GetFullPath throw, and a colon can mean
        // a drive on Windows.
        if (relative.Length == 0 || relative.Contains('\\', StringComparison.Ordinal) || relative.Contains('\0', StringComparison.Ordinal)
            || relative.StartsWith('/') || Path.IsPathRooted(relative) || relative.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }

        string folder = Path.GetFullPath(root);
        // The closing separator keeps out a neighbour whose name begins alike: with the root
        // /data/app, the path ../app2/x becomes /data/app2/x, which starts with /data/app but not
        // with /data/app/.
        if (!folder.EndsWith(Path.DirectorySeparatorChar))
        {
            folder += Path.DirectorySeparatorChar;
        }

        string full = Path.GetFullPath(Path.Combine(folder, relative));
        return full.StartsWith(folder, StringComparison.Ordinal) ? full : null;
    }

    [Route("^/upload$", "POST", true)]
    public static void Upload(RequestContext request)
    {
        try
        {
            List<HttpListenerPostValue> parts = ReadParts(request);
            // Both parts are required. A missing one throws, and the catch below turns it into a
            // 400 answer with this message.
            HttpListenerPostValue name = parts.FirstOrDefault(p => p.name == "filename") ?? throw new InvalidDataException("no filename field");
            HttpListenerPostValue file = parts.FirstOrDefault(p => p.name == "file" && p.type == 1) ?? throw new InvalidDataException("no file part");
            // Line breaks are taken out of the name before it is checked and used as a path.
            string relative = Encoding.UTF8.GetString(name.datas).Replace("\r\n", string.Empty, StringComparison.Ordinal);
            string target = Inside(Application.PersistentDataPath, relative)
                ?? throw new UnauthorizedAccessException("the file name leaves the persistent folder: " + relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // An existing file of that name is replaced.
            File.WriteAllBytes(target, file.datas);
            if (target.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
            {
                if (ConsoleServer.CustomAction("unzip") is { } unzip)
                {
                    // The archive is already saved at this point. The action gets the archive and
                    // the target folder in one string, parted by a comma, and the answer false in
                    // any case means failure; every other answer counts as success.
                    string answer = unzip(target + "," + Application.PersistentDataPath);
                    Log.Error("--->" + answer);
                    if (string.Equals(answer, "false", StringComparison.OrdinalIgnoreCase))
                    {
                        request.Response.WriteError(400, "BadRequest", "unzip failed", "text/plain");
                    }
                    else
                    {
                        request.Response.WriteString("Received successfully: " + target, "text/plain");
                    }
                }
                else
                {
                    request.Response.WriteString("unzip callback not registered", "text/plain");
                }

                return;
            }

            request.Response.WriteString("Received successfully: " + target, "text/plain");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            // Covers bad input and file errors. Other exceptions, such as one thrown by the unzip
            // action, go on to the server, which answers 500.
            Log.Warning("console: upload refused: " + e.Message);
            request.Response.WriteError(400, "BadRequest", e.Message, "text/plain");
        }
    }

    private static string TypeOf(string relative)
    {
        // The keys of fileTypes are lower case and compared exactly, so Photo.PNG must become png
        // to be found.
        string ext = Path.GetExtension(relative).TrimStart('.').ToLowerInvariant();
        return ConsoleServer.fileTypes.TryGetValue(ext, out string? t) ? t : "application/octet-stream";
    }

    private static List<HttpListenerPostValue> ReadParts(RequestContext request)
    {
        string contentType = request.Request.ContentType ?? string.Empty;
        // The prefix is 20 characters long, so the length test comes first to keep the slice in
        // range. Anything else yields an empty list, which Upload reports as a missing filename
        // field.
        if (contentType.Length <= 20 || !contentType[..20].Equals("multipart/form-data;", StringComparison.OrdinalIgnoreCase))
        {
            return [];
        }

        // Takes all that follows the first semicolon as the boundary, without its name and quotes:
        // boundary="abc" gives abc.
        string boundary = contentType[(contentType.IndexOf(';', StringComparison.Ordinal) + 1)..].Replace("boundary=", string.Empty, StringComparison.Ordinal).Trim().Trim('"');
        byte[] body = ReadBody(request.Request.InputStream);
        return Multipart.Parse(body, boundary);
    }

    // The body ends where the browser's stream ends; a body larger than the cap is refused before it fills memory.
    private static byte[] ReadBody(Stream input)
    {
        using var memory = new MemoryStream();
        byte[] buffer = new byte[65536];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            memory.Write(buffer, 0, read);
            // Tested after each chunk, so at most one buffer of 65536 bytes is held beyond the
            // cap. A body of exactly MaxUploadBytes passes.
            if (memory.Length > MaxUploadBytes)
            {
                throw new InvalidDataException("the upload is larger than " + MaxUploadBytes + " bytes");
            }
        }

        return memory.ToArray();
    }
}
