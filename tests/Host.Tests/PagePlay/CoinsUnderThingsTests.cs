/*
 * Checks that a finger tap takes a reward coin even where the machine's start button or an egg is
 * drawn over it. The seeded save brings up a house with two coins, and each case uses up one: the
 * coin is moved inside the running engine, its world position is turned into a page point, and
 * that point is tapped. What the page draws, the live coin objects and the saved count are then
 * checked in turn. The cases run in order on one house, so the second count builds on the first.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using SceneData.House.Toys;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>Reward coins on the phone that come to rest where something else is drawn over them.</summary>
[Collection(InProcess.Name)]
public sealed class CoinsUnderThingsTests
{
    [Fact]
    public async Task HeldSidewaysACoinAtRestUnderTheMachinesStartButtonOrAnEggIsTakenByAFingerWhereItIsDrawn()
    {
        // An empty house (it gets its free egg) with the breeding machine and two reward coins on the floor.
        SaveSeed seed = new SaveSeed().Coins(0).Set("GamesUnlocked", "1").Set("ToiletTimeout", "900")
            .Set("MatchingMachine", "1").Set("MatchingMachineUnlocked", "1").Set("MatchingMachinex", "3.00").Set("MatchingMachinez", "1.50")
            .Set("GlobalCoinId", "2");
        for (int i = 0; i < 2; i++)
        {
            string key = "RewardCoin" + i.ToString(CultureInfo.InvariantCulture);
            // Puts coin 0 at x -1.50 and coin 1 at x -3.00, away from the machine at x 3.00; the
            // invariant culture keeps the decimal point whatever the computer's locale.
            seed.Set(key, "0").Set(key + "x", (-1.5f * (i + 1)).ToString("0.00", CultureInfo.InvariantCulture)).Set(key + "z", "1.0");
        }

        await PagePlay.PlayInProcess("coins-under-things", Viewport.PhoneLandscape, seed, async play =>
        {
            HostRun engine = play.Engine;
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            Assert.True(await engine.WaitOnEngine(() => World.inGame && SceneObject.FindObjectOfType<AnimalBabyBehaviour>() is not null && SceneObject.FindObjectsOfType<CoinReward>().Count == 2, TimeSpan.FromSeconds(30)), "the house did not come up with its egg and two coins");
            await play.WaitPastAd();
            await play.WaitForDrawn("cat-Egg");
            await play.WaitForRoomAtRest();

            (string Name, Func<SceneObject> Thing, Vector3 Behind, string Drawn)[] cases =
            [
                ("the machine's start button", () => SceneObject.Find(HouseMachine.StartButtonName)!, new Vector3(0f, 0f, 0.2f), "PlayButton|"),
                ("the egg", () => SceneObject.FindObjectOfType<AnimalBabyBehaviour>()!.SceneObject, new Vector3(0f, 0.5f, 0.2f), "cat-Egg"),
            ];
            for (int i = 0; i < cases.Length; i++)
            {
                (string name, Func<SceneObject> thing, Vector3 behind, string drawn) = cases[i];

                // Come to rest just behind the thing, as a coin thrown from a won game may: held there, out of the physics.
                int coinId = i;
                (float X, float Y) at = await engine.OnEngine(() =>
                {
                    // Not null here, because earlier passes took only coins with lower ids.
                    CoinReward coin = Coin(coinId)!;
                    // Set before the move, so that gravity and collisions do not shift the coin
                    // from the point about to be tapped.
                    coin.rb!.IsKinematic = true;
                    coin.Transform.Position = thing().Transform.Position + behind;
                    return PageOf(coin.Transform.Position);
                });
                await engine.WaitForShown(play.Page);

                // On the page the coin is drawn there, and the thing is drawn over it.
                IReadOnlyList<Drawn> coinsThere = [.. (await play.FindDrawn("Coin|")).Where(d => d.Contains(at))];
                // MaxBy gives null when nothing matches, which the second assertion below reports
                // as a failure.
                Drawn? over = (await play.FindDrawn(drawn)).Where(d => d.Contains(at)).MaxBy(d => d.Order);
                Assert.True(coinsThere.Count > 0, $"no coin is drawn at {at} under {name}; drawn: {await play.DrawnNames()}");
                // Compared with the topmost coin at the point, so the thing must cover every coin
                // drawn there.
                Assert.True(over is not null && over.Order > coinsThere.Max(c => c.Order), $"{name} ({over}) is not drawn over the coin at {at}");

                await play.TouchTap(at);
                // The save starts at 0 coins and each pass takes one, so the expected total is "1"
                // and then "2".
                string count = (i + 1).ToString(CultureInfo.InvariantCulture);
                Assert.True(await engine.WaitOnEngine(() => Coin(coinId) is null, TimeSpan.FromSeconds(10)), $"the coin under {name} was not taken");
                await play.WaitForDrawn("text:" + count);
                await engine.WaitForShown(play.Page);
                Assert.DoesNotContain(await play.FindDrawn("Coin|"), d => d.Contains(at));
                Assert.True(await engine.WaitOnEngine(() => SavedDataCoins() == count, TimeSpan.FromSeconds(10)), $"the coins did not come to {count}");
            }
        });
    }

    private static CoinReward? Coin(int id) => SceneObject.FindObjectsOfType<CoinReward>().FirstOrDefault(c => c.id == id);

    /// <summary>
    /// The default of -1 keeps a missing key from matching an expected count.
    /// </summary>
    private static string SavedDataCoins() => Quoxabee.SavedData.GetInt("Coins", -1).ToString(CultureInfo.InvariantCulture);

    // The engine's screen (device pixels, origin bottom-left) on the phone's page (CSS pixels, origin top-left).
    private static (float X, float Y) PageOf(Vector3 world)
    {
        Vector3 s = (World.instance!.gameCamera ?? Camera.Main!).WorldToScreenPoint(world);
        Viewport phone = Viewport.PhoneLandscape;
        // Scales by the ratio of page to screen size and flips the height: s.Y of 0 lands on
        // phone.Height, the page's bottom edge, and s.Y of Screen.Height lands on 0.
        return (s.X * phone.Width / Screen.Width, (Screen.Height - s.Y) * phone.Height / Screen.Height);
    }
}
