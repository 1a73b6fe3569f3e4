using System.Numerics;
using Engine.Core;
using Engine.UI;
using Microsoft.Playwright;
using PetHouse.Game.House;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace Host.Tests;

/// <summary>A person at the page: the title menu, Play, the house with its free egg.</summary>
public sealed class PlayTests
{
    [Fact]
    public async Task APlayerClicksPlayAndTheHouseOpensWithTheFreeEgg()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);

        // The launch screen, then the title menu.
        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(20)));
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        Vector2 play = await run.OnEngine(() => ScreenCentre(SceneObject.Find(HouseScene.PlayButtonName)!.GetComponent<RectTransform>()!));
        await browser.ClickScreen(play);

        // The house opens and places the free cat egg, and the store holds it.
        Assert.True(await run.WaitOnEngine(() => World.inGame && World.instance!.babyAnimals.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, await run.OnEngine(() => SavedData.GetInt(nameof(AnimalTypes.cat), -1)));
        await browser.Page.WaitForTimeoutAsync(500);
        await browser.Screenshot("house.png");
    }

    private static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
