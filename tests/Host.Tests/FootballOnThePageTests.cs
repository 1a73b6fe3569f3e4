/*
 * Takes one trip from the house into football and back, with clicks alone. HouseOnThePage supplies
 * the host, the browser and an open house; each click point comes from the engine, and each result
 * is awaited there before the next click. Between opening and passing, the page's own frame
 * counter is checked, because engine state alone would not show that pictures still reach the
 * browser.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Scenes;
using PetHouse.Game.House;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Minigames.Football;
using SceneData.House;
using SceneData.Minigames.Football;
using Xunit;

namespace Host.Tests;

/// <summary>Football on the page: opened from the house's games list, a pass clicked on a teammate, and home again.</summary>
public sealed class FootballOnThePageTests
{
    [Fact]
    public async Task ThePageOpensFootballFromTheHousePassesOnAClickAndGoesHome()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync();
        await house.ClickAsync(await house.Run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseScene.GamesButtonName)));
        await house.Page.WaitForTimeoutAsync(1000);
        await house.ClickAsync(await house.Run.OnEngine(() => HouseOnThePage.ScreenCentre(nameof(GamesList.Football))));
        await house.WaitPastAd();
        // More than one player is required because players[1] is the teammate clicked below, and
        // control must be with the player for a click to count.
        Assert.True(await house.Run.WaitOnEngine(() => FootballController.instance is { players.Count: > 1, canControl: true } && Ball.instance is not null, TimeSpan.FromSeconds(20)), "football did not open");
        Assert.Equal(FootballScene.Name, await house.Run.OnEngine(() => SceneManager.ActiveScene.Name));

        // The page keeps drawing the pitch.
        int frames = await house.Page.EvaluateAsync<int>("() => Number(document.body.dataset.frames || 0)");
        // Counts on from the value just read, so frames drawn in the house do not satisfy it: from
        // 200, the page must reach 210.
        await house.Page.WaitForFunctionAsync($"() => Number(document.body.dataset.frames || 0) >= {frames + 10}");

        Vector2 mate = await house.Run.OnEngine(() =>
        {
            // Aims one unit above the teammate's position, then projects that world point to
            // screen pixels.
            Vector3 at = Camera.Main!.WorldToScreenPoint(FootballController.instance!.players[1].Transform.Position + new Vector3(0f, 1f, 0f));
            return new Vector2(at.X, at.Y);
        });
        await house.ClickAsync(mate);
        // Control must have returned as well as the active player changed, so the pass is over
        // before the back button is clicked.
        Assert.True(await house.Run.WaitOnEngine(() => FootballController.instance is { } game && game.activePlayer == game.players[1] && game.canControl, TimeSpan.FromSeconds(8)), "the click did not pass the ball");
        await house.Browser.Screenshot("football.png");

        await house.ClickAsync(await house.Run.OnEngine(() => HouseOnThePage.ScreenCentre(FootballScene.BackButtonName)));
        Assert.True(await house.Run.WaitOnEngine(() => World.instance != null && World.inGame, TimeSpan.FromSeconds(15)), "the house did not open again");
    }
}
