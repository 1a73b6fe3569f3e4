/*
 * Copies, writes, measures and deletes files and folders for callers that expect a logged error
 * and a failure value. Copies out of streaming assets read through a web request, either as a
 * routine or blocking, and then share the byte-writing path that ends in Write. The tree copy
 * recurses through CopyTree, which lets errors rise to CopyDirectoryAllChildren so that one
 * failure ends the whole copy. IsFileError decides which exceptions count as file failures; other
 * kinds pass on to the caller. The class keeps no changing state, so its methods need no set order
 * of calls.
 */
using System.Collections;
using System.Text;
using Engine.Bundles;
using Engine.Core;
using Engine.Logging;
using Engine.Web;

namespace PetHouse.Framework.Files;

/// <summary>
/// File work for content storage: copies out of the read-only streaming-assets folder, writes
/// with folders created, tree copies and deletes, sizes, checksums and path cutting. File-system
/// failures are logged and answered with the operation's failure value.
/// </summary>
public static class FileHelper
{
    /// <summary>
    /// Passed to SendBlocking as the limit on how long the blocking copy may hold its caller.
    /// </summary>
    private static readonly TimeSpan BlockingCopyLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The false argument leaves out the byte order mark, so a written file begins with the text's
    /// own first byte.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>A routine that reads <paramref name="src"/> and writes its bytes to <paramref name="dest"/>.</summary>
    public static IEnumerator CopyStreamingAssetsToFile(string src, string dest)
    {
        if (IsSameFile(src, dest))
        {
            yield break;
        }

        string url = src.Contains("///", StringComparison.Ordinal) ? src : "file:///" + src;
        using var request = WebRequest.Get(url);
        yield return request.Send();
        // An HTTP error status can come with a null Error, so both are tested before the bytes are
        // written. A failed read thus leaves an existing dest untouched.
        if (request.Error is null && !request.IsHttpError)
        {
            WriteBytesToFile(dest, request.Bytes, request.Bytes.Length);
        }
        else
        {
            Log.Error(ErrorText(request) + "\nurl:" + request.Url + "\nsrc :" + src + "\ndest:" + dest);
        }
    }

    /// <summary>The same copy, blocking the caller until the read is done.</summary>
    public static void SyncCopyStreamingAssetsToFile(string src, string dest)
    {
        if (IsSameFile(src, dest))
        {
            return;
        }

        string url = src.Contains("///", StringComparison.Ordinal) ? src : "file:///" + src;
        using var request = WebRequest.Get(url);
        // Nothing is yielded here, so the caller's thread waits; the routine above does the same
        // work across frames.
        request.SendBlocking(BlockingCopyLimit);
        if (request.Error is null && !request.IsHttpError)
        {
            WriteBytesToFile(dest, request.Bytes, request.Bytes.Length);
        }
        else
        {
            Log.Error(ErrorText(request) + ":" + request.Url + " src:" + src + " dest:" + dest);
        }
    }

    /// <summary>
    /// True when both name the same file. Copying a file onto itself would truncate the only copy
    /// before reading it, so the copies treat it as already in place.
    /// </summary>
    public static bool IsSameFile(string src, string dest)
    {
        try
        {
            string from = src;
            if (from.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            {
                from = from["file:".Length..].TrimStart('/');
                from = from.Length >= 2 && from[1] == ':' ? from : "/" + from;
            }

            // GetFullPath resolves relative parts first, so "/data/x/../a" and "/data/a" compare
            // as equal.
            return string.Equals(Path.GetFullPath(from), Path.GetFullPath(dest), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // A path that can't be parsed counts as different, so the copy goes ahead and reports
            // its own failure.
            return false;
        }
    }

    /// <summary>
    /// A routine that loads the bundle file <paramref name="name"/> in the folder
    /// <paramref name="path"/> and instantiates its main asset (the first one it lists) when that
    /// is an object template. Null answers are logged; nothing is thrown.
    /// </summary>
    public static IEnumerator LoadAssetbundleFromLocal(string path, string name)
    {
        using AssetBundleWebRequest request = AssetBundleWebRequest.GetAssetBundle("file:///" + path + "/" + name);
        yield return request.Send();
        // This covers a failed request as well as a file that was read but is no bundle; in the
        // second case Error may be null, hence the fallback text.
        if (request.AssetBundle is not { } bundle)
        {
            Log.Error("Bundle " + name + " could not be loaded from " + path + ": " + (request.Error ?? "not a bundle"));
            yield break;
        }

        string[] names = bundle.GetAllAssetNames();
        if (names.Length == 0)
        {
            Log.Error("Bundle " + name + " holds no asset");
            yield break;
        }

        if (bundle.LoadAsset<SceneObject>(names[0]) is { } template)
        {
            SceneObject.Instantiate(template);
        }
        else
        {
            Log.Error("The main asset " + names[0] + " of bundle " + name + " is not an object template");
        }
    }

    public static void WriteTextToFile(string path, string text)
    {
        // Null text is written as an empty file.
        byte[] bytes = Utf8NoBom.GetBytes(text ?? string.Empty);
        WriteBytesToFile(path, bytes, bytes.Length);
    }

    public static void WriteBytesToFile(string path, byte[]? bytes, int length) => Write(path, bytes, length, createFolder: true);

    /// <summary>As <see cref="WriteBytesToFile"/>, into a folder that must exist.</summary>
    public static void CreateAssetbundleFile(string path, byte[]? bytes, int length) => Write(path, bytes, length, createFolder: false);

    /// <summary>
    /// False without a log line means src is missing; false with one means the copy failed. With
    /// overwrite false, an existing dest makes File.Copy throw and so ends in the second case.
    /// </summary>
    public static bool CopyFile(string src, string dest, bool overwrite)
    {
        if (!File.Exists(src))
        {
            return false;
        }

        try
        {
            ConfirmParent(dest);
            File.Copy(src, dest, overwrite);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Copy of {src} to {dest} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Copies a folder tree, skipping ignored extensions and folders; existing targets are kept
    /// unless <paramref name="is_cover"/>. False when the copy stopped at an error.
    /// </summary>
    public static bool CopyDirectoryAllChildren(string scr_folder, string dest_folder, string[]? ignore_extensions, string[]? ignore_folders, bool is_cover,
        Action<string>? notify_callback)
    {
        // Files copied before an error stay in the destination, so after false the target tree may
        // be partly filled.
        try
        {
            CopyTree(scr_folder, dest_folder, ignore_extensions, ignore_folders, is_cover, notify_callback);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error("Folder copy failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Entries must carry the dot and match in case, because GetExtension returns the dot too:
    /// ".meta" skips "a.meta", but "meta" doesn't.
    /// </summary>
    public static bool IsIgnoreFile(string file_name, string[]? ignore_extensions) =>
        ignore_extensions is not null && Array.IndexOf(ignore_extensions, Path.GetExtension(file_name)) >= 0;

    /// <summary>
    /// Only the last path component is compared, by exact name, so "temp" skips a folder of that
    /// name at any depth.
    /// </summary>
    public static bool IsIgnoreFolder(string full_name, string[]? ignore_folders) =>
        ignore_folders is not null && Array.IndexOf(ignore_folders, LastComponent(full_name)) >= 0;

    /// <summary>Deletes <paramref name="path"/> + <paramref name="name"/>, joined as given.</summary>
    public static void DeleteFile(string path, string name)
    {
        try
        {
            // No separator is put between the two, so path must end in one: "/data/" with "a.txt".
            // A file that is already absent is no error, but an absent folder is logged.
            File.Delete(path + name);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Delete of {path + name} failed: {e.Message}");
        }
    }

    public static bool DeleteFiles(string path, string filesName)
    {
        try
        {
            string file = Path.Combine(path, filesName);
            // An absent folder or file answers false without a log line; only a failing delete is
            // logged.
            if (!Directory.Exists(path) || !File.Exists(file))
            {
                return false;
            }

            File.Delete(file);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Delete of {filesName} in {path} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes every file and sub-folder directly in <paramref name="path"/> that has none of the filter's attributes.</summary>
    public static void DeleteAllChild(string path, FileAttributes filter)
    {
        if (!Directory.Exists(path))
        {
            return;
        }

        try
        {
            var folder = new DirectoryInfo(path);
            foreach (FileInfo file in folder.GetFiles())
            {
                // One shared attribute is enough to keep an entry: with the filter Hidden |
                // ReadOnly, a file that is only hidden stays. A filter of 0 matches nothing, so
                // everything is deleted.
                if ((file.Attributes & filter) == 0)
                {
                    file.Delete();
                }
            }

            foreach (DirectoryInfo sub in folder.GetDirectories())
            {
                if ((sub.Attributes & filter) == 0)
                {
                    // The delete is recursive and the filter isn't applied inside, so files in
                    // this sub-folder go whatever their attributes.
                    sub.Delete(true);
                }
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Clearing {path} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Failures are logged and not reported back, so a caller that depends on the folder has to
    /// check for it.
    /// </summary>
    public static void ConfirmDirectory(string dir)
    {
        try
        {
            if (!Directory.Exists(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Folder {dir} could not be created: {e.Message}");
        }
    }

    /// <summary>
    /// A missing file and an empty file both give 0.
    /// </summary>
    public static long GetFileSize(string file_path) => File.Exists(file_path) ? new FileInfo(file_path).Length : 0;

    /// <summary>Whole KiB per file, summed over the tree (files under 1 KiB count 0).</summary>
    public static int GetAllFileSize(string filePath)
    {
        if (!Directory.Exists(filePath))
        {
            return 0;
        }

        try
        {
            // Each length is divided before summing, so the rest below 1 KiB is lost per file:
            // 1500, 1500 and 1000 bytes give 1 + 1 + 0 = 2.
            return (int)new DirectoryInfo(filePath).GetFiles("*", SearchOption.AllDirectories).Sum(f => f.Length / 1024);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Size of {filePath} could not be read: {e.Message}");
            return 0;
        }
    }

    /// <summary>
    /// 0 stands for a missing or unreadable file, and is also the checksum of an empty one.
    /// </summary>
    public static uint GetFileCrc(string file_path)
    {
        if (!File.Exists(file_path))
        {
            return 0;
        }

        try
        {
            // The cast turns the signed result back into the unsigned checksum with the same bits,
            // so -1 becomes 4294967295.
            return unchecked((uint)CryptUtils.CRC32FromFile(file_path));
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Checksum of {file_path} could not be read: {e.Message}");
            return 0;
        }
    }

    public static string GetPathWithoutExtension(string full_name)
    {
        int dot = full_name.LastIndexOf('.');
        // Only the last dot counts, so "a/b.tar.gz" gives "a/b.tar".
        return dot < 0 ? full_name : full_name[..dot];
    }

    /// <summary>The part of the path after the last occurrence of the root, with "/" separators.</summary>
    public static string AbsoluteToRelativePath(string root_path, string absolute_path)
    {
        // Only absolute_path is converted, so root_path must be passed with "/" separators to be
        // found. With root "/data/app", the path "/data/app/x/y.txt" leaves "/x/y.txt" and returns
        // "x/y.txt"; if the root isn't found, the whole converted path comes back.
        string path = absolute_path.Replace('\\', '/');
        int at = path.LastIndexOf(root_path, StringComparison.Ordinal);
        if (at < 0)
        {
            return path;
        }

        string rest = path[(at + root_path.Length)..];
        return rest.StartsWith('/') ? rest[1..] : rest;
    }

    private static void CopyTree(string scr_folder, string dest_folder, string[]? ignore_extensions, string[]? ignore_folders, bool is_cover,
        Action<string>? notify_callback)
    {
        // Checked on entry, so the rule holds for the top folder as well as for each sub-folder.
        // An ignored top folder copies nothing, and the public method still answers true.
        if (IsIgnoreFolder(scr_folder, ignore_folders))
        {
            return;
        }

        // File and folder names are appended directly below, so without the separator "/out" and
        // "a.txt" would become "/outa.txt".
        if (!dest_folder.EndsWith(Path.DirectorySeparatorChar))
        {
            dest_folder += Path.DirectorySeparatorChar;
        }

        var source = new DirectoryInfo(scr_folder);
        foreach (FileInfo file in source.GetFiles())
        {
            string target = dest_folder + file.Name;
            if (IsIgnoreFile(file.Name, ignore_extensions))
            {
                continue;
            }

            if (File.Exists(target))
            {
                if (!is_cover)
                {
                    continue;
                }

                // CopyTo without an overwrite argument throws when the target exists, so the old
                // file has to go first.
                File.Delete(target);
            }

            // The folder is made only once there is a file to put into it, so source folders with
            // nothing to copy leave no empty folder behind. Attributes are taken over only for
            // folders created here.
            if (!Directory.Exists(dest_folder))
            {
                Directory.CreateDirectory(dest_folder);
                File.SetAttributes(dest_folder, source.Attributes);
            }

            file.CopyTo(target);
            // Called after the copy, with the target path, and only for files that were really
            // copied.
            notify_callback?.Invoke(target);
        }

        foreach (DirectoryInfo sub in source.GetDirectories())
        {
            CopyTree(sub.FullName, dest_folder + sub.Name, ignore_extensions, ignore_folders, is_cover, notify_callback);
        }
    }

    /// <summary>
    /// Replaces an existing file: File.Create cuts it to zero length before the bytes go in.
    /// Without createFolder, a missing parent makes it throw, which is logged like other file
    /// errors.
    /// </summary>
    private static void Write(string path, byte[]? bytes, int length, bool createFolder)
    {
        try
        {
            if (createFolder)
            {
                ConfirmParent(path);
            }

            using FileStream stream = File.Create(path);
            if (bytes is not null && length > 0)
            {
                // Writes at most what the array holds, so length 10 with 4 bytes writes 4. Null
                // bytes or a length of 0 or less leave an empty file.
                stream.Write(bytes, 0, Math.Min(length, bytes.Length));
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Write of {path} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Lets exceptions through, unlike ConfirmDirectory, so it is called inside the callers' try
    /// blocks and their failure is logged once, with the operation's own message.
    /// </summary>
    private static void ConfirmParent(string path)
    {
        string? parent = Path.GetDirectoryName(path);
        // A bare file name has an empty parent and a root path has a null one; neither needs a
        // folder created.
        if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent))
        {
            Directory.CreateDirectory(parent);
        }
    }

    /// <summary>
    /// Trailing separators are cut first because GetFileName gives an empty name for "/a/b/";
    /// trimmed, it gives "b".
    /// </summary>
    private static string LastComponent(string path) => Path.GetFileName(path.TrimEnd('/', '\\'));

    private static string ErrorText(WebRequest request) => request.Error ?? ("HTTP " + request.ResponseCode);

    /// <summary>
    /// ArgumentException includes its null-argument kind, so a null path is logged instead of
    /// thrown. Missing folders and overlong paths are covered as kinds of IOException.
    /// </summary>
    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
