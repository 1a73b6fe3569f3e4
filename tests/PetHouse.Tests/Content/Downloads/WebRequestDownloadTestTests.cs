/*
 * Runs the WebRequestDownloadTest component inside the test game and judges it by its log, the
 * fetched file and the requests made. Adding the component to a scene object is all that starts
 * it; the tests then step the game until the closing message appears. One test publishes the file
 * first, the other leaves it missing.
 */
using Engine.Core;
using Engine.Logging;
using PetHouse.Content.Downloads;
using Xunit;

namespace PetHouse.Tests.Content.Downloads;

/// <summary>The developers' download check: made, it fetches its file at the speed limit and says how it went.</summary>
public sealed class WebRequestDownloadTestTests : IDisposable
{
    private readonly DownloadRig rig = new();

    /// <summary>
    /// The base address must point at the rig before a test adds the component, since nothing is
    /// passed to it directly.
    /// </summary>
    public WebRequestDownloadTestTests() => ContentServer.BaseUrl = rig.BaseUrl;

    public void Dispose() => rig.Dispose();

    private string Fetched => Path.Combine(rig.Content.Game.Folders.PersistentData, WebRequestDownloadTest.FileName);

    [Fact]
    public void MadeItFetchesTheFileIntoThePersistentFolderLoggingEachChunkAndTheEnd()
    {
        byte[] file = new byte[5000];
        new Random(3).NextBytes(file);
        Directory.CreateDirectory(rig.PackFolder("sample", 1));
        File.WriteAllBytes(Path.Combine(rig.PackFolder("sample", 1), WebRequestDownloadTest.FileName), file);

        WebRequestDownloadTest check = new SceneObject("DownloadCheck").AddComponent<WebRequestDownloadTest>();

        // The closing message is looked for at Error level after a success too, so that level
        // alone does not mean the check failed.
        Assert.True(rig.Content.StepUntil(() => rig.Content.Game.LogContains(WebRequestDownloadTest.Finished, LogLevel.Error)), "the check never finished");
        Assert.Equal(WebRequestDownload.ErrorCodeEnum.None, check.download!.errorCode);
        Assert.Equal(file, File.ReadAllBytes(Fetched));
        // The pattern wants a first number above zero, then a speed and a percentage.
        Assert.Contains(rig.Content.Game.LogEntries, e => System.Text.RegularExpressions.Regex.IsMatch(e.Text, @"^---->[1-9]\d*   [\d.]+KB/S  [\d.]+%$"));
        // The 100% line gets its own wait, so the test does not depend on it being logged before
        // the closing message.
        Assert.True(rig.Content.StepUntil(() => rig.Content.Game.LogContains("KB/S  100%")), "no final progress line");
        Assert.Equal(["/game/sample/1/AssetBundle/" + WebRequestDownloadTest.FileName], rig.Requested());
    }

    [Fact]
    public void AFileTheServerDoesNotHaveLogsTheCodeAndStillFinishes()
    {
        // Nothing was published for this name, so the server answers that the file is not found.
        new SceneObject("DownloadCheck").AddComponent<WebRequestDownloadTest>();

        Assert.True(rig.Content.StepUntil(() => rig.Content.Game.LogContains(WebRequestDownloadTest.Finished, LogLevel.Error)), "the check never finished");
        // The code is logged from the transfer's own thread, which may still be on its way there.
        Assert.True(
            rig.Content.StepUntil(() => rig.Content.Game.LogEntries.Any(e => e.Level == LogLevel.Error && e.Text == nameof(WebRequestDownload.ErrorCodeEnum.NotFound))),
            "the code was not logged");
        Assert.False(File.Exists(Fetched));
    }
}
