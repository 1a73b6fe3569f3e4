using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>What a child hears in the house beyond the first egg, from the page's sound log.</summary>
public sealed class HouseSoundsTests
{
    [Fact]
    public async Task APetCarriedAndDroppedAndTheShopOpenedAreHeardOverTheHouseMusic()
    {
        // No toilet visit, where the cat is shut out of sight, while it is looked for.
        await PagePlay.Play("house-sounds", new SaveSeed().Grown("cat", 1f).Set("GamesUnlocked", "1").Set("ToiletTimeout", "900"), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForStill("cat-Adult");
            await play.WaitForSound("HouseMusic");

            // Lifted high and let go, the pet squeaks as it leaves the floor and thuds as it lands.
            // (A press that missed a cat walking on again swipes the room: it is looked for and pressed again.)
            for (int tries = 0; tries < 4 && !(await play.Sounds()).Any(s => s.Op == "play" && s.Clip == "AnimalPickup"); tries++)
            {
                Drawn cat = await play.LookAlongTheRoom("cat-Adult", right: true);
                await play.MouseDrag(cat.Centre, (await BareFloorX(play), cat.Centre.Y - 180f), 15);
                await PagePlay.Within(TimeSpan.FromSeconds(3), async () => (await play.Sounds()).Any(s => s.Op == "play" && s.Clip == "AnimalPickup"));
            }

            await play.WaitForSound("AnimalPickup");
            await play.WaitForSound("AnimalDrop");

            // The shop's button clicks.
            double before = await play.PageTime();
            await play.TapDrawn("ShopButton|");
            await play.WaitForDrawn("CloseButton|");
            await PagePlay.WaitUntil(
                async () => (await play.Sounds()).Any(s => s.Op == "play" && s.Clip == "ButtonClick" && s.At > before),
                async () => "the shop's button made no click; heard: " + string.Join(", ", (await play.Sounds()).Select(s => s.ToString())));
        });
    }

    /// <summary>
    /// A page x well away from everything in view that seats, holds or dresses a dropped pet (the cat stops
    /// wherever its walk ended, maybe beside the toilet or the toy box), and clear of the sides, where a
    /// carried pet takes the room along.
    /// </summary>
    private static async Task<float> BareFloorX(PagePlay play)
    {
        List<Drawn> seats = [];
        string[] takers =
        [
            "Bed|", "Toilet|", "Door|", "Bath|", "Pod|", "Ride|", "Machine|", "ToyBox|", "ToyBall|", "ClothesRack|",
            "Owl|", "Speaker|", "FoodBox|", "MilkBottle|", "Gift|", "Drum", "Xylophone", "ChristmasTree|",
        ];
        foreach (string taker in takers)
        {
            seats.AddRange(await play.FindDrawn(taker));
        }

        static float Away(float x, Drawn d) => x < d.X ? d.X - x : x > d.Right ? x - d.Right : 0f;
        return Enumerable.Range(0, 20).Select(i => 250f + (i * 40f)).MaxBy(x => seats.Count == 0 ? 0f : seats.Min(d => Away(x, d)));
    }
}
