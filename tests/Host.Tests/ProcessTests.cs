/*
 * Launches the host as a separate process and judges it from outside, by its output lines, exit
 * code, save file and what a browser page shows. The tests that open a page first wait for the
 * line saying the game is running, then for a few frames, and only then send a signal. The
 * remaining test runs headless for a set time and looks at the files left behind. WriteSave and
 * ReadSave go through the game's own save format, so progress can be seeded before the start and
 * compared after the exit.
 */
using Microsoft.Playwright;
using Quoxabee;
using Xunit;

namespace Host.Tests;

/// <summary>The host started as a person starts it: stopped by a signal, and from a folder other than the repository.</summary>
[Collection(InProcess.Name)]
public sealed class ProcessTests : IDisposable
{
    private const int SIGINT = 2;
    private const int SIGTERM = 15;
    /// <summary>
    /// Unlike the other two, this signal cannot be caught by a process, so the host gets no chance
    /// to save or to tell the page.
    /// </summary>
    private const int SIGKILL = 9;

    /// <summary>
    /// xUnit creates a new instance for each test case, so both signal cases get a folder, and thus
    /// a save, of their own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pethouse-process-" + Guid.NewGuid().ToString("N"));

    public ProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // An IOException during cleanup is swallowed so that a leftover folder does not fail a
        // test that has otherwise passed.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    public async Task ASignalWithAPageOpenEndsTheHostSavedAndSaidInOneLine(int signal)
    {
        string data = Path.Combine(folder, "data");
        // Seeded before the start so the host loads it: session_num 4 has to come back as 5, while
        // Coins stays at 77.
        WriteSave(data, ("Coins", "77"), ("session_num", "4"));

        using HostProcess host = HostProcess.Start(folder, ["--data", data]);
        Assert.True(await host.WaitForLine("Pet House is running", TimeSpan.FromSeconds(30)), string.Join('\n', host.Output));
        await using Browser browser = await Browser.OpenAsync(host.Address);
        // A page without a frame counter reads as 0, so this holds until it has counted three
        // frames and is really showing the game.
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 3", null, new PageWaitForFunctionOptions { Timeout = 20000 });

        // (How soon it ends is the machine's pace, not the host's behaviour: the wait is only a bound on a hang.)
        host.Signal(signal);
        Assert.True(await host.WaitForExit(TimeSpan.FromSeconds(60)), "the host was still running 60 s after the signal");
        Assert.Equal(0, host.ExitCode);

        // One line says it has quit and where the progress is; the save is this run's (its session counted).
        Assert.Single(host.Output, line => line.StartsWith("Pet House has quit", StringComparison.Ordinal));
        // On a collection this compares whole elements, so the line must match exactly, data
        // folder included.
        Assert.Contains($"Pet House has quit; the progress is saved in {data}", host.Output);
        // Read only after the process has exited, when it can no longer be writing the file.
        Dictionary<string, string?> saved = ReadSave(data);
        Assert.Equal("77", saved["Coins"]);
        Assert.Equal("5", saved["session_num"]);

        // The open page is told the game has ended rather than freezing on its last frame.
        await browser.Page.Locator("#ended").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 30000 });
    }

    [Fact]
    public async Task APageWhoseHostIsKilledSaysTheGameIsNotRunning()
    {
        using HostProcess host = HostProcess.Start(folder, ["--data", Path.Combine(folder, "data")]);
        Assert.True(await host.WaitForLine("Pet House is running", TimeSpan.FromSeconds(30)), string.Join('\n', host.Output));
        await using Browser browser = await Browser.OpenAsync(host.Address);
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 3", null, new PageWaitForFunctionOptions { Timeout = 20000 });

        // Killed, the host sends no end: the page's retry finds nobody and says so instead of retrying unseen.
        host.Signal(SIGKILL);
        Assert.True(await host.WaitForExit(TimeSpan.FromSeconds(60)), "the host was still running 60 s after it was killed");
        await browser.Page.Locator("#ended").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 30000 });
        Assert.Contains("not running", await browser.Page.Locator("#ended-message").TextContentAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task StartedFromAnotherFolderTheHostWritesInTheUsersDataFolderAndNothingWhereItStarted()
    {
        string start = Path.Combine(folder, "somewhere");
        string home = Path.Combine(folder, "home");
        Directory.CreateDirectory(start);
        // No --data is passed, so the host must find its data folder from the environment; both
        // variables point into the test's folder to keep the run out of the real user's data.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(home, "share"), ["HOME"] = home };

        using HostProcess host = HostProcess.Start(start, ["--headless", "--seconds", "2"], environment);
        // No signal is sent here: the host ends by itself after the two seconds it was given.
        Assert.True(await host.WaitForExit(TimeSpan.FromSeconds(60)), string.Join('\n', host.Output));
        Assert.Equal(0, host.ExitCode);

        string data = Path.Combine(home, "share", "PetHouse");
        Assert.True(File.Exists(Path.Combine(data, "persistent", SavedData.SAVED_DATA_FILE)), string.Join('\n', host.Output));
        Assert.Empty(Directory.EnumerateFileSystemEntries(start));
        Assert.Contains($"Pet House has quit; the progress is saved in {data}", host.Output);
    }

    private static void WriteSave(string data, params (string Key, string Value)[] pairs)
    {
        string persistent = Path.Combine(data, "persistent");
        Directory.CreateDirectory(persistent);
        string text = SavedDataFormat.Write(pairs.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)));
        File.WriteAllBytes(Path.Combine(persistent, SavedData.SAVED_DATA_FILE), SavedDataFormat.Encode(text));
    }

    private static Dictionary<string, string?> ReadSave(string data)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(data, "persistent", SavedData.SAVED_DATA_FILE));
        // A save that does not parse fails the test with the parser's own error as the message.
        Assert.True(SavedDataFormat.TryParse(bytes, out SavedDataParserPairs record, out string error), error);
        // Entries without a key are dropped because a dictionary cannot hold a null key; a
        // duplicate key would throw and fail the test.
        return record.pairs!.Where(p => p.k is not null).ToDictionary(p => p.k!, p => p.v);
    }
}
