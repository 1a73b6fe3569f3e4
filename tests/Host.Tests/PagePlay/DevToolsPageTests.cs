using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The developer tools in the shipped game, through the page only: the hidden switch, the in-game console, the test stage.</summary>
public sealed class DevToolsPageTests
{
    // The developer switch's zones (bottom, top left, bottom, top right, left), in page pixels from the top left.
    private static readonly (float X, float Y)[] SwitchClicks = [(640f, 690f), (30f, 30f), (640f, 690f), (1250f, 30f), (30f, 360f)];

    [Fact]
    public async Task TheSwitchOpensTheConsoleWhoseButtonLeadsToTheStageWherePetsCombineTheCrateDragsAndEffectsLand()
    {
        await PagePlay.Play("dev-test-stage", new SaveSeed().Grown("cat", 0f), async play =>
        {
            // The container launch makes the hidden switch; the switch starts the remote console, whose
            // page (with its token) the developer reads off the log and asks for the in-game console.
            await play.WaitForDrawn("PlayButton|");
            foreach ((float X, float Y) at in SwitchClicks)
            {
                await play.Click(at);
                await play.WaitForFrames(12);
            }

            string address = await ConsolePageAddress(play);
            await using (Browser console = await Browser.OpenAsync(address))
            {
                await console.Page.Locator("#input").FillAsync("daddy");
                await console.Page.Locator("#input").PressAsync("Enter");
                await console.Page.WaitForFunctionAsync("() => document.getElementById('output').textContent.length > 0", null, new PageWaitForFunctionOptions { Timeout = 10000 });
            }

            await play.TapDrawn("text:Developer test stage");
            await play.WaitForDrawn("text:Next base");

            // Two skins on, the base label names the second; the combined pet changes with them.
            await play.TapDrawn("text:Next base");
            await play.WaitForDrawn("text:Base Animal: bunny");
            await play.TapDrawn("text:Next base");
            await play.WaitForDrawn("text:Base Animal: cat");
            // The combined pet stands between the second preview pet and the animation pet: a bear until combined.
            static bool Middle(Drawn part) => part.Centre.X > 480f && part.Centre.X < 660f;
            Assert.Contains(await play.FindDrawn("bear-"), Middle);
            await play.TapDrawn("text:Combine");
            Assert.True(await Eventually(async () => (await play.FindDrawn("cat-")).Any(Middle) && !(await play.FindDrawn("bear-")).Any(Middle)), "the combined pet did not take the base pet's skin: " + await play.DrawnNames());
            await play.TapDrawn("text:Reset");
            Assert.True(await Eventually(async () => (await play.FindDrawn("bear-")).Any(Middle)), "reset did not bring the bear back");

            // The crate follows the pointer that holds it.
            Drawn crate = await play.WaitForStill("DragCrate");
            (float X, float Y) to = (crate.Centre.X - 300f, crate.Centre.Y);
            await play.MouseDrag(crate.Centre, to, steps: 30);
            Drawn moved = await play.WaitForDrawn("DragCrate", where: d => d.Right < crate.X - 100f);
            Assert.True(moved.Right < crate.X, $"the crate {moved} did not follow from {crate}");

            // A click on the floor puts the chosen effect there; the arrow key chooses the next one.
            (float X, float Y) floor = (640f, 600f);
            // (The press that picked the crate up put one on the crate too.)
            await play.Click(floor);
            Assert.True(await Eventually(async () => (await play.FindDrawn("FxSpinner")).Any(d => MathF.Abs(d.Centre.X - floor.X) < 40f)), "no effect where the floor was clicked: " + await play.DrawnNames());
            await play.Page.Keyboard.PressAsync("ArrowRight");
            await play.WaitForFrames(12);
            await play.Click((500f, 600f));
            Assert.True(await Eventually(async () => (await play.FindDrawn("FxRiser")).Any(d => MathF.Abs(d.Centre.X - 500f) < 40f)), "the arrow key did not choose the next effect: " + await play.DrawnNames());

            // The house button leads back to the pets.
            await play.TapDrawn("text:House");
            await play.WaitForDrawn("cat-Adult", TimeSpan.FromSeconds(20));
        }, "--scene", "Container");
    }

    private static async Task<string> ConsolePageAddress(PagePlay play)
    {
        const string Mark = "Console page: ";
        for (int i = 0; i < 100; i++)
        {
            if (play.HostOutput.LastOrDefault(line => line.Contains(Mark, StringComparison.Ordinal)) is { } line)
            {
                return line[(line.IndexOf(Mark, StringComparison.Ordinal) + Mark.Length)..].Trim();
            }

            await Task.Delay(100);
        }

        throw new Xunit.Sdk.XunitException("the switch started no console:\n" + string.Join('\n', play.HostOutput));
    }

    private static async Task<bool> Eventually(Func<Task<bool>> condition)
    {
        for (int i = 0; i < 50; i++)
        {
            if (await condition())
            {
                return true;
            }

            await Task.Delay(100);
        }

        return false;
    }
}
