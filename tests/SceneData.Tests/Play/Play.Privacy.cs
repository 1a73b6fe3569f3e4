using Engine.Core;
using PetHouse.Services.Publisher;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The first launch's privacy policy, which shows over the title menu: the gate for its link, or the offline popup.</summary>
internal sealed partial class Play
{
    public static bool PrivacyPopupShows() => IsDrawn(PrivacyPolicyPopupController.MAIN_NAME);

    /// <summary>On a first launch, waits for the privacy step and closes what it showed, the way a parent would.</summary>
    public void DismissFirstLaunchPrivacy()
    {
        if (!SavedData.first_run)
        {
            return;
        }

        Assert.True(Game.StepUntil(() => PrivacyPolicyController.FirstLaunchHandled, 10f), "the first launch's privacy step never came");
        Game.Step(2);
        if (GatePlay.GateShows())
        {
            Game.StepSeconds(0.6f);
            SceneObject close = SceneObject.FindObjectOfType<PetHouse.CommonUI.Dialogs.ParentControlScript>()!.closeBtn!.SceneObject;
            Tap(close);
            Assert.True(Game.StepUntil(() => !GatePlay.GateShows(), 3f), "the privacy link's gate did not close");
        }
        else if (PrivacyPopupShows())
        {
            TapPrivacyBackground();
            Assert.True(Game.StepUntil(() => !PrivacyPopupShows(), 2f), "the privacy popup did not close");
        }

        Game.Step(2);
    }

    /// <summary>Taps the popup's backdrop beside its panel.</summary>
    public void TapPrivacyBackground()
    {
        Game.Step();
        var corner = new System.Numerics.Vector2(40f, 40f);
        Assert.Equal(PrivacyPolicyPopupController.BACKGROUND_NAME, (TopmostAt(corner) as Component)?.SceneObject.Name);
        Tap(corner);
    }
}
