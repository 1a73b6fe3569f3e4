namespace Engine.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content: a
/// temporary file is written and flushed to disk, then swapped in with the old file kept as
/// "&lt;name&gt;.bak".
/// </summary>
public static class AtomicFile
{
    public static string BackupPathOf(string path) => path + ".bak";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(path))
        {
            File.Replace(temp, path, BackupPathOf(path), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path);
        }
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));
}
