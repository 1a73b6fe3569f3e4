using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>What a child hears in the house beyond the first egg, from the page's sound log.</summary>
public sealed class HouseSoundsTests
{
    [Fact]
    public async Task APetCarriedAndDroppedAndTheShopOpenedAreHeardOverTheHouseMusic()
    {
        await PagePlay.Play("house-sounds", new SaveSeed().Grown("cat", 1f).Set("GamesUnlocked", "1"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            Drawn cat = await play.WaitForStill("cat-Adult");
            await play.WaitForSound("HouseMusic");

            // Lifted high and let go, the pet squeaks as it leaves the floor and thuds as it lands.
            await play.MouseDrag(cat.Centre, (cat.Centre.X + 60f, cat.Centre.Y - 180f), 15); // over bare floor, no toy to seat it
            await play.WaitForSound("AnimalPickup");
            await play.WaitForSound("AnimalDrop");

            // The shop's button clicks.
            double before = await play.PageTime();
            await play.TapDrawn("ShopButton|");
            await play.WaitForDrawn("CloseButton|");
            Assert.Contains(await play.Sounds(), s => s.Op == "play" && s.Clip == "ButtonClick" && s.At > before);
        });
    }
}
