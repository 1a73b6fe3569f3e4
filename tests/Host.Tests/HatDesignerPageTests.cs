/*
 * Follows one hat from purchase to pet: the games list opens the designer, a crown is bought, a
 * sticker is dragged onto it, and the cat is chosen as recipient. Clicks and drags go through the
 * page, while their targets and the results are read on the engine thread. Every stage checks that
 * its screen or object is active before the next click, since a click sent too early would land on
 * whatever is showing then. The end is checked both on the cat in the house and in the stored hat.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Minigames.HatDesigner;
using Quoxabee;
using SceneData.House;
using SceneData.Minigames.HatDesigner;
using Xunit;

namespace Host.Tests;

/// <summary>A person at the page opens the pet-hat designer, buys a hat, pulls a sticker onto it and sends it to a pet.</summary>
public sealed class HatDesignerPageTests
{
    [Fact]
    public async Task AHatDecoratedWithTheMouseIsWornByThePetBackInTheHouse()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync();
        HostRun run = house.Run;
        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseScene.GamesButtonName)));
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(nameof(GamesList.Postcard)) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(5)));
        // The button is already active at this point, but its place is read only after this pause,
        // so movement while the list opens doesn't spoil the click.
        await house.Page.WaitForTimeoutAsync(800);
        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(nameof(GamesList.Postcard))));
        await house.WaitPastAd();
        // The pattern also fails while the instance is null, so this covers both the designer's
        // loading and its fade reaching zero.
        Assert.True(await run.WaitOnEngine(() => PostcardController.instance is { fade: <= 0f }, TimeSpan.FromSeconds(15)), "the designer did not open");

        // The crown for 30 of the 500 coins.
        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HatDesignerScene.HatButton(HatType.Hat3))));
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(HatDesignerScene.DisplayHatName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(5)), "the crown is not on display");
        // 500 coins less the price of 30 leaves 470, which shows the crown was charged once.
        Assert.Equal(470, await run.OnEngine(() => SavedData.GetInt("Coins", 0)));

        // A sticker pulled up out of the list and dropped on the crown stays there.
        Vector2 from = await run.OnEngine(() => HouseOnThePage.ScreenCentre(HatDesignerScene.StickerButton(1)));
        // The drop point takes its x from the hat's position and its y from half a unit below it,
        // both projected by the same camera.
        Vector2 onHat = await run.OnEngine(() =>
        {
            Vector3 p = SceneObject.Find(HatDesignerScene.DisplayHatName)!.Transform.Position;
            return new Vector2(Engine.Cameras.Camera.Main!.WorldToScreenPoint(p).X, Engine.Cameras.Camera.Main.WorldToScreenPoint(p - new Vector3(0f, 0.5f, 0f)).Y);
        });
        await house.Page.Mouse.MoveAsync(from.X, house.Height - from.Y);
        await house.Page.Mouse.DownAsync();
        // Straight up out of the list first, then across to the crown.
        Vector2 pulled = from + new Vector2(0f, 80f);
        // Sixteen moves 50 ms apart, about 0.8 seconds in all, give the engine time to see the
        // path rather than one jump.
        for (int i = 1; i <= 16; i++)
        {
            // Moves 1 to 4 climb 80 pixels and moves 5 to 16 cross to the hat. At i = 2 the
            // pointer is 40 pixels up, at i = 4 exactly at the turn, at i = 10 halfway across and
            // at i = 16 on the target.
            Vector2 at = i <= 4 ? Vector2.Lerp(from, pulled, i / 4f) : Vector2.Lerp(pulled, onHat, (i - 4) / 12f);
            await house.Page.Mouse.MoveAsync(at.X, house.Height - at.Y);
            await house.Page.WaitForTimeoutAsync(50);
        }

        await house.Page.Mouse.UpAsync();
        // One active sticker isn't enough: its touch must be null too, meaning the release was
        // taken in and the sticker still stayed.
        Assert.True(await run.WaitOnEngine(() => PostcardController.instance is { activeStickers.Count: 1 } game && game.activeStickers[0].touch is null, TimeSpan.FromSeconds(5)), "no sticker stayed on the crown");

        // Sent to the cat: back in the house the cat wears it.
        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HatDesignerScene.SendButtonName)));
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(HatDesignerScene.Recipient(AnimalTypes.cat)) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(5)));
        await house.Page.WaitForTimeoutAsync(300);
        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HatDesignerScene.Recipient(AnimalTypes.cat))));
        // Leaving the designer loads the house again, so the check waits for the world to be in
        // play and for a cat whose hat object is switched on.
        Assert.True(await run.WaitOnEngine(() => World.inGame && World.instance!.animals.Exists(a => a.initAs == AnimalTypes.cat && a.hat is { ActiveSelf: true }), TimeSpan.FromSeconds(20)), "the cat wears no hat in the house");
        // The worn hat is also backed by a stored file, not just by an object in the scene.
        Assert.True(await run.OnEngine(() => HatFile.Exists(AnimalTypes.cat)));
        await house.Browser.Screenshot("hat-house.png");
    }
}
