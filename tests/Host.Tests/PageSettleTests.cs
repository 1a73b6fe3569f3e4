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
        await using Browser browser = await Browser.OpenAsync("about:blank");
        await browser.Page.AddScriptTagAsync(new() { Path = Path.Combine(AppContext.BaseDirectory, "wwwroot", "settle.js") });
        int[] seen = await browser.Page.EvaluateAsync<int[]>($$"""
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
}
