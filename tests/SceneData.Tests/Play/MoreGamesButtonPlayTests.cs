using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using PetHouse.Game.House;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The house's more-games button as the promotion sees it: a big button it can find and hide, with a fading icon.</summary>
public sealed class MoreGamesButtonPlayTests
{
    [Fact]
    public void ThePromotionFindsTheButtonInTheBarAndHidesItOnlyWhileTwoAdsShow()
    {
        using Play play = Play.Launch();
        SceneObject button = Play.Object(HouseScene.MoreGamesButtonName);
        MoreGameBigButton big = button.GetComponent<MoreGameBigButton>()!;
        Assert.True(big.en!.SceneObject.ActiveSelf, "an English device reads the English caption");
        Assert.False(big.zh!.SceneObject.ActiveSelf);

        play.Tap(HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f));
        play.WaitForFade();

        PromoteUIManager.CheckMoreGameStatus();
        Assert.True(PromoteUIManager.isMoreGameShow, "the button in the house bar counts as shown");
        Assert.Same(big, Assert.Single(PromoteUIManager.moregameScripts));

        // The button is one thing on show; a banner beside it makes two, and the button gives way.
        PromoteUIManager.isBannerShow = true;
        PromoteUIManager.CheckAdStatus();
        Assert.False(button.ActiveSelf, "with a banner up the button should give way");

        PromoteUIManager.isBannerShow = false;
        PromoteUIManager.CheckAdStatus();
        Assert.True(button.ActiveSelf, "the button comes back when the banner goes");
    }

    [Fact]
    public void TheIconFadesToThePromotionsPictureAndLeavesTheOldOneIntact()
    {
        using Play play = Play.Launch();
        RawImage view = Play.Object(HouseScene.MoreGamesButtonName).GetComponent<RawImage>()!;

        // Offline the promotion's icon is its shipped default.
        Assert.True(play.Game.StepUntil(() => view.Material?.GetTexture("_ToTex") is { } to && ReferenceEquals(to, PromoteManager.Running?.defaultIcon), 5f),
            "the button should fade towards the promotion's icon");
        Texture first = view.Material!.GetTexture("_ToTex")!;

        // At the next changes the icon faded to becomes the one faded from, and stays whole.
        play.Game.StepSeconds(2f * IconScript.INTERVAL + 0.5f);
        Assert.Same(first, view.Material.GetTexture("_MainTex"));
        Assert.True(EngineObject.IsAlive(first), "the promotion's picture was released while still in use");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }
}
