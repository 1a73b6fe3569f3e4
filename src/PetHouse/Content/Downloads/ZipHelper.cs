using System.IO.Compression;
using Engine.Hosting;

namespace PetHouse.Content.Downloads;

/// <summary>Packs a folder tree into a zip file and unpacks a zip file inside a folder, refusing entries that would leave it.</summary>
public static class ZipHelper
{
    private const int BlockSize = 2048;

    static ZipHelper() => StaticState.Register(static () => rootPath = string.Empty);

    public static string rootPath { get; private set; } = string.Empty;

    public static void CreateZip(string sourceFolder, string zipPath)
    {
        if (!sourceFolder.EndsWith(Path.DirectorySeparatorChar))
        {
            sourceFolder += Path.DirectorySeparatorChar;
        }

        rootPath = sourceFolder;
        using FileStream file = File.Create(zipPath);
        using var archive = new ZipArchive(file, ZipArchiveMode.Create);
        CreateZipFiles(sourceFolder, archive);
    }

    public static void CreateZipFiles(string folder, ZipArchive archive)
    {
        foreach (string entry in Directory.EnumerateFileSystemEntries(folder))
        {
            if (Directory.Exists(entry))
            {
                CreateZipFiles(entry, archive);
                continue;
            }

            byte[] bytes = File.ReadAllBytes(entry);
            string name = entry.Replace(rootPath, string.Empty, StringComparison.Ordinal).Replace('\\', '/');
            ZipArchiveEntry item = archive.CreateEntry(name, CompressionLevel.SmallestSize);
            item.LastWriteTime = DateTimeOffset.Now;
            using Stream stream = item.Open();
            stream.Write(bytes);
        }
    }

    /// <summary>
    /// Unpacks into <paramref name="destination"/> (a folder path ending with "/"). An entry
    /// that is absolute or would land outside the folder stops the extraction with an error.
    /// </summary>
    /// <exception cref="InvalidDataException">A refused entry, names that clash or are too long for the disk, or a broken archive.</exception>
    public static void UnzipFile(string zipPath, string destination)
    {
        try
        {
            Extract(zipPath, destination);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A file where a folder must go (or the other way), a name the disk cannot hold:
            // the documented failure, not an undocumented exception.
            throw new InvalidDataException("Zip file could not be unpacked into " + destination + ": " + e.Message, e);
        }
    }

    /// <summary>Largest total the entries may unpack to.</summary>
    public const long MaxUnpackedBytes = 512L * 1024 * 1024;

    private static void Extract(string zipPath, string destination)
    {
        Directory.CreateDirectory(destination.EndsWith('/') ? destination : Path.GetDirectoryName(destination) ?? destination);
        string root = Path.GetFullPath(destination.EndsWith('/') ? destination : Path.GetDirectoryName(destination) ?? destination);
        using ZipArchive archive = ZipFile.OpenRead(zipPath);
        long total = 0;
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            string name = entry.FullName;
            bool isDirectory = name.EndsWith('/');
            string relative = isDirectory ? name.TrimEnd('/') : name;
            if (relative.Length > 0 && !ContentPaths.IsSafeRelative(relative))
            {
                throw new InvalidDataException("Zip entry refused, it would leave the target folder: " + name);
            }

            string target = destination + name;
            if (!ContentPaths.IsUnder(root, target))
            {
                throw new InvalidDataException("Zip entry refused, it would leave the target folder: " + name);
            }

            string? folder = isDirectory ? target : Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (isDirectory)
            {
                continue;
            }

            using Stream input = entry.Open();
            using FileStream output = File.Create(target);
            var block = new byte[BlockSize];
            int read;
            while ((read = input.Read(block, 0, block.Length)) > 0)
            {
                total += read;
                if (total > MaxUnpackedBytes)
                {
                    throw new InvalidDataException("Zip file unpacks past the " + MaxUnpackedBytes + " bytes allowed");
                }

                output.Write(block, 0, read);
            }
        }
    }
}
