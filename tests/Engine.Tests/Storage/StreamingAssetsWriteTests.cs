using Engine.Device;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Storage;

/// <summary>A streaming-assets folder still being written is handed out only once it is written.</summary>
public sealed class StreamingAssetsWriteTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheFolderIsHandedOutOnceTheWriteIsDone()
    {
        var writing = new TaskCompletionSource();
        bool written = false;
        game.Runtime.WritingStreamingAssets(writing.Task);

        // The write ends on a worker while the reader waits for it.
        _ = Task.Run(async () =>
        {
            await Task.Delay(100);
            written = true;
            writing.SetResult();
        });

        string folder = Application.StreamingAssetsPath;
        Assert.True(Volatile.Read(ref written));
        Assert.Equal(game.Folders.StreamingAssets, folder);
        Assert.Equal(folder, Application.StreamingAssetsPath);
    }

    [Fact]
    public void AFailedWriteIsThrownToEveryReader()
    {
        game.Runtime.WritingStreamingAssets(Task.FromException(new IOException("disk full")));

        Assert.Equal("disk full", Assert.Throws<IOException>(() => Application.StreamingAssetsPath).Message);
        Assert.Throws<IOException>(() => game.Runtime.StreamingAssetsPath);
    }
}
