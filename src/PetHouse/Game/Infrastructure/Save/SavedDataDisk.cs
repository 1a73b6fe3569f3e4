using Microsoft.Win32.SafeHandles;

namespace Quoxabee;

/// <summary>
/// The disk operations of a save whose failures the store must survive: writing and flushing the
/// temporary file, and flushing the folder after the swap. A test puts a disk here that fails.
/// </summary>
internal class SavedDataDisk
{
    public virtual void Write(SafeFileHandle handle, ReadOnlySpan<byte> bytes) => RandomAccess.Write(handle, bytes, 0);

    public virtual void Flush(SafeFileHandle handle) => RandomAccess.FlushToDisk(handle);

    /// <summary>Where the platform allows (not on Windows), so that the swap's new names are on disk too.</summary>
    public virtual void FlushFolder(string folder) => Engine.Storage.FolderSync.Flush(folder);
}
