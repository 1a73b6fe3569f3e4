/*
 * Flushes a real temporary folder through FolderSync, then a path inside it that was never
 * created, and deletes the folder whatever the outcome.
 */
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

public sealed class FolderSyncTests
{
    [Fact]
    public void AFolderIsFlushedAndOneThatCannotBeOpenedFailsNamingItAndTheReason()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pethouse-sync-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            FolderSync.Flush(folder);

            string missing = Path.Combine(folder, "gone");
            // Only where flushing is supported does a missing folder raise an IOException;
            // elsewhere the same call must return without throwing.
            if (FolderSync.Supported)
            {
                var e = Assert.Throws<IOException>(() => FolderSync.Flush(missing));
                Assert.Contains(missing, e.Message, StringComparison.Ordinal);
                Assert.Contains("could not be opened", e.Message, StringComparison.Ordinal);
            }
            else
            {
                FolderSync.Flush(missing);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
