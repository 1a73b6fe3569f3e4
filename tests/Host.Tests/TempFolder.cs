using System.Collections.Concurrent;

namespace Host.Tests;

/// <summary>
/// A fresh folder under the system's temporary folder for one test's host data, deleted when the
/// test disposes it; whatever is left or written again later (a host killed mid-write) goes when the run ends.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    private static readonly ConcurrentDictionary<string, byte> Left = new();

    static TempFolder() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (string path in Left.Keys)
        {
            Delete(path);
        }
    };

    public TempFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Left[Path] = 0;
    }

    public string Path { get; }

    public static implicit operator string(TempFolder folder) => folder.Path;

    /// <summary>Copies the folder <paramref name="from"/> into <paramref name="target"/> (a failing test's artifacts); copy errors are not the test's failure.</summary>
    public static void Copy(string from, string target)
    {
        if (!Directory.Exists(from))
        {
            return;
        }

        try
        {
            foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                string to = System.IO.Path.Combine(target, System.IO.Path.GetRelativePath(from, file));
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
                File.Copy(file, to, overwrite: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // The folder stays on the run's list: something may write into it again after the test.
    public void Dispose() => Delete(Path);

    private static bool Delete(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }

            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
