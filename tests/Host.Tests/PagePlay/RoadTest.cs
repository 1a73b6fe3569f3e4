using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>A new player's first minutes, through the page only.</summary>
public sealed class RoadTest
{
    [Fact]
    public async Task FirstLaunchTheFreeEggHatchesIsFedGrowsUpAndItsCoinGiftPaysIntoTheCounter()
    {
        await PagePlay.Play("road-first-launch", null, async play =>
        {
            // A first launch asks a grown-up first; its close button lets the child on.
            await play.TapDrawn("text:X");
            await play.WaitForGone("text:Parents only");
            await play.TapDrawn("PlayButton|");

            // The free egg needs no waiting: a few taps crack it open.
            Drawn egg = await play.WaitForDrawn("cat-Egg"); // it wobbles: its middle is hit all the same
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

            // Once it asks for milk, the bottle is offered; the milk dragged onto it feeds it.
            await play.WaitForDrawn("BabyEat|");
            Drawn bottle = await play.WaitForStill("MilkBottle|");
            await play.MouseDrag(bottle.Centre, (await play.WaitForStill("cat-Newborn")).Centre, 30);
            await play.WaitForDrawn("Happy|");
            Assert.Contains("BabyEating", (await play.Sounds()).Select(s => s.Clip));

            // The first newborn needs one meal: it then asks to grow up, and a click on it does.
            await play.WaitForDrawn("Growup|", TimeSpan.FromSeconds(40));
            await play.Click((await play.WaitForStill("cat-Newborn")).Centre);
            Drawn adult = await play.WaitForDrawn("cat-Adult");
            Assert.True(adult.H > newborn.H, $"the adult {adult} is no bigger than the newborn {newborn}");
            await play.WaitForDrawn("GamesButton|");

            // The first grown pet leaves a coin gift: opened, it scatters coins that each pay one.
            await play.TapDrawn("GiftCoins|");
            await play.WaitForGone("GiftCoins|");
            await play.WaitForDrawn("Coin|");
            for (int i = 0; i < 40 && (await play.FindDrawn("Coin|")).Count > 0; i++)
            {
                await Task.Delay(400); // let them land before aiming
                IReadOnlyList<Drawn> coins = await play.FindDrawn("Coin|");
                if (coins.Count > 0)
                {
                    await play.Click(coins[0].Centre);
                }
            }

            await play.WaitForDrawn("text:5");
            Assert.Contains("CoinPickUp", (await play.Sounds()).Select(s => s.Clip));

            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.Equal("3", save["cat"]);
            Assert.Equal("5", save["Coins"]);
            Assert.Equal("1", save["GamesUnlocked"]);
            Assert.Equal("1", save["FirstGiftCoins"]);
        });
    }
}
