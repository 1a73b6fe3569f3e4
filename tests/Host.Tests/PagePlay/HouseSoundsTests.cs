using Engine.Testing;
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

    [Fact]
    public async Task AfterAMiniGameTheMusicSwitchStillSilencesTheHouseMusicAndBringsItBack()
    {
        // One grown pet of each kind that unlocks a game, the colouring game's among them.
        SaveSeed seed = new SaveSeed().Grown("cat", -4f).Grown("puppy", -2f).Grown("cow", 0f).Grown("elephant", 2f).Grown("horse", 4f)
            .Set("GamesUnlocked", "1").Set("ToiletTimeout", "900");
        await PagePlay.Play("music-switch-after-game", seed, async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForSound("HouseMusic");
            await ThereAndBack(play);

            // Off: the music playing now stops on the page, and stays silent over the next visit to a game.
            double off = await play.PageTime();
            await play.TapDrawn("MusicButton|");
            await WaitForMusic(play, "stop", off);
            await ThereAndBack(play);
            Assert.DoesNotContain(await play.Sounds(), s => s.Op == "play" && s.Clip == "HouseMusic" && s.At > off);

            // On again: the house music comes back where it is.
            double on = await play.PageTime();
            await play.TapDrawn("MusicButton|");
            await WaitForMusic(play, "play", on);
        });
    }

    /// <summary>Into the colouring game from the games list and home again with the back key.</summary>
    private static async Task ThereAndBack(PagePlay play)
    {
        Deadline end = Deadline.In(TimeSpan.FromSeconds(40));
        while ((await play.FindDrawn("GameCard|Drawing")).Count == 0)
        {
            Assert.False(end.Passed, "the games list did not open; drawn: " + await play.DrawnNames());
            await play.TapDrawn("GamesButton|");
            await Task.Delay(1000);
        }

        await play.TapDrawn("GameCard|Drawing");
        await play.WaitPastAd();
        await play.WaitForStill("DrawingThumb|House", TimeSpan.FromSeconds(30));
        await play.Escape();
        await play.WaitPastAd();
        await play.WaitForStill("GamesButton|", TimeSpan.FromSeconds(30));
        await play.WaitForStill("MusicButton|");
    }

    private static Task WaitForMusic(PagePlay play, string op, double since) =>
        PagePlay.WaitUntil(
            async () => (await play.Sounds()).Any(s => s.Op == op && s.Clip == "HouseMusic" && s.At > since),
            async () => $"the house music got no '{op}' from the switch; heard: " + string.Join(", ", (await play.Sounds()).Where(s => s.At > since).Select(s => s.ToString())));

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
