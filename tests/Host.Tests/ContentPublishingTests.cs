using Xunit;

namespace Host.Tests;

/// <summary>The content stand-in's packs are this run's own, kept out of the game's data folder, whose room is the saves'.</summary>
[Collection(InProcess.Name)]
public sealed class ContentPublishingTests
{
    [Fact]
    public async Task ThePacksAreServedFromAFolderOfTheRunsOwnThatGoesWhenTheHostStopsAndAKilledRunsFolderGoesAtTheNextStart()
    {
        using var data = new TempFolder("pethouse-publish-");
        // What an earlier build left in the data folder, and what a killed host left in the temporary folder.
        string earlier = Path.Combine(data, "content-server", "game");
        Directory.CreateDirectory(earlier);
        string killed = Path.Combine(Path.GetTempPath(), $"pethouse-content-{DeadProcessId()}-00000000");
        Directory.CreateDirectory(killed);

        var options = new HostOptions { Port = HostRun.FreePort(), DataFolder = data, Headless = true, ServersPort = HostRun.FreePort() };
        string served;
        await using (GameHost host = await GameHost.StartAsync(options, GameBoot.Boot) ?? throw new InvalidOperationException("the host did not start"))
        {
            served = host.ContentFolder!;
            Assert.True(File.Exists(Path.Combine(ContentPublishing.PackFolder(served, ContentPublishing.SamplePack, 1), "sample/words")));
            Assert.False(Path.GetFullPath(served).StartsWith(Path.GetFullPath(data), StringComparison.Ordinal), served);
            Assert.False(Directory.Exists(Path.Combine(data, "content-server")));
            Assert.False(Directory.Exists(killed));

            using var http = new HttpClient();
            Assert.NotEmpty(await http.GetByteArrayAsync(host.StandIns!.BaseOf(Servers.ContentStandIn.DefaultName) + "/game/sample/1/AssetBundle/sample/words"));
        }

        Assert.False(Directory.Exists(served));
    }

    private static int DeadProcessId()
    {
        using var process = System.Diagnostics.Process.Start("true")!;
        process.WaitForExit();
        return process.Id;
    }
}
