/*
 * Plays the sample sub-game as a visitor would, from the container's menu to the return to the
 * house. The steps share one shape: the browser clicks the centre of a named object, then the test
 * polls the engine until the effect shows. Play owns the host and the browser, and the test method
 * wraps it, so the logger is turned on again after both are disposed, whether the test passes or
 * fails.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Scripting;
using SceneData.SubGames;
using Xunit;

namespace Host.Tests;

/// <summary>The container on the page: a click on the sample sub-game fetches it from the host's content stand-in and plays it.</summary>
[Collection(InProcess.Name)]
public sealed class SubGamePageTests
{
    [Fact]
    public async Task TheSampleSubGameRunsOnThePageThroughTheContainerAndLeadsBackToTheHouse()
    {
        try
        {
            await Play();
        }
        finally
        {
            // The container's launcher turns the process-wide logger off, as the shipped settings ask.
            Engine.Logging.Log.Enabled = true;
        }
    }

    private static async Task Play()
    {
        await using HostRun run = await HostRun.StartAsync(serversPort: HostRun.FreePort(), scene: ContainerScene.Name);
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(ContainerScene.EntryName) is not null, TimeSpan.FromSeconds(30)), "the container menu did not appear");
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new Microsoft.Playwright.PageWaitForFunctionOptions { Timeout = 30000 });

        await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre(ContainerScene.EntryName)));

        // The message is built after the wait even when it succeeded, so it must cope with an
        // entry that is already gone.
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(TapGameScene.BalloonName) is not null, TimeSpan.FromSeconds(30)), "the sub-game did not open: " + await run.OnEngine(() => SceneObject.Find(ContainerScene.MenuName + "(Clone)")?.GetComponent<SubGameEntry>() is { } e ? e.CurrentStep + " " + e.LastDownload + " " + PetHouse.Content.Downloads.ContentServer.BaseUrl : "no entry"));
        for (int taps = 1; taps <= 3; taps++)
        {
            // The centre is read anew for each tap, and the next tap waits until the counter shows
            // this one, so no two taps run together.
            await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre(TapGameScene.BalloonName)));
            string expected = taps.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(await run.WaitOnEngine(() => SceneObject.Find(TapGameScene.CounterName)?.GetComponent<Text>()?.Value == expected, TimeSpan.FromSeconds(5)), "tap " + expected + " did not count");
        }

        await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre(TapGameScene.BackName)));

        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneManager.ActiveScene.Name == SceneData.House.HouseScene.Name, TimeSpan.FromSeconds(30)), "the house did not open");
        // Read once, without waiting: by the time the house is active, the sub-game's Lua machines
        // must already be closed.
        Assert.Equal(0, await run.OnEngine(() => LuaVm.LiveCount));
    }
}
