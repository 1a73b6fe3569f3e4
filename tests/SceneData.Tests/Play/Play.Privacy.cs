using Engine.Core;
using PetHouse.Services.Publisher;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The publisher's offline privacy popup, for a caller that opens the policy.</summary>
internal sealed partial class Play
{
    public static bool PrivacyPopupShows() => IsDrawn(PrivacyPolicyPopupController.MAIN_NAME);

    /// <summary>Taps the popup's backdrop beside its panel.</summary>
    public void TapPrivacyBackground()
    {
        Game.Step();
        var corner = new System.Numerics.Vector2(40f, 40f);
        Assert.Equal(PrivacyPolicyPopupController.BACKGROUND_NAME, (TopmostAt(corner) as Component)?.SceneObject.Name);
        Tap(corner);
    }
}
