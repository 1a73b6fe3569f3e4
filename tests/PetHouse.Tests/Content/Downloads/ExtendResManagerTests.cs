/*
 * Checks that ExtendResManager installs a resource listed in its ExtendResInfoDic at the entry's
 * local path under the persistent data folder, and installs nothing for a path outside it, an
 * unknown id or a partial transfer. Each test fills the dictionary first and then calls Download,
 * which steps the rig's game until the manager's routine is over.
 */
using PetHouse.Content.Downloads;
using Xunit;

namespace PetHouse.Tests.Content.Downloads;

public sealed class ExtendResManagerTests : IDisposable
{
    private readonly DownloadRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Download(string id)
    {
        ExtendResManager manager = ExtendResManager.Instance!;
        bool ended = false;
        // Wraps the manager's routine so that the flag is set once it ends, whether it succeeded
        // or not; callers must check the outcome themselves.
        System.Collections.IEnumerator Wait()
        {
            yield return manager.StartRoutine(manager.DownloadOne(id, null));
            ended = true;
        }

        manager.StartRoutine(Wait());
        Assert.True(rig.Content.StepUntil(() => ended));
    }

    [Fact]
    public void AnExtraResourceLandsInItsFolderAndAPathOutsideTheDataFolderIsRefused()
    {
        Directory.CreateDirectory(Path.Combine(rig.Published, "extra"));
        File.WriteAllText(Path.Combine(rig.Published, "extra", "hat.png"), "picture");
        ExtendResManager manager = ExtendResManager.Instance!;
        manager.ExtendResInfoDic["hat"] = new ExtendResInfo { url = rig.BaseUrl + "/extra/", localPath = "extra/hat/hat.png" };
        manager.ExtendResInfoDic["escape"] = new ExtendResInfo { url = rig.BaseUrl + "/extra/", localPath = "../hat.png" };

        Download("hat");
        Download("escape");
        Download("unknown");

        string data = rig.Content.Game.Folders.PersistentData;
        Assert.Equal("picture", File.ReadAllText(Path.Combine(data, "extra", "hat", "hat.png")));
        Assert.False(File.Exists(Path.Combine(data, "..", "hat.png")));
        // Three downloads but one request: the refused path and the unknown id are turned down
        // before the server is asked.
        Assert.Single(rig.Requested());
        Assert.True(rig.Content.Game.LogContains("refused local path ../hat.png"));
        Assert.True(rig.Content.Game.LogContains("no extra resource with the id unknown"));
    }

    [Fact]
    public void APieceOfAnExtraResourceSentWithoutALengthIsNotInstalledAndTheNextDownloadBringsItWhole()
    {
        var whole = new byte[6000];
        new Random(3).NextBytes(whole);
        using var server = new RawHttpServer(whole);
        // The first answer carries 2500 of the 6000 bytes and no Content-Length, so the headers do
        // not tell the client that anything is missing. The second download gets the full body.
        server.Next("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", 2500);
        ExtendResManager.Instance!.ExtendResInfoDic["sofa"] = new ExtendResInfo { url = server.BaseUrl, localPath = "extra/sofa.bin" };
        string installed = Path.Combine(rig.Content.Game.Folders.PersistentData, "extra", "sofa.bin");

        Download("sofa");
        Assert.False(File.Exists(installed));

        Download("sofa");
        Assert.Equal(whole, File.ReadAllBytes(installed));
    }
}
