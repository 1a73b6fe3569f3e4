using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>A new player's first minutes, through the page only.</summary>
public sealed class RoadTest
{
    [Fact]
    public async Task FirstLaunchPlayTheFreeEggHatchesIntoAPetThatIsSaved()
    {
        await PagePlay.Play("road-first-launch", null, async play =>
        {
            // A first launch opens on the title menu with Play free to tap: no grown-up's question first.
            await play.WaitForStill("PlayButton|");
            await Task.Delay(1500);
            Assert.Empty(await play.FindDrawn("text:Parents only"));
            await play.TapDrawn("PlayButton|");

            // The free egg needs no waiting: a few taps crack it open.
            // The egg grows in as it appears, then wobbles: its middle is hit all the same.
            Drawn egg = await play.WaitForDrawn("cat-Egg", where: e => e.H > 60f);
            for (int i = 0; i < 20 && (await play.FindDrawn("cat-Egg")).Count > 0; i++)
            {
                await play.Click(egg.Centre);
                await Task.Delay(700);
            }

            // The newborn comes out where the egg was, with the crack and hatch sounds.
            Drawn newborn = await play.WaitForDrawn("cat-Newborn");
            Assert.True(egg.Contains(newborn.Centre), $"the newborn {newborn} is not where the egg {egg} was");
            IReadOnlyList<string> clips = (await play.Sounds()).Where(s => s.Op == "play").Select(s => s.Clip).ToList();
            Assert.Contains("EggCrack", clips);
            Assert.Contains("EggHatch", clips);

            // Quitting by the back key keeps the newborn: the next launch starts with it.
            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.Equal("1", save["cat"]);
            Assert.Equal("Newborn", save["babyType0"]);
        });
    }
}
