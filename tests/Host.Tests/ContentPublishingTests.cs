using Xunit;

namespace Host.Tests;

/// <summary>The sample packs are written once per build of the code that makes them, not at every start.</summary>
[Collection(InProcess.Name)]
public sealed class ContentPublishingTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "pethouse-publish-" + Guid.NewGuid().ToString("N"));
    private readonly Servers.StandInServers servers = Servers.StandInServers.Start(new Servers.StandInOptions { Port = HostRun.FreePort() });

    public void Dispose()
    {
        servers.Dispose();
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private string Words => Path.Combine(ContentPublishing.PackFolder(data, ContentPublishing.SamplePack, 1), "sample/words");

    private string Stamp => Path.Combine(ContentPublishing.Root(data), ContentPublishing.StampFile);

    [Fact]
    public void ASecondStartServesWhatIsWrittenAndAnotherBuildOrAMissingPackWritesAgain()
    {
        ContentPublishing.PublishSample(servers, data);
        byte[] words = File.ReadAllBytes(Words);

        // Same build: nothing is written again (a marked file stays as it is).
        File.WriteAllText(Words, "marked");
        ContentPublishing.PublishSample(servers, data);
        Assert.Equal("marked", File.ReadAllText(Words));

        // Written by another build: written again.
        File.WriteAllText(Stamp, "another build");
        ContentPublishing.PublishSample(servers, data);
        Assert.Equal(words, File.ReadAllBytes(Words));
        Assert.Equal(ContentPublishing.BuildKey(), File.ReadAllText(Stamp));

        // A pack folder removed by hand: written again.
        Directory.Delete(ContentPublishing.PackFolder(data, SceneData.SubGames.TapGamePack.Name, SceneData.SubGames.TapGamePack.Version), recursive: true);
        File.WriteAllText(Words, "marked");
        ContentPublishing.PublishSample(servers, data);
        Assert.Equal(words, File.ReadAllBytes(Words));
        Assert.True(Directory.Exists(ContentPublishing.PackFolder(data, SceneData.SubGames.TapGamePack.Name, SceneData.SubGames.TapGamePack.Version)));
    }
}
