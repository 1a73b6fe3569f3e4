using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ButtonTintTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void ColoursGivenToAButtonThatIsAlreadyOnTintItAtOnceAndByState()
    {
        Image image = ui.AddImage("Swatch", new Vector2(200, 200), new Vector2(100, 100));
        Button button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        ui.Game.Step();

        // Coloured after it was switched on, as a palette does at its first frame: no hover needed to show it.
        var red = new Color(1f, 0f, 0f, 1f);
        button.Colors = button.Colors with { NormalColor = red, PressedColor = red * 0.5f };
        Assert.Equal(red, image.TransitionTint);

        button.Interactable = false;
        Assert.Equal(button.Colors.DisabledColor, image.TransitionTint);
    }
}
