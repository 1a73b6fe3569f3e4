/*
 * Plays one dress-up visit through the browser, using two hosts in turn on the same data folder:
 * the first only writes a saved value, the second is the one played. Every step follows the same
 * pattern: wait until the engine reports that the target is there, ask it for the target's screen
 * point, click that point on the page, then wait for the effect. Points are computed just before
 * each click, so the menu must stand still first, which Settled decides. The end checks both what
 * was stored and what the character in the reopened house wears.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Scenes;
using Engine.Skeletal;
using Engine.Storage;
using Engine.Tweening;
using PetHouse.Game.Dressup;
using PetHouse.Game.House;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace Host.Tests;

/// <summary>A person at the page dresses the house character: into the dress-up scene by a click on it, a hair chosen, next, and back in the house.</summary>
public sealed class DressUpOnThePage
{
    [Fact]
    public async Task AClickOnTheCharacterOpensDressUpAndNextBringsTheNewHairHome()
    {
        string data = Path.Combine(Path.GetTempPath(), "pethouse-host-" + Guid.NewGuid().ToString("N"));
        // The block disposes this host before the next one starts on the same folder, so the
        // second run loads what was saved here.
        await using (HostRun seed = await HostRun.StartAsync(data, headless: true))
        {
            await seed.OnEngine(() =>
            {
                if (Quoxabee.Quoxabee.instance == null)
                {
                    new SceneObject("Quoxabee").AddComponent<Quoxabee.Quoxabee>();
                }

                SavedData.SetInt("Item_VorlixBox_claimed", 1);
                SavedData.Save();
                return true;
            });
        }

        await using HostRun run = await HostRun.StartAsync(data);
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(30)));
        // The engine being ready does not mean the page shows it; ten drawn frames prove that
        // pictures are arriving before the first click.
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new Microsoft.Playwright.PageWaitForFunctionOptions { Timeout = 30000 });
        await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseScene.PlayButtonName)));
        Assert.True(await run.WaitOnEngine(() => World.inGame && World.instance!.npc is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(20)), "the house character is not there");
        await browser.Page.WaitForTimeoutAsync(1500);

        await browser.ClickScreen(await run.OnEngine(() => OnScreen(World.instance!.npc!)));
        Assert.True(await run.WaitOnEngine(() => SceneManager.ActiveScene.Name == "Vorlix", TimeSpan.FromSeconds(10)), "the dress-up scene did not open");
        // The scene opens with the tails listed, so the hair category has to be clicked before a
        // hair can be chosen.
        Assert.True(await run.WaitOnEngine(() => Settled("p001_tail_1"), TimeSpan.FromSeconds(10)), "the menu did not open the tails");

        await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre("p001_hair")));
        Assert.True(await run.WaitOnEngine(() => Settled("p001_hair_1"), TimeSpan.FromSeconds(10)), "the hair did not open");
        await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre("p001_hair_1")));
        // The cell's number and the skin's name differ: choosing p001_hair_1 puts on skin "09",
        // while the stored choice checked further down is "1".
        Assert.True(await run.WaitOnEngine(() => SkinOf(ModelBase.kModelWumbiM) == "09", TimeSpan.FromSeconds(5)), "the hair did not go on");
        await browser.Screenshot("dress-up.png");

        Assert.True(await run.WaitOnEngine(() => SceneObject.Find("next") is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(5)));
        await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre("next")));
        // The new house may exist before the dress-up scene's object has gone, so both conditions
        // are needed.
        Assert.True(await run.WaitOnEngine(() => World.instance is not null && SceneObject.Find("P001Scene") is null, TimeSpan.FromSeconds(10)), "next did not lead home");
        Assert.Equal("1", await run.OnEngine(() => Preferences.GetString("dress_wumbi_m_p001_hair")));
        // Polled, as the character may get its skin some time after the house exists. The name is
        // checked too, so that another model in the same skin would not pass.
        Assert.True(await run.WaitOnEngine(() => World.instance!.npc is { } npc && npc.Name == ModelBase.kModelWumbiM
            && npc.GetComponent<Model>()?.getSkeletonAnimation()?.Skeleton?.Skin?.Name == "09", TimeSpan.FromSeconds(5)), "the house character does not wear the new hair");
        // The default is 0, so reading 1 shows that the value was really written.
        Assert.Equal(1, await run.OnEngine(() => SavedData.GetInt("Return_from_Vorlix", 0)));
    }

    /// <summary>The named menu cell exists and the menu, its items bar and the bar's list stand still.</summary>
    private static bool Settled(string name)
    {
        // A missing or inactive cell, a missing menu or one without its bar or layer all count as
        // not settled, so the caller simply polls again.
        if (SceneObject.Find(name) is not { ActiveInHierarchy: true } cell
            || SceneObject.Find("ScrollUI(Clone)")?.GetComponent<ScrollBaseLayer>() is not { m_itemsBar: { } bar, m_uiLayer: { } layer } menu)
        {
            return false;
        }

        // The scale check catches a bar that is still folded away with no tween running on it: at
        // scale 0 nothing moves, but its cells cannot be clicked. A menu without a scrollbar
        // passes the last condition.
        return !Tween.IsTweening(bar.Transform) && !Tween.IsTweening(layer.Transform) && !Tween.IsTweening(cell) && bar.Transform.LocalScale.X > 0.5f
            && (menu.ItemsScrollbar is not { } scroll || !Tween.IsTweening(scroll));
    }

    /// <summary>
    /// Any missing link gives null, which equals no skin name, so a wait on this goes on until the
    /// model is complete.
    /// </summary>
    private static string? SkinOf(string model) =>
        SceneObject.Find(model)?.GetComponent<Model>()?.getSkeletonAnimation()?.Skeleton?.Skin?.Name;

    /// <summary>The screen pixel at the middle of a world object's drawn skeleton.</summary>
    private static Vector2 OnScreen(SceneObject target)
    {
        // The target needs a skeleton on itself or below it. The middle of its bounds is used
        // rather than the object's position, which need not lie on the drawn figure.
        SkeletonAnimation skeleton = target.GetComponentInChildren<SkeletonAnimation>()!;
        Vector3 screen = Camera.Main!.WorldToScreenPoint(skeleton.Bounds.Center);
        return new Vector2(screen.X, screen.Y);
    }
}
