using Xunit;

namespace Host.Tests;

/// <summary>
/// When the page's resolution may step up again (settle.js), driven by a made-up clock in a blank
/// page: levels count down from full size (0); a step up waits 1 s, a failed size 4 s, doubling to
/// at most 16 s. Each case is a list of calls, up(level, ms, from), down(ms), back(ms) (a down that
/// tells the level to go back to) and highest(ms), and the levels the back and highest calls return.
/// </summary>
public sealed class PageSettleTests
{
    public static TheoryData<string, string, int[]> Cases => new()
    {
        // Up to level 2 from 3 failed 1.5 s later: back to 3, which stays open; level 2 comes back after 4 s, then 8 s after the next failure.
        {
            "a failed step up goes back and is held off for a hold that doubles",
            "up(2, 0, 3); back(1500); highest(1600); highest(5499); highest(5500); up(2, 5600); down(7000); highest(14999); highest(15000)",
            [3, 3, 3, 0, 3, 0]
        },
        // A step up that held 10 s ends the doubling: the next failure holds off for 4 s again.
        {
            "a step up that holds ends the doubling",
            "up(2, 0); down(1000); up(2, 5100); down(6000); highest(14000); up(2, 14100); highest(24100); up(1, 25000); down(26000); highest(29999); highest(30000)",
            [0, 0, 2, 0]
        },
        // A step down long after the last step up is the load changing, not that step failing: nothing to go back to.
        { "a step down long after a step up holds nothing off", "up(2, 0, 4); back(5000); highest(5001)", [-1, 0] },
        // However often it fails, the size is tried again at most 16 s later: the page gets back up once the machine has room.
        {
            "the hold stops growing and the size is tried again",
            "let t = 0; for (let i = 0; i < 8; i++) { up(1, t); down(t + 1000); t += 1000 + settle.hold(); } highest(t - 1); highest(t)",
            [2, 0]
        },
        // Up to level 2 that held below the failed level 1 does not end the doubling for level 1.
        {
            "a step up that holds below a failed size keeps the doubling",
            "up(1, 0); down(1000); up(2, 1500); highest(11500); up(1, 12000); down(13000); highest(20999); highest(21000)",
            [0, 2, 0]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AStepUpThatDidNotHoldIsTriedAgainAfterAHoldThatDoubles(string why, string calls, int[] expected)
    {
        int[] seen = await InBlankPage<int[]>($$"""
            () => {
              const settle = window.PageSettle({ holdMs: 1000, failedMs: 4000, maxMs: 16000 }), seen = [];
              const up = (level, ms, from = level + 1) => settle.up(level, ms, from), down = ms => settle.down(ms);
              const back = ms => seen.push(settle.down(ms)), highest = ms => seen.push(settle.highest(ms));
              {{calls}};
              return seen;
            }
            """);
        Assert.True(expected.SequenceEqual(seen), $"{why}: highest gave [{string.Join(", ", seen)}], not [{string.Join(", ", expected)}]");
    }

    /// <summary>
    /// Whether the frames go to the columns or stay on this thread (settle.js), driven by made-up frame
    /// times and clock: frames(seconds, alone, slowest, all) feeds measured frames costing alone on
    /// this thread (one every 67 ms) or, in columns, slowest (the slowest column and the copy in) and
    /// all (every column's time together; one every 17 ms); resize(w, h) is a change of the canvas's
    /// size. Each case lists the switches with the second they came at. Columns are tried past 10 ms,
    /// lost past 0.75 of what this thread took, and given up under 6 ms together; a path stays 3 s, a
    /// try that ended in under 20 s holds the next off 4 s, doubling.
    /// </summary>
    public static TheoryData<string, string, string[]> ColumnCases => new()
    {
        { "columns that win are kept", "resize(3840, 2160); frames(30, 20, 8, 24)", ["columns 1.5"] },
        // Each loss holds the next try at that size off twice as long: 4, 8, 16, 32 s.
        {
            "columns that do not win are tried again ever later",
            "resize(3840, 2160); frames(60, 20, 18, 40)",
            ["columns 1.5", "here 1.9", "columns 5.9", "here 6.3", "columns 14.3", "here 14.7", "columns 30.7", "here 31.1"]
        },
        // Frames just too long here and just short enough for this thread in columns: the paths
        // switch at most once in 3 s, and each short try holds the next one off longer.
        {
            "frames on the edge of both paths do not bounce between them",
            "resize(3840, 2160); frames(40, 11, 2, 5)",
            ["columns 1.5", "here 4.5", "columns 8.5", "here 11.5", "columns 19.6", "here 22.6", "columns 38.6"]
        },
        // A change of resolution drops the columns; the size's hold outlives its coming back.
        {
            "a size's hold is kept across changes of resolution",
            "resize(3200, 1800); frames(7, 20, 18, 40); resize(3840, 2160); frames(4, 20, 8, 24); resize(3200, 1800); frames(6, 20, 18, 40)",
            ["columns 1.5", "here 1.9", "columns 5.9", "here 6.3", "columns 9.3", "columns 14.3", "here 14.7"]
        },
        // Columns that lost at 4K lose at fewer pixels too: the smaller size waits out 4K's hold, the bigger one does not.
        {
            "a size's hold keeps the smaller sizes off, not the bigger",
            "resize(2688, 1512); frames(3, 20, 18, 40); resize(1920, 1080); frames(2.5, 20, 18, 40); resize(3840, 2160); frames(3, 20, 8, 24)",
            ["columns 1.5", "here 1.9", "columns 7.0"]
        },
        // A try that held 20 s and was given up since the work fits here ends the doubling: the next
        // loss holds off for 4 s again, not 16.
        {
            "a try that held ends the doubling",
            "resize(3840, 2160); frames(7, 20, 18, 40); frames(40, 20, 8, 24); frames(10, 5, 2, 5); frames(10, 20, 18, 40)",
            ["columns 1.5", "here 1.9", "columns 5.9", "here 6.3", "columns 14.3", "here 47.5", "columns 57.3", "here 57.7", "columns 61.7", "here 62.1"]
        },
    };

    [Theory]
    [MemberData(nameof(ColumnCases))]
    public async Task TheColumnsSettleOnOnePath(string why, string calls, string[] expected)
    {
        string[] seen = await InBlankPage<string[]>($$"""
            () => {
              const choice = window.PageColumnChoice({ failedMs: 4000 }), seen = [];
              let t = 0;
              const frames = (seconds, alone, slowest, all) => {
                for (const end = t + seconds * 1000; t < end;) {
                  const changed = choice.split() ? choice.measure(1, slowest, all, t) : choice.measure(alone, alone, alone, t);
                  if (changed) seen.push((choice.split() ? 'columns ' : 'here ') + (t / 1000).toFixed(1));
                  t += choice.split() ? 17 : 67;
                }
              };
              const resize = (w, h) => choice.resized(w, h);
              {{calls}};
              return seen;
            }
            """);
        Assert.True(expected.SequenceEqual(seen), $"{why}: the switches were [{string.Join(", ", seen)}], not [{string.Join(", ", expected)}]");
    }

    private static async Task<T> InBlankPage<T>(string script)
    {
        await using Browser browser = await Browser.OpenAsync("about:blank");
        await browser.Page.AddScriptTagAsync(new() { Path = Path.Combine(AppContext.BaseDirectory, "wwwroot", "settle.js") });
        return await browser.Page.EvaluateAsync<T>(script);
    }
}
