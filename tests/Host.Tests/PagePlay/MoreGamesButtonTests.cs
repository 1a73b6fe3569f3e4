using Engine.Testing;
using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The more-games button in the house's bar, and the house a child comes back to from a mini-game.</summary>
public sealed class MoreGamesButtonTests
{
    // The button's language plate: always drawn on it, while its picture changes once a promoted app's icon arrives.
    private const string Face = SceneData.House.HouseScene.MoreGamesFaceName + "en";

    private static SaveSeed CatWithGames() =>
        new SaveSeed().Grown("cat", 2f).Set("catNumber", "0").Set("AnimalId", "1").Set("animalId 0_first_time_appear", "1").Set("GamesUnlocked", "1");

    [Fact]
    public async Task BackFromAMiniGameTheButtonIsAtTheTopRightAndUnderTheShopsDimming()
    {
        await PagePlay.Play("more-games-return", CatWithGames(), async play =>
        {
            await play.TapDrawn("PlayButton|");
            Drawn before = await play.WaitForStill(Face);

            // Into the jumping game the cat unlocks, and back with the phone's back key.
            await IntoTheJumper(play);
            await play.WaitForGone(Face, TimeSpan.FromSeconds(30));
            await play.WaitPastAd();
            await play.WaitForStill("JumperHopRight|", TimeSpan.FromSeconds(30));
            await play.Escape();
            Drawn after = await play.WaitForStill(Face, TimeSpan.FromSeconds(30));

            // The same place as before the game: the top right corner, well clear of the floor.
            // (It shakes and swells now and then about its middle, which carries the plate a few pixels.)
            Assert.True(Math.Abs(after.Centre.X - before.Centre.X) < 12f && Math.Abs(after.Centre.Y - before.Centre.Y) < 12f, $"the button moved from {before} to {after}");
            Assert.True(after.X > 1000f && after.Bottom < 300f, $"the button is at {after}, not at the top right");

            // A popup's dimming covers it like the rest of the bar (once the ad shown on leaving the game is over).
            await PastTheLeavingAd(play);
            await play.TapDrawn("ShopButton|");
            Drawn close = await play.WaitForStill("CloseButton|");
            Drawn face = await play.WaitForDrawn(Face);
            Assert.True(face.Order < close.Order, $"the button {face} is drawn over the shop {close}");
        });
    }

    /// <summary>The moments of the way into a mini-game at which a child may press back.</summary>
    public enum BackAt
    {
        WhileTheHouseFadesOut,
        WhileTheAdIsUp,
        AsTheGameIsFirstDrawn,
        WithTheCardsTap,
    }

    [Fact]
    public async Task BackPressedAnywhereOnTheWayIntoAMiniGameLeavesAWorkingHouseAndNoGameSound()
    {
        await PagePlay.Play("more-games-back-on-the-way", CatWithGames(), async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForStill(Face);
            foreach (BackAt moment in Enum.GetValues<BackAt>())
            {
                await IntoTheJumper(play, moment);
                if (moment == BackAt.WithTheCardsTap)
                {
                    // Back in the very frame of the card's tap: the way in goes on, with no quit question
                    // asked over the game, and the game's own back key then leaves it at the first press.
                    await play.WaitForDrawn("JumperHopRight|", TimeSpan.FromSeconds(30));
                    Assert.False(await play.Page.Locator("#dialog").IsVisibleAsync(), "the house's quit question stands over the game");
                    await play.WaitForStill("JumperHopRight|", TimeSpan.FromSeconds(30));
                    await play.Escape();
                    await play.WaitForGone("JumperHopRight|", TimeSpan.FromSeconds(10));
                }

                // Wherever back came, the child ends up in the house or the game, and the way home works.
                await PastTheLeavingAd(play, TimeSpan.FromSeconds(1));
                Deadline home = Deadline.In(TimeSpan.FromSeconds(40));
                while ((await play.FindDrawn(Face)).Count == 0)
                {
                    Assert.False(home.Passed, $"back {moment}: the child never got home; drawn: {await play.DrawnNames()}");
                    // In the game: back (again, should the game still be taking over the screen); a game
                    // already on its way out is left to go.
                    if (await play.WaitForStillOrGone("JumperHopRight|", TimeSpan.FromSeconds(30)) is not null)
                    {
                        await play.Escape();
                        for (Deadline left = Deadline.In(TimeSpan.FromSeconds(4)); !left.Passed && (await play.FindDrawn("JumperHopRight|")).Count > 0;)
                        {
                            await Task.Delay(100);
                        }
                    }

                    await Task.Delay(100);
                }

                await play.WaitForStill(Face, TimeSpan.FromSeconds(30));
                await PastTheLeavingAd(play);

                // The house takes the next tap, and the game's music is not left playing behind it.
                await play.TapDrawn("ShopButton|");
                Drawn close = await play.WaitForStill("CloseButton|");
                await play.Click(close.Centre);
                await play.WaitForGone("CloseButton|");
                IReadOnlyList<PageSound> sounds = await play.Sounds();
                PageSound? jumperMusic = sounds.LastOrDefault(s => s.Clip == "JumperMusic" && s.Op != "volume");
                Assert.True(jumperMusic is null || jumperMusic.Op == "stop", $"back {moment}: the jumper's music goes on in the house ({jumperMusic})");
                Assert.Equal("play", sounds.Last(s => s.Clip == "HouseMusic" && s.Op != "volume").Op);
            }
        });
    }

    /// <summary>Opens the games list and the jumper's card; with <paramref name="backAt"/>, presses back at that moment of the way in.</summary>
    private static async Task IntoTheJumper(PagePlay play, BackAt? backAt = null)
    {
        await play.TapDrawn("GamesButton|");
        Drawn card = await play.WaitForStill("GameCard|Jumper");
        switch (backAt)
        {
            case BackAt.WithTheCardsTap:
                // Both reach the engine within one frame.
                await play.HoldFrames(400);
                await play.Click(card.Centre);
                await play.Escape();
                break;
            case BackAt.WhileTheHouseFadesOut:
                await play.Click(card.Centre);
                await play.WaitForGone("GameCard|");
                await play.Escape();
                break;
            case BackAt.WhileTheAdIsUp:
                await play.Click(card.Centre);
                await play.Page.Locator("#overlay").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 30000 });
                await play.Escape();
                break;
            case BackAt.AsTheGameIsFirstDrawn:
                await play.Click(card.Centre);
                await play.WaitForDrawn("JumperHopRight|", TimeSpan.FromSeconds(30));
                await play.Escape();
                break;
            default:
                await play.Click(card.Centre);
                break;
        }
    }

    /// <summary>Waits out the full-screen ad shown as a mini-game is left: it is already up, or it comes within <paramref name="appearWithin"/>.</summary>
    private static Task PastTheLeavingAd(PagePlay play, TimeSpan? appearWithin = null) => play.WaitPastAd(appearWithin ?? TimeSpan.FromSeconds(0.5));
}
