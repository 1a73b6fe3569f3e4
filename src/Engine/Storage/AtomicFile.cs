namespace Engine.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content: a
/// temporary file is written and flushed to disk, then swapped in with the old file kept as
/// "&lt;name&gt;.bak", and the folder is flushed so the swap itself is on disk. The backup before
/// that is dropped just before the write, so a write needs room for the file and one copy; the
/// main file is not touched until the new one is on disk. A caller that found the main file
/// damaged moves it aside first, or the good backup would be the one dropped.
/// </summary>
public static class AtomicFile
{
    public static string BackupPathOf(string path) => path + ".bak";

    /// <summary>Throws <see cref="IOException"/> saying which step failed; a temporary file that failed is removed.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        string temp = path + ".tmp";
        string backup = BackupPathOf(path);
        if (File.Exists(path))
        {
            TryDelete(backup);
        }

        WriteTemp(temp, content, null);
        if (File.Exists(path))
        {
            // A link and a rename on Unix: no room needed.
            File.Replace(temp, path, backup, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path);
        }

        FolderSync.Flush(directory);
    }

    /// <summary>
    /// Writes a file whole or not at all, keeping no backup (a cache): a temporary file beside it,
    /// flushed and given <paramref name="lastWriteUtc"/> when one is given, then renamed over it.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure,
    /// with the temporary file removed and any earlier file as it was.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> content, DateTime? lastWriteUtc = null)
    {
        string temp = path + ".part";
        WriteTemp(temp, content, lastWriteUtc);
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void WriteTemp(string temp, ReadOnlySpan<byte> content, DateTime? lastWriteUtc)
    {
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                try
                {
                    stream.Flush(flushToDisk: true);
                }
                catch (IOException e)
                {
                    throw new IOException($"{temp} could not be flushed to disk: {e.Message}", e);
                }
            }

            if (lastWriteUtc is { } time)
            {
                File.SetLastWriteTimeUtc(temp, time);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a cut-off file; it must not stay behind taking the space.
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Whether the failure is a full disk: ENOSPC on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL
    /// on Windows, also when wrapped (a flush wraps the system's error).
    /// </summary>
    public static bool IsDiskFull(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is IOException && (OperatingSystem.IsWindows()
                    ? e.HResult is unchecked((int)0x80070070) or unchecked((int)0x80070027)
                    : e.HResult == 28))
            {
                return true;
            }
        }

        return false;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one worth reporting.
        }
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));
}
