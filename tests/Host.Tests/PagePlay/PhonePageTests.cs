using Engine.Testing;
using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The game on a phone-sized page, played by touch only.</summary>
public sealed class PhonePageTests
{
    [Fact]
    public async Task HeldSidewaysTheGameFillsThePhoneAndTheGatesCloseButtonTakesAFingerBesideIt()
    {
        await PagePlay.PlayOn("phone-landscape", Viewport.PhoneLandscape, new SaveSeed().Coins(5), async play =>
        {
            // The whole page is the game: no bars.
            float[] box = await play.Page.EvaluateAsync<float[]>("() => { const r = document.getElementById('screen').getBoundingClientRect(); return [r.left, r.top, r.width, r.height]; }");
            Assert.Equal([0f, 0f, 844f, 390f], box);

            Drawn parents = await play.WaitForStill("text:For parents");
            await play.TouchTap(parents.Centre);
            await play.WaitForStill("text:Parents only");

            // A finger just below the X, off its drawing, still closes the gate.
            Drawn x = await play.WaitForStill("text:X");
            Assert.True(x.W < 48f, $"the close button is drawn {x.W:0} CSS px wide: this test means a finger beside it");
            await play.TouchTap((x.Centre.X, x.Bottom + 6f));
            await play.WaitForGone("text:Parents only");
        });
    }

    [Fact]
    public async Task HeldSidewaysTheMachinesStartAndSchemeButtonsTakeAFingerBesideTheirPictures()
    {
        // The breeding machine given, its pets far either side of it.
        SaveSeed seed = new SaveSeed().Grown("cat", -8f).Grown("puppy", 8f).Set("GamesUnlocked", "1")
            .Set("MatchingMachine", "1").Set("MatchingMachineUnlocked", "1").Set("ToiletTimeout", "900");
        await PagePlay.PlayOn("phone-machine", Viewport.PhoneLandscape, seed, async play =>
        {
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            Drawn machine = await play.WaitForStill("Machine|");

            // Start (no pets in the pods: it only clicks), then the scheme, whose popup opens.
            foreach (string button in new[] { "PlayButton|", "HeartButton|" })
            {
                Drawn drawn = (await play.FindDrawn(button)).Single(d => d.Texture.Contains("80x50", StringComparison.Ordinal) && machine.Contains(d.Centre));
                Assert.True(drawn.H < 40f, $"{button} is drawn {drawn.H:0} CSS px high: this test means a finger beside it");

                // Below the picture and out towards the pod beside it, within a finger's 48 px around its middle.
                float outward = drawn.Centre.X < machine.Centre.X ? -20f : 20f;
                int clicks = (await play.Sounds()).Count(s => s.Op == "play" && s.Clip == "ButtonClick");
                await play.TouchTap((drawn.Centre.X + outward, drawn.Centre.Y + 20f));
                Deadline end = Deadline.In(TimeSpan.FromSeconds(10));
                while ((await play.Sounds()).Count(s => s.Op == "play" && s.Clip == "ButtonClick") <= clicks)
                {
                    Assert.False(end.Passed, $"a finger beside {drawn} did not press it");
                    await Task.Delay(100);
                }
            }
        });
    }

    [Fact]
    public async Task UprightThePageAsksToTurnThePhoneAndTurnedTheGameFillsIt()
    {
        await PagePlay.PlayOn("phone-portrait", Viewport.PhonePortrait, new SaveSeed().Coins(5), async play =>
        {
            ILocator turn = play.Page.Locator("#turn");
            await turn.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
            Assert.Contains("Turn your phone", await turn.TextContentAsync(), StringComparison.Ordinal);

            await play.Page.SetViewportSizeAsync(844, 390);
            await turn.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 5000 });

            // The game lays out for the turned screen: its Play button is whole on the page and takes the tap.
            Drawn playButton = await play.WaitForStill("PlayButton|");
            Assert.True(playButton.X >= 0f && playButton.Right <= 844f && playButton.Y >= 0f && playButton.Bottom <= 390f, $"Play is drawn at {playButton}");
            await play.TouchTap(playButton.Centre);
            await play.WaitForDrawn("cat-Egg");
        });
    }
}
