namespace Engine.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content: a
/// temporary file is written and flushed to disk, then swapped in with the old file kept as
/// "&lt;name&gt;.bak", and the folder is flushed so the swap itself is on disk.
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
        try
        {
            using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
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
        catch (IOException)
        {
            // A full disk leaves a cut-off file; it must not stay behind taking the space.
            TryDelete(temp);
            throw;
        }

        if (File.Exists(path))
        {
            File.Replace(temp, path, BackupPathOf(path), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path);
        }

        FolderSync.Flush(directory);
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
