using System.Collections;
using System.IO.Compression;
using PetHouse.Content.Hotfix;
using PetHouse.Content.Remote;
using PetHouse.Framework;
using Xunit;

namespace Host.Tests;

/// <summary>The running game reads the summary from the host's summary stand-in, fetches its hot-fix during play and deploys it at the next launch.</summary>
[Collection(InProcess.Name)]
public sealed class SummaryAndHotfixTests
{
    [Fact]
    public async Task TheHostsSummaryStandInHidesWhatItNamesAndItsHotfixIsDeployedAtTheNextLaunch()
    {
        using var data = new TempFolder("pethouse-host-");
        var zip = new MemoryStream();
        // A zip gets its central directory only when the archive is disposed, so the bytes are
        // taken after this block.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        using (var writer = new StreamWriter(archive.CreateEntry("mainapp/fix.txt").Open()))
        {
            writer.Write("fixed");
        }

        byte[] package = zip.ToArray();
        var commands = new List<string>();
        string deployed = string.Empty;
        {
            await using GameHost host = await Start(data);
            Servers.StandInServers servers = host.StandIns!;
            servers.Summary.PutFile("fix/p.zip", package);
            // With three dollar signs only triple braces are filled in, so the JSON keeps its own
            // braces. The md5 is made from the very bytes put on the server.
            servers.Summary.Body = $$$"""{"disableInReview":"rateus","hotfixInfo":{"url":"{{{servers.BaseOf("summary")}}}/files/fix/p.zip","luaCmd":"go()","md5":"{{{CryptUtils.Md5(package)}}}"}}""";

            await OnLoop(host, () => SummaryModel.Load("pethouse"));
            bool hidden = false;
            // ToBeCopied means fetched but not yet deployed, which the missing file confirms
            // below.
            await OnLoop(host, () => Until(() => BackgroundResManager.Instance!.tasks.Count == 1 && BackgroundResManager.Instance.tasks[0]._state == BackgroundResManager.BackgroundDownloadTask.TaskState.ToBeCopied, () => hidden = ReviewSwitches.Current.DisabledThisInReview("rateus")));
            deployed = BackgroundResManager.DeployRoot + "mainapp/fix.txt";
            Assert.True(hidden);
            Assert.False(File.Exists(deployed));
        }

        {
            await using GameHost host = await Start(data);
            await OnLoop(host, () =>
            {
                // Set before the check runs, so the command ends up in the list.
                BackgroundResManager.SetLuaExecutor(commands.Add);
                return BackgroundResManager.CheckTaskFinished();
            });
            Assert.Equal("fixed", File.ReadAllText(deployed));
            Assert.Equal(new[] { "go()" }, commands);
        }
    }

    private static async Task<GameHost> Start(string data)
    {
        var options = new HostOptions { Port = HostRun.FreePort(), DataFolder = data, Headless = true, ServersPort = HostRun.FreePort() };
        GameHost host = await GameHost.StartAsync(options, GameBoot.Boot) ?? throw new InvalidOperationException("the host did not start");
        host.Loop.Post(_ => SettingReader.ScriptableObject!.IsUsingServer = true);
        return host;
    }

    private static IEnumerator Until(Func<bool> condition, Action then)
    {
        // Looks once per resume and has no limit of its own; the 30 seconds in OnLoop end a wait
        // that never comes true.
        while (!condition())
        {
            yield return null;
        }

        then();
    }

    /// <summary>Runs the routine on the game loop (as the launcher would) and waits for its end.</summary>
    private static async Task OnLoop(GameHost host, Func<IEnumerator> routine)
    {
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        IEnumerator Wrap()
        {
            // The wrapper resumes only when the inner routine is through, so the task completes
            // after its last step.
            yield return routine();
            ended.SetResult();
        }

        host.Loop.Post(_ => BackgroundResManager.Instance!.StartRoutine(Wrap()));
        await ended.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }
}
