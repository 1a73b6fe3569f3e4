using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename or a new file in it survives a power cut
/// as well as the file's own content does. .NET has no call for this: on Unix the folder is opened
/// and fsync'd; Windows and the browser offer no such flush and are left to their file systems.
/// </summary>
public static class FolderSync
{
    // errno values for file systems that cannot flush a folder; there is nothing to flush then.
    private const int EINVAL = 22;
    private const int EROFS = 30;
    private const int ENOTSUP_LINUX = 95;
    private const int ENOTSUP_APPLE = 45;

    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsAndroid()
                                    || OperatingSystem.IsIOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Throws <see cref="IOException"/> naming the folder and the system's reason when the flush fails.</summary>
    public static void Flush(string folder)
    {
        if (!Supported)
        {
            return;
        }

        int fd = Native.open(folder, 0);
        if (fd < 0)
        {
            throw Failure(folder, "opened", Marshal.GetLastPInvokeError());
        }

        try
        {
            if (Native.fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is not (EINVAL or EROFS or ENOTSUP_LINUX or ENOTSUP_APPLE))
                {
                    throw Failure(folder, "flushed to disk", errno);
                }
            }
        }
        finally
        {
            _ = Native.close(fd);
        }
    }

    private static IOException Failure(string folder, string what, int errno) =>
        new($"the folder {folder} could not be {what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);

    private static class Native
    {
#pragma warning disable SYSLIB1054 // plain int signatures: no marshalling to generate
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int close(int fd);
#pragma warning restore SYSLIB1054
    }
}
