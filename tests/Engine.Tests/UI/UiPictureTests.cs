using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>What an image's own object adds to how it is drawn, as its components stand at each frame.</summary>
public sealed class UiPictureTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private DrawItem? Drawn(Image image)
    {
        ui.Game.Step();
        return FramePicture.Current.Overlay.Items.FirstOrDefault(i => ReferenceEquals(i.Source, image));
    }

    [Fact]
    public void RoundedCornersAndAHidingMaskCountFromTheFrameTheyComeToTheFrameTheyGo()
    {
        Image image = ui.AddImage("Panel", new Vector2(400f, 300f), new Vector2(100f, 60f));
        SceneObject o = image.SceneObject;
        Assert.Equal(Vector4.Zero, Drawn(image)!.CornerRadii);

        var corners = o.AddComponent<RoundedCorners>();
        corners.SetRadius(8f);
        Assert.Equal(new Vector4(8f), Drawn(image)!.CornerRadii);
        corners.Enabled = false;
        Assert.Equal(Vector4.Zero, Drawn(image)!.CornerRadii);
        corners.Enabled = true;
        EngineObject.DestroyImmediate(corners);
        Assert.Equal(Vector4.Zero, Drawn(image)!.CornerRadii);
        o.AddComponent<RoundedCorners>().SetRadius(5f);
        Assert.Equal(new Vector4(5f), Drawn(image)!.CornerRadii);

        // A mask that hides its own graphic leaves the image out while it is there and on.
        var mask = o.AddComponent<Mask>();
        Assert.NotNull(Drawn(image));
        mask.ShowMaskGraphic = false;
        Assert.Null(Drawn(image));
        mask.Enabled = false;
        Assert.NotNull(Drawn(image));
        mask.Enabled = true;
        Assert.Null(Drawn(image));
        EngineObject.Destroy(mask); // gone at the end of the frame
        ui.Game.Step();
        Assert.NotNull(Drawn(image));
        o.AddComponent<Mask>().ShowMaskGraphic = false;
        Assert.Null(Drawn(image));
    }
}
