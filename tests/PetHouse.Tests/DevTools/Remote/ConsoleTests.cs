/*
 * Exercises the remote console without a server: lines go in through RunLine, Log and Capture, and
 * results come back through OutputLines, PreviousCommand and the log files. Each test creates its
 * own console, writing to a temporary folder that Dispose deletes. The current mode and the Lua
 * hooks are static, though, so they outlive a console and have to be reset, and the collection at
 * the end keeps tests that share them from running side by side.
 */
using System.Text;
using Engine.Logging;
using PetHouse.DevTools.Remote;
using Xunit;
using DevConsole = PetHouse.DevTools.Remote.Console;

namespace PetHouse.Tests.DevTools.Remote;

/// <summary>The remote console's command table, completion, history, log capture and its files, on a console of its own.</summary>
[Collection(ConsoleStateCollection.Name)]
public sealed class ConsoleTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("console-tests").FullName;

    public void Dispose()
    {
        // A test that fails in tail or Lua mode would otherwise leave the next test's lines to be
        // read in that mode.
        DevConsole.CurrentState = DevConsole.STATE_NONE;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// "he" fits only help and gains a trailing space for arguments. "loge" and "help" are already
    /// complete and stay as typed, "lo" fits several commands, and "zz" fits none, so these come
    /// back unchanged too.
    /// </summary>
    [Theory]
    [InlineData("he", "help ")]
    [InlineData("loge", "loge")]
    [InlineData("lo", "lo")]
    [InlineData("zz", "zz")]
    [InlineData("help", "help")]
    public void APrefixCompletesToTheOneCommandItNamesAndListsTheCommandsWhenSeveralFit(string typed, string completed)
    {
        DevConsole console = DevConsole.Create(folder, DateTime.Now);
        Assert.Equal(completed, console.Complete(typed));
        if (typed == "lo")
        {
            // The typed text is echoed first, then the candidates follow, one to a line.
            Assert.Equal(["> lo", "log", "loga", "loge", "logw"], console.OutputLines().Select(Text).ToArray());
        }
    }

    [Fact]
    public void CommandsRunThroughTheTableUnknownWordsSayNotFoundAndTheHistoryKeepsTheNewestFifty()
    {
        DevConsole console = DevConsole.Create(folder, DateTime.Now);
        var seen = new List<string[]>();
        // The command name has two words, so the arguments start after both, and quotes keep
        // "hello there" together as one argument.
        console.RegisterCommand("pet say", "test", args => seen.Add(args), false);
        console.RunLine("pet say \"hello there\" now");
        Assert.Equal(["hello there", "now"], seen.Single());

        console.RunLine("nothing here");
        Assert.Equal("command not found", Text(console.OutputLines()[^1]));
        // An empty command name is refused with an exception instead of being added to the table.
        Assert.Throws<ArgumentException>(() => console.RegisterCommand(string.Empty, "x", _ => { }, false));

        // Together with the two lines above, 62 lines are run; the newest fifty are "clear 59" at
        // index 0 down to "clear 10" at index 49, and index 50 gives null.
        for (int i = 0; i < 60; i++)
        {
            console.RunLine("clear " + i);
        }

        Assert.Equal("clear 59", console.PreviousCommand(0));
        Assert.Equal("clear 10", console.PreviousCommand(49));
        Assert.Null(console.PreviousCommand(50));
    }

    [Fact]
    public void TheOutputKeepsThreeHundredLinesAndLogMinusFTailsTheLogUntilExit()
    {
        DevConsole console = DevConsole.Create(folder, DateTime.Now);
        for (int i = 0; i < 301; i++)
        {
            console.Log("line " + i);
        }

        Assert.Equal(300, console.OutputLines().Count);
        Assert.Equal("line 1", Text(console.OutputLines()[0]));

        console.RunLine("clear");
        console.RunLine("log -f");
        Assert.Equal(DevConsole.STATE_TAIL, DevConsole.CurrentState);
        // In tail mode a captured entry reaches the output without another command being run.
        console.Capture("tailed line", "at somewhere", LogLevel.Info);
        Assert.Contains(console.OutputLines(), l => l.Contains("tailed line", StringComparison.Ordinal));
        console.RunLine("exit");
        Assert.Equal(DevConsole.STATE_NONE, DevConsole.CurrentState);
        Assert.EndsWith(">>>>>>> LOG EXIT <<<<<<<", console.OutputLines()[^1], StringComparison.Ordinal);

        // A count above 300 is answered with a notice about the limit.
        console.RunLine("log 500");
        Assert.Contains(console.OutputLines(), l => l.EndsWith("Only support 300 lines log, wanna more please download log", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLogGoesToFourFilesNamedByTheRunsStartAndEachListKeepsThreeHundredEntries()
    {
        // A fixed start makes the file name predictable: 13:45:10 ends up as "13_45_10" before the
        // "_all" suffix.
        var start = new DateTime(2024, 5, 1, 13, 45, 10, DateTimeKind.Utc);
        DevConsole console = DevConsole.Create(folder, start);
        Assert.Equal(Path.Combine(folder, "Engyn_2024_05_01_13_45_10_all.log"), console._logAllFilePath);
        console.Capture("an info", "trace", LogLevel.Info);
        console.Capture("a warning", "trace", LogLevel.Warning);
        console.Capture("an assert", "trace", LogLevel.Assert);
        console.Capture("an exception", "trace", LogLevel.Exception);

        string all = File.ReadAllText(console._logAllFilePath, Encoding.UTF8);
        Assert.All(new[] { "an info", "a warning", "an assert", "an exception" }, t => Assert.Contains(t, all, StringComparison.Ordinal));
        // Asserts and exceptions both land in the error file, where the level becomes the class of
        // the span; warnings stay out of it and have their own file.
        Assert.Contains("<span class='Exception'>an exception", File.ReadAllText(console._logErrorFilePath), StringComparison.Ordinal);
        Assert.Contains("an assert", File.ReadAllText(console._logErrorFilePath), StringComparison.Ordinal);
        Assert.DoesNotContain("a warning", File.ReadAllText(console._logErrorFilePath), StringComparison.Ordinal);
        Assert.Contains("a warning", File.ReadAllText(console._logWarningFilePath), StringComparison.Ordinal);
        // The plain file holds the text without markup, and its first character is a line break.
        Assert.Equal("\n", File.ReadAllText(console._logFilePath)[..1]);
        Assert.DoesNotContain("<span", File.ReadAllText(console._logFilePath), StringComparison.Ordinal);

        // A later run writes a new set of files; the lists drop their oldest entries past 300.
        DevConsole next = DevConsole.Create(folder, start.AddMinutes(1));
        Assert.NotEqual(console._logAllFilePath, next._logAllFilePath);
        // Ten entries more than the list holds, so the console shows entries 10 to 309 while the
        // file on disk keeps all 310.
        for (int i = 0; i < 310; i++)
        {
            next.Capture("entry " + i, "trace", LogLevel.Warning);
        }

        next.RunLine("logw");
        List<string> shown = next.OutputLines().Where(l => l.Contains("entry ", StringComparison.Ordinal)).ToList();
        Assert.Equal(300, shown.Count);
        // The line break in the expected text tells "entry 10" from "entry 100".
        Assert.Contains("entry 10\n", shown[0], StringComparison.Ordinal);
        // Splitting yields one piece more than there are entries, hence the minus one.
        Assert.Equal(310, File.ReadAllText(next._logWarningFilePath).Split("entry ").Length - 1);
    }

    [Fact]
    public void LuaModesNeedBothExecutorsRunThePreludeThenEachLineAsAChunkUntilExit()
    {
        DevConsole console = DevConsole.Create(folder, DateTime.Now);
        console.RunLine("lua");
        Assert.Equal("Lua callback not registered", Text(console.OutputLines()[^1]));

        var sub = new List<string>();
        var main = new List<string>();
        // The first executor serves luam and the second serves lua; separate lists show which of
        // them received a chunk.
        ConsoleServer.AddLuaStartAction(chunk => { main.Add(chunk); return string.Empty; }, chunk => { sub.Add(chunk); return string.Empty; }, "LUA:");
        try
        {
            console.RunLine("lua");
            Assert.Equal(DevConsole.STATE_LUA, DevConsole.CurrentState);
            // Entering the mode sends the prelude before anything is typed, so it is the only
            // chunk so far.
            Assert.Equal(Res.LUA_GLOBAL, sub.Single());
            console.RunLine("print(1)");
            Assert.Equal("print(1)", sub[^1]);
            console.RunLine("exit");
            Assert.Equal(DevConsole.STATE_NONE, DevConsole.CurrentState);
            Assert.Equal(">>>>> exit lua <<<<<", Text(console.OutputLines()[^1]));

            console.RunLine("luam");
            console.RunLine("lua x = 2");
            // In luam mode the leading "lua" is stripped and the rest goes to the main executor;
            // the other list still holds just the prelude and "print(1)".
            Assert.Equal("x = 2", main[^1]);
            Assert.Equal(2, sub.Count);
        }
        finally
        {
            // Both values are static, so they are put back even when an assertion fails.
            DevConsole.CurrentState = DevConsole.STATE_NONE;
            DevConsole.LUA_FILTER_KEY = string.Empty;
        }
    }

    // An output line without its time stamp.
    private static string Text(string line) => line[(line.IndexOf(" : ", StringComparison.Ordinal) + 3)..];
}

/// <summary>
/// Classes in this collection share the console's static state and the single server instance, so
/// they run one after another and not beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleStateCollection
{
    public const string Name = "remote console state";
}
