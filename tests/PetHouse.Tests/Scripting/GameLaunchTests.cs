/*
 * Runs the launcher against a local summary and download rig and checks what Lua commands do in
 * the main and sub-game hosts. The hot-fix tests publish a zip and a summary that names it, wait
 * until the download is ready to be copied, relaunch, and let Launch copy the files and run the
 * command. The console tests launch first and then send commands to either host. Results are read
 * back from Lua globals, the log, the task list and the files on disk.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Logging;
using PetHouse.Content.Hotfix;
using PetHouse.DevTools;
using PetHouse.DevTools.Remote;
using PetHouse.Framework;
using PetHouse.Scripting;
using PetHouse.Tests.Content.Remote;
using Xunit;
using TaskState = PetHouse.Content.Hotfix.BackgroundResManager.BackgroundDownloadTask.TaskState;

namespace PetHouse.Tests.Scripting;

/// <summary>The Lua container launcher: hot-fix commands and console commands run in the main script host.</summary>
public sealed class GameLaunchTests : IDisposable
{
    private readonly RemoteRig rig = new();

    /// <summary>
    /// Log.Enabled is static and outlives the test, so it is set back to true here for whichever
    /// test runs next.
    /// </summary>
    public void Dispose()
    {
        Log.Enabled = true;
        rig.Dispose();
    }

    /// <summary>
    /// Both scripts are packed before the component is added, because the launcher needs them.
    /// CommonMain creates the results table that the hot-fix and console commands write to; without
    /// it their assignments would raise an error.
    /// </summary>
    private GameLaunch Launch()
    {
        ScriptRig.Packed("CommonMain", "results = {}");
        ScriptRig.Packed("GameMain", "GameMain = {} function GameMain.Start() end");
        rig.Settings.IsLogEnabled = true;
        GameLaunch launcher = new SceneObject("Launcher").AddComponent<GameLaunch>();
        Assert.True(rig.Content.StepUntil(() => launcher.IsLaunched), "the launcher did not finish");
        return launcher;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The listener is stopped before the
    /// return, so the port can be bound but is not reserved.
    /// </summary>
    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// In the second row os.execute raises an error before the assignment, so results.fix stays nil
    /// and tostring gives "nil".
    /// </summary>
    public static TheoryData<string, string> Commands => new()
    {
        // hot-fix command, what the main machine then says results.fix is
        { "results.fix = 42", "42" },
        { "os.execute('id') results.fix = 1", "nil" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void ADeployedHotFixPackageRunsItsCommandInTheMainHostAtLaunchAndAFailingOneDoesNotStopIt(string command, string expected)
    {
        byte[] zip = RemoteRig.Zip(("mainapp/fixed.txt", "fixed"));
        rig.Summary.PutFile("fixes/fix.zip", zip);
        // With three dollar signs, single and double braces are plain JSON and triple braces
        // insert a value. The command lands unescaped inside a JSON string, so it must hold no
        // double quotes or backslashes.
        rig.Summary.Body = $$$"""{"hotfixInfo":{"url":"{{{rig.FileUrl("fixes/fix.zip")}}}","luaCmd":"{{{command}}}","md5":"{{{RemoteRig.Md5(zip)}}}"}}""";
        rig.Run(PetHouse.Content.Remote.SummaryModel.Load("pethouse"));
        // The relaunch must wait for ToBeCopied, since the next launch is what copies the files
        // and runs the command.
        Assert.True(rig.Content.StepUntil(() => BackgroundResManager.Instance!.tasks.Count == 1 && BackgroundResManager.Instance.tasks[0].State == TaskState.ToBeCopied));
        rig.Relaunch();

        Launch();

        Assert.Equal(expected, ScriptRig.Eval("tostring(results.fix)"));
        // The files are copied in both rows, whether or not the command fails.
        Assert.Equal("fixed", File.ReadAllText(rig.Persistent("AssetBundle/mainapp/fixed.txt")));
        Assert.Equal(expected == "nil", rig.Content.Game.LogContains("Lumo exception : ", LogLevel.Error));
    }

    [Fact]
    public void AHotFixCommandStoppedAtTheScriptLimitsIsMarkedFailedAndNeverRunAgain()
    {
        byte[] zip = RemoteRig.Zip(("mainapp/fixed.txt", "fixed"));
        rig.Summary.PutFile("fixes/fix.zip", zip);
        // A plain error would be caught by pcall and the outer loop would start again, so this
        // command ends only if the limit gets past pcall.
        rig.Summary.Body = $$$"""{"hotfixInfo":{"url":"{{{rig.FileUrl("fixes/fix.zip")}}}","luaCmd":"while true do pcall(function() while true do end end) end","md5":"{{{RemoteRig.Md5(zip)}}}"}}""";
        rig.Run(PetHouse.Content.Remote.SummaryModel.Load("pethouse"));
        Assert.True(rig.Content.StepUntil(() => BackgroundResManager.Instance!.tasks.Count == 1 && BackgroundResManager.Instance.tasks[0].State == TaskState.ToBeCopied));
        rig.Relaunch();

        Launch();

        Assert.True(rig.Content.Game.LogContains("Hot-fix command of fix.zip was stopped and will not run again", LogLevel.Error));
        Assert.Equal(TaskState.Failed, BackgroundResManager.Instance!.tasks[0].State);
        Assert.Null(LumoManagerMain.Instance!.GetLuaEnv());
        Assert.Equal("fixed", File.ReadAllText(rig.Persistent("AssetBundle/mainapp/fixed.txt")));

        // The next launch, and the background run after a summary, leave the package alone.
        int stops = Stops();
        rig.Relaunch();
        Launch();
        BackgroundResManager.Run();
        rig.Content.Game.Step(10);

        Assert.Equal(TaskState.Failed, Assert.Single(BackgroundResManager.Instance!.tasks.tasks).State);
        Assert.Contains("\"_state\":5", File.ReadAllText(BackgroundResManager.TASK_INFO_FILE), StringComparison.Ordinal);
        // The first stop is still in the log, so an unchanged count is what shows that the command
        // did not run a second time.
        Assert.Equal(stops, Stops());
        Assert.Equal("main", ScriptRig.Main.DoString("results.v = 'main' return results.v", "test")[0]);
    }

    private int Stops() => rig.Content.Game.LogEntries.Count(e => e.Text.Contains(" was stopped", StringComparison.Ordinal));

    [Fact]
    public void AConsoleCommandPastTheScriptLimitsIsStoppedAndOnlyItsHostLosesItsMachine()
    {
        Launch();
        LumoManager.Instance!.Startup();
        LuaLimits.Current = new LuaLimits { InstructionsPerCall = 2_000_000 };
        // The restart comes after the limit is lowered, so that the new main machine runs under
        // it.
        LumoManagerMain.Instance!.Restart();

        // RunInMain answers "DONE" even when the command is stopped or the machine is gone, so the
        // log and GetLuaEnv have to show the outcome.
        Assert.Equal("DONE", GameLaunch.RunInMain("local n = 0 while true do n = n + 1 end"));

        Assert.True(rig.Content.Game.LogContains("Lumo exception : Lua script chunk:1 was stopped: it ran more than 2000000 instructions in one call", LogLevel.Error));
        Assert.Null(LumoManagerMain.Instance.GetLuaEnv());
        Assert.Equal("DONE", GameLaunch.RunInMain("x = 1"));
        Assert.Equal("DONE", GameLaunch.RunInSubGame("sub = 'still here'"));
        rig.Content.Game.Step(3);
        Assert.Equal("still here", LumoManager.Instance.GetLuaEnv()!.DoString("return sub", "test")[0]);
    }

    [Fact]
    public void TheConsoleSwitchGivesTheConsoleExecutorsThatRunLuaInEachHost()
    {
        Launch();
        LumoManager.Instance!.Startup();
        int port = ConsoleServer.DefaultPort;
        // The default port is static: a free one avoids a clash with another process, and the
        // finally block restores the old value.
        ConsoleServer.DefaultPort = FreePort();
        Assert.Null(ConsoleServer.CustomAction(Res.LUA_MAIN_ENTER_KEY));
        try
        {
            foreach (CommandPosEnum zone in DevToolsLauncher.ConsoleSequence)
            {
                // Each zone of the sequence is tapped at its anchor, with the press and the
                // release in separate frames.
                Vector2 at = RuntimeDebug.AnchorOf(zone, Screen.Width, Screen.Height)!.Value;
                Input.Feed.PointerDown(0, at);
                rig.Content.Game.Step();
                Input.Feed.PointerUp(0, at);
                rig.Content.Game.Step();
            }

            rig.Content.Game.Step();

            Assert.Equal("DONE", ConsoleServer.CustomAction(Res.LUA_MAIN_ENTER_KEY)!("results.console = 'main'"));
            Assert.Equal("DONE", ConsoleServer.CustomAction(Res.LUA_ENTER_KEY)!("sub = 'sub'"));
            Assert.Equal("main", ScriptRig.Eval("results.console"));
            Assert.Equal("sub", LumoManager.Instance.GetLuaEnv()!.DoString("return sub", "test")[0]);
            Assert.Equal(GameLaunch.LuaFilterKey, PetHouse.DevTools.Remote.Console.LUA_FILTER_KEY);
        }
        finally
        {
            ConsoleServer.Current?.Stop();
            ConsoleServer.DefaultPort = port;
        }
    }
}
