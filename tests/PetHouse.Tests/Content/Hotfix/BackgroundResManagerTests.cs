/*
 * Follows hot-fix packages from their announcement to the command they run, with RemoteRig playing
 * the server. Announce serves a zip and loads a summary naming it, which queues a task in
 * BackgroundResManager; the task downloads and unzips during play and then waits as ToBeCopied.
 * Launch restarts the game and runs CheckTaskFinished, which moves the files into the bundle
 * storage and passes the command to the Lua executor, here just a list that records it. The task
 * list is kept in TASK_INFO_FILE, and tests read or rewrite that file to imitate restarts and
 * kills.
 */
using PetHouse.Content.Hotfix;
using PetHouse.Content.Remote;
using PetHouse.Tests.Content.Remote;
using Servers;
using Xunit;
using TaskState = PetHouse.Content.Hotfix.BackgroundResManager.BackgroundDownloadTask.TaskState;

namespace PetHouse.Tests.Content.Hotfix;

public sealed class BackgroundResManagerTests : IDisposable
{
    private readonly RemoteRig rig = new();
    private readonly List<string> commands = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up at each use, not stored, so that code after a relaunch talks to the manager of the
    /// current run.
    /// </summary>
    private static BackgroundResManager Manager => BackgroundResManager.Instance!;

    /// <summary>
    /// Reads the disk anew each time, because the tests care about what a restart would find and
    /// not about the list in memory.
    /// </summary>
    private string TaskFile => File.ReadAllText(BackgroundResManager.TASK_INFO_FILE);

    /// <summary>Serves a package in the stand-in's "fixes" folder and answers a summary naming it.</summary>
    private byte[] Announce(string name, string command, params (string Path, string Text)[] files)
    {
        // The announced MD5 is taken from the very bytes that are served, so the package passes
        // its check.
        byte[] zip = RemoteRig.Zip(files);
        rig.Summary.PutFile("fixes/" + name, zip);
        // With three dollar signs, triple braces mark the inserted values and the closing "}}" of
        // the JSON stays plain text.
        rig.Summary.Body = $$$"""{"hotfixInfo":{"url":"{{{rig.FileUrl("fixes/" + name)}}}","luaCmd":"{{{command}}}","md5":"{{{RemoteRig.Md5(zip)}}}"}}""";
        // Loading the summary is what queues the task and starts it; the tests that use Announce
        // call neither AddTask nor Run for it.
        rig.Run(SummaryModel.Load("pethouse"));
        return zip;
    }

    /// <summary>
    /// The executor is set after the relaunch and before CheckTaskFinished, since the commands run
    /// inside that routine and would otherwise not reach the list.
    /// </summary>
    private void Launch()
    {
        rig.Relaunch();
        BackgroundResManager.SetLuaExecutor(commands.Add);
        rig.Run(BackgroundResManager.CheckTaskFinished());
    }

    /// <summary>
    /// The count is tested as well because All is true for an empty list, which would end the wait
    /// before a task was queued.
    /// </summary>
    private bool StepUntilAll(TaskState state) =>
        rig.Content.StepUntil(() => Manager.tasks.Count > 0 && Manager.tasks.tasks.All(t => t.State == state));

    [Fact]
    public void TwoPackagesOfOneServerFolderWaitDuringPlayAndAreBothDeployedAtTheNextLaunch()
    {
        // Both packages carry mainapp/shared.txt with different texts, so the one left at the end
        // shows the order of deployment.
        Announce("fix1.zip", "first()", ("mainapp/words.txt", "new words"), ("mainapp/shared.txt", "one"));
        // Kept because the next Announce overwrites the body; it is served again below to repeat
        // the first announcement.
        string first = rig.Summary.Body;
        Announce("fix2.zip", "second()", ("jump/art.txt", "new art"), ("mainapp/shared.txt", "two"));
        Assert.True(StepUntilAll(TaskState.ToBeCopied));

        // During play nothing reaches the bundle storage.
        Assert.False(File.Exists(rig.Persistent("AssetBundle/mainapp/words.txt")));
        Assert.False(File.Exists(rig.Persistent("AssetBundle/jump/art.txt")));
        Assert.Equal(2, Manager.tasks.Count);
        // Split gives one piece more than there are matches, so the length minus one counts the
        // tasks saved in that state: two matches cut the text into three pieces.
        Assert.Equal(2, TaskFile.Split("\"_state\":2").Length - 1);
        Assert.Empty(commands);

        // A restart before the launch step keeps both.
        rig.Relaunch();
        Assert.Equal(2, Manager.tasks.Count);
        Launch();

        Assert.Equal("new words", File.ReadAllText(rig.Persistent("AssetBundle/mainapp/words.txt")));
        Assert.Equal("new art", File.ReadAllText(rig.Persistent("AssetBundle/jump/art.txt")));
        // The later package wins the shared file, and the commands ran in the same order as the
        // packages were queued.
        Assert.Equal("two", File.ReadAllText(rig.Persistent("AssetBundle/mainapp/shared.txt")));
        Assert.Equal(new[] { "first()", "second()" }, commands);
        Assert.Equal(2, TaskFile.Split("\"_state\":4").Length - 1);
        // Once a task is finished, its unzipped files and its package, both stored under the
        // task's Key, are gone from the work folders.
        Assert.False(Directory.Exists(BackgroundResManager.BG_RES_ROOT + "unzipped/" + Manager.tasks[0].Key));
        Assert.False(Directory.Exists(BackgroundResManager.BG_RES_ROOT + "packages/" + Manager.tasks[0].Key));

        // The next launch runs nothing again; the same package announced again is not a new task.
        rig.Summary.Body = first;
        rig.Run(SummaryModel.Load("pethouse"));
        Launch();
        Assert.Equal(2, commands.Count);
        Assert.Equal(2, Manager.tasks.Count);

        // New content at the same address is a new package.
        BackgroundResManager.AddTask(rig.FileUrl("fixes/fix1.zip"), "first()", new string('B', 32));
        Assert.Equal(3, Manager.tasks.Count);
    }

    [Fact]
    public void APackageThatDoesNotMatchItsAnnouncedMd5IsNeitherDeployedNorRun()
    {
        byte[] real = RemoteRig.Zip(("mainapp/words.txt", "tampered"));
        rig.Summary.PutFile("fixes/bad.zip", real);
        string url = rig.FileUrl("fixes/bad.zip");
        // The announced MD5 belongs to a zip with other contents than the one served, so the
        // download succeeds and the check afterwards fails.
        BackgroundResManager.AddTask(url, "evil()", RemoteRig.Md5(RemoteRig.Zip(("mainapp/words.txt", "expected"))));
        BackgroundResManager.Run();
        Assert.True(rig.Content.StepUntil(() => rig.Content.Game.LogContains("refused: its MD5")));
        // Two more seconds of play give a package that was wrongly kept the time to move on to a
        // later state.
        rig.Content.Game.StepSeconds(2);

        BackgroundResManager.BackgroundDownloadTask task = Assert.Single(Manager.tasks.tasks);
        // A refused package falls back to ToBeDownloaded and its file is removed, so a later try
        // fetches it afresh and does not reuse the bad bytes.
        Assert.Equal(TaskState.ToBeDownloaded, task.State);
        Assert.False(File.Exists(task.FileFullName));
        Launch();
        Assert.Empty(commands);
        Assert.False(File.Exists(rig.Persistent("AssetBundle/mainapp/words.txt")));

        // Without an announced MD5, or with a name that leaves its folder, nothing is queued at all.
        BackgroundResManager.AddTask(url, "evil()", string.Empty);
        BackgroundResManager.AddTask(rig.FileUrl("fixes/.."), "evil()", RemoteRig.Md5(real));
        // This one comes with a usable MD5, so it is the address that gets it refused.
        BackgroundResManager.AddTask("file:///tmp/fix.zip", "evil()", RemoteRig.Md5(real));
        Assert.Single(Manager.tasks.tasks);
        Assert.True(rig.Content.Game.LogContains("Hot-fix package refused (unsafe address or no MD5 announced): " + rig.FileUrl("fixes/..")));
    }

    [Fact]
    public void AnUndeliverablePackageIsAskedForAgainAfterGrowingPauses()
    {
        // Nothing is served under this name, so each request fails. The made-up MD5 has the right
        // length and lets the task into the queue.
        BackgroundResManager.AddTask(rig.FileUrl("fixes/missing.zip"), "x()", new string('A', 32));
        BackgroundResManager.BackgroundDownloadTask task = Manager.tasks[0];
        BackgroundResManager.Run();

        // Each failure sets the next try; the pause is read where it is set, whatever the network's delay.
        var pauses = new List<double>();
        double seen = task.RetryAt;
        for (int frame = 0; frame < 800; frame++)
        {
            // 800 frames of a quarter second make 200 s of game time, while the short sleep gives
            // the real network requests time to answer.
            rig.Content.Game.Step(1, 0.25f);
            Thread.Sleep(2);
            if (task.RetryAt != seen)
            {
                seen = task.RetryAt;
                // RetryAt is a time on the game clock, so the pause is what lies between it and
                // now. Rounding drops the small fraction that the clock has moved since it was
                // set.
                pauses.Add(Math.Round(seen - Engine.Timing.Time.ElapsedAsDouble));
            }
        }

        // 200 s of play: a request per failure, each pause twice the one before.
        Assert.InRange(pauses.Count, 3, 5);
        // Without network delay the failures fall at about 0, 10, 30, 70 and 150 s, which gives
        // five pauses; a sixth would come at 310 s. Slow answers can push the last ones past 200
        // s, hence the range above and the Take here.
        Assert.Equal(new[] { 10d, 20, 40, 80, 160 }.Take(pauses.Count), pauses);
        // As many requests as pauses means that nothing was asked for during a pause.
        Assert.Equal(pauses.Count, rig.Servers.Received(SummaryStandIn.DefaultName).Count);
        Assert.Equal(TaskState.ToBeDownloaded, task.State);
    }

    [Fact]
    public void ARestartBetweenDownloadAndUnzipResumesAtTheUnzip()
    {
        byte[] zip = RemoteRig.Zip(("mainapp/words.txt", "resumed"));
        rig.Summary.PutFile("fixes/r.zip", zip);
        BackgroundResManager.AddTask(rig.FileUrl("fixes/r.zip"), string.Empty, RemoteRig.Md5(zip));
        BackgroundResManager.BackgroundDownloadTask task = Manager.tasks[0];
        // Builds by hand what a stop after the download leaves behind: the package in its folder,
        // its MD5 and the state ToBeUncompressed. Save has to follow, because the relaunch takes
        // the list from disk.
        Directory.CreateDirectory(task.PackageFolder);
        File.WriteAllBytes(task.FileFullName, zip);
        task.md5 = RemoteRig.Md5(zip);
        task._state = TaskState.ToBeUncompressed;
        Manager.Save();

        rig.Relaunch();
        BackgroundResManager.Run();
        Assert.True(StepUntilAll(TaskState.ToBeCopied));
        // No request for a served file means that the package on disk was used and not downloaded
        // a second time.
        Assert.DoesNotContain(rig.Servers.Received(SummaryStandIn.DefaultName), r => r.Path.StartsWith("/files/", StringComparison.Ordinal));

        Launch();
        Assert.Equal("resumed", File.ReadAllText(rig.Persistent("AssetBundle/mainapp/words.txt")));
        Assert.Equal(TaskState.Finished, Manager.tasks[0].State);
    }

    /// <summary>
    /// The states are passed as numbers because the test writes them into the saved JSON. The first
    /// run of the command counts too: ToBeExecuted gives that one and a repeat, Executing gives
    /// that one alone.
    /// </summary>
    public static TheoryData<int, int> Kills => new()
    {
        // state the kill left on disk, times the command runs in all
        { (int)TaskState.ToBeExecuted, 2 },
        { (int)TaskState.Executing, 1 },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void AKillAfterTheMoveRunsTheCommandAtTheNextStartButAKillInsideItNeverRunsItAgain(int leftState, int runs)
    {
        Announce("fix.zip", "hang()", ("mainapp/words.txt", "new words"));
        Assert.True(StepUntilAll(TaskState.ToBeCopied));
        string? onDisk = null;
        rig.Relaunch();
        // Launch is not used here because this executor also copies the task list while the
        // command runs. "??=" keeps the first copy, so a later run cannot replace it.
        BackgroundResManager.SetLuaExecutor(command =>
        {
            commands.Add(command);
            onDisk ??= TaskFile;
        });
        rig.Run(BackgroundResManager.CheckTaskFinished());

        // The kill: the list as it was on disk while the command ran.
        Assert.Contains("\"_state\":6", onDisk, StringComparison.Ordinal);
        // Overwrites the list that the first run went on to save as finished, so the next start
        // sees the game as stopped halfway. For Executing the number is replaced by itself.
        File.WriteAllText(BackgroundResManager.TASK_INFO_FILE, onDisk!.Replace("\"_state\":6", "\"_state\":" + leftState, StringComparison.Ordinal));
        Launch();
        // Run, ten frames and one more launch are further chances for the command to run again, so
        // the count below covers later starts as well.
        BackgroundResManager.Run();
        rig.Content.Game.Step(10);
        Launch();

        Assert.Equal(runs, commands.Count);
        // One run in all means that the interrupted command is given up as Failed with a log
        // entry; two runs mean that the repeat ended normally and the entry is absent.
        Assert.Equal(runs == 1 ? TaskState.Failed : TaskState.Finished, Assert.Single(Manager.tasks.tasks).State);
        Assert.Equal(runs == 1, rig.Content.Game.LogContains("Hot-fix command of fix.zip did not finish (the game stopped while it ran) and will not run again"));
        // The files were moved before the command started, so they are in place whether or not the
        // command is given up.
        Assert.Equal("new words", File.ReadAllText(rig.Persistent("AssetBundle/mainapp/words.txt")));
    }
}
