using System.Diagnostics;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>
/// A real file system of its own (a tmpfs mount), so a test sees the kernel's own "no space left"
/// at the byte where the room ends. Mounting needs root on Linux, as CI runs; elsewhere the tests
/// that need one are skipped and say why.
/// </summary>
internal sealed class SmallFileSystem : IDisposable
{
    private const long Size = 4L << 20;

    private static readonly Lazy<string?> Missing = new(Probe);

    private SmallFileSystem(string root) => Root = root;

    /// <summary>Why no file system can be mounted here; null when one can.</summary>
    public static string? Unavailable => Missing.Value;

    public string Root { get; }

    private string Ballast => Path.Combine(Root, "ballast");

    /// <summary>Bytes the file system still has room for.</summary>
    public long Free => new DriveInfo(Root).AvailableFreeSpace;

    /// <summary>Mounts one at <paramref name="at"/> (made when missing), else at a new temporary folder.</summary>
    public static SmallFileSystem Mount(string? at = null)
    {
        string root = at ?? Path.Combine(Path.GetTempPath(), "pethouse-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        string? error = Run("mount", "-t", "tmpfs", "-o", $"size={Size / 1024}k,mode=0755", "tmpfs", root);
        if (error is not null)
        {
            Directory.Delete(root);
            throw new InvalidOperationException("the test file system could not be mounted: " + error);
        }

        return new SmallFileSystem(root);
    }

    /// <summary>Fills the file system until only <paramref name="room"/> bytes are left (to the page).</summary>
    public void LeaveRoom(long room)
    {
        long ballast = File.Exists(Ballast) ? new FileInfo(Ballast).Length : 0;
        long length = ballast + Free - room;
        Assert.True(length >= 0, $"only {Free} bytes free, {room} wanted");
        using var file = new FileStream(Ballast, FileMode.OpenOrCreate, FileAccess.Write);
        // Written, not just sized: a sparse file takes no room.
        file.SetLength(0);
        byte[] block = new byte[64 * 1024];
        for (long left = length; left > 0; left -= block.Length)
        {
            file.Write(block, 0, (int)Math.Min(block.Length, left));
        }
    }

    /// <summary>Gives back the room the ballast took.</summary>
    public void Empty() => File.Delete(Ballast);

    public void Dispose()
    {
        // Lazy: a file still open elsewhere in the test process must not keep the mount.
        _ = Run("umount", "-l", Root);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a tmpfs mount needs Linux";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return "a tmpfs mount needs root";
        }

        try
        {
            Mount().Dispose();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }

    /// <summary>Null when the command succeeded, else what it said.</summary>
    private static string? Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        string said = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"{command} exited with {process.ExitCode}: {said.Trim()}";
    }
}

/// <summary>A test on a <see cref="SmallFileSystem"/>, skipped where none can be mounted.</summary>
internal sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute() => Skip = SmallFileSystem.Unavailable is { } why ? "no test file system: " + why : null;
}

/// <inheritdoc cref="SmallDiskTheoryAttribute"/>
internal sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() => Skip = SmallFileSystem.Unavailable is { } why ? "no test file system: " + why : null;
}
