/*
 * Drives the remote console from switch to shutdown: five clicks on the game's page start a second
 * server, and a second browser page at that server's address is then typed into. State on the
 * engine's side is read and changed through the run's engine calls, while the console page is
 * checked by polling its DOM, since each answer arrives some time after the key press. The console
 * server is reached through static members, so its port is set before the host starts and the
 * server is stopped at the end, whatever the outcome.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Microsoft.Playwright;
using PetHouse.DevTools.Remote;
using Xunit;

namespace Host.Tests;

/// <summary>The remote console's page in Chromium on this machine, after the hidden sequence was clicked on the page of the container launch, which makes the switch.</summary>
[Collection(InProcess.Name)]
public sealed class ConsolePageTests
{
    // Bottom, top left, bottom, top right, left, near each zone's anchor (screen pixels from the bottom left).
    private static readonly Vector2[] SwitchClicks = [new(640f, 30f), new(30f, 690f), new(640f, 30f), new(1250f, 690f), new(30f, 360f)];

    [Fact]
    public async Task TheConsolePageRunsATypedCommandCompletesWithTabAndWalksTheHistory()
    {
        ConsoleServer.DefaultPort = FreePort();
        await using HostRun run = await HostRun.StartAsync(serversPort: HostRun.FreePort(), scene: SceneData.SubGames.ContainerScene.Name);
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        Assert.True(await run.WaitOnEngine(() => Engine.Core.SceneObject.Find(PetHouse.DevTools.DevToolsLauncher.ConsoleSwitchName) is not null, TimeSpan.FromSeconds(30)), "the container launch made no console switch");
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 30000 });
        // ClickScreen turns each point over to the page's top-left origin, so (30, 690) is clicked
        // at y = 720 - 690 = 30. The order of the array is the order of the sequence.
        foreach (Vector2 at in SwitchClicks)
        {
            await browser.ClickScreen(at);
            await Task.Delay(150);
        }

        Assert.True(await run.WaitOnEngine(() => ConsoleServer.IsListening, TimeSpan.FromSeconds(10)), "the clicked sequence did not start the console");
        string address = await run.OnEngine(() => ConsoleServer.Current!.PageAddress);

        try
        {
            await using Browser console = await Browser.OpenAsync(address);
            IPage page = console.Page;
            Assert.Equal("Console Server", await page.TitleAsync());
            ILocator input = page.Locator("#input");
            await input.FillAsync("he");
            await input.PressAsync("Tab");
            // Completion leaves a space after the word, so "he" becomes "help " and the comparison
            // includes it. Waiting here keeps Enter from submitting the unfinished word.
            await page.WaitForFunctionAsync("() => document.getElementById('input').value === 'help '", null, new PageWaitForFunctionOptions { Timeout = 10000 });
            await input.PressAsync("Enter");
            await page.WaitForFunctionAsync("() => document.getElementById('output').textContent.includes('Commands:')", null, new PageWaitForFunctionOptions { Timeout = 10000 });
            Assert.Equal(1, await page.Locator("#output .Help").CountAsync());

            await input.PressAsync("ArrowUp");
            // History gives back the line exactly as it was submitted, trailing space included.
            await page.WaitForFunctionAsync("() => document.getElementById('input').value === 'help '", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        }
        finally
        {
            // The console page is declared inside the try, so it has closed before the server
            // stops here.
            await run.OnEngine(() =>
            {
                ConsoleServer.Current?.Stop();
                return true;
            });
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port, which can be read only once the
    /// listener has started; stopping it frees the port for the console.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
