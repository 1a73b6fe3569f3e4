using PetHouse.Game.House.Shop;
using PetHouse.Game.Minigames.HatDesigner;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

// The pet-hat designer from the house: opening it through the games list.
internal sealed partial class Play
{
    public static PostcardController HatDesigner =>
        PostcardController.instance ?? throw new Xunit.Sdk.XunitException("the pet-hat designer is not running");

    /// <summary>Opens the games list, taps the hat designer and waits until the hats show.</summary>
    public void OpenHatDesigner()
    {
        OpenPastTheAd(() =>
        {
            Tap(HouseScene.GamesButtonName);
            Game.StepSeconds(1f);
            Tap(nameof(GamesList.Postcard));
        });
        Assert.True(Game.StepUntil(() => PostcardController.instance != null, 6f), "the pet-hat designer did not open");
        Assert.True(Game.StepUntil(() => HatDesigner.fade <= 0f, 3f), "the designer's fade still covers the screen");
        Game.Step(2);
    }
}
