/*
 * Checks that components on an image or on its parent show up in the draw item of the next frame,
 * and stop doing so once they are disabled or destroyed. Each test changes a component and then
 * calls Drawn, which runs one frame and fetches the image's item from the overlay list of
 * FramePicture.Current. Since every call advances the game, the order of changes and calls is part
 * of what is tested.
 */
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

    /// <summary>
    /// Steps one frame and returns the first overlay item whose Source is this very image, or null
    /// when the frame drew none. Two calls in a row therefore look at two different frames.
    /// </summary>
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
        // Turning the component off must act like removing it, though the radius is still stored
        // in it. It is turned on again before being destroyed, so that the zero radii afterwards
        // come from the destruction alone.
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
        // Destroy takes effect only at the end of a frame, so one Step lets the mask go and the
        // frame run by Drawn is the first without it. DestroyImmediate above needs no such extra
        // frame.
        EngineObject.Destroy(mask); // gone at the end of the frame
        ui.Game.Step();
        Assert.NotNull(Drawn(image));
        // A new mask must hide the image again, which shows that nothing from the destroyed one
        // lingers.
        o.AddComponent<Mask>().ShowMaskGraphic = false;
        Assert.Null(Drawn(image));
    }

    /// <summary>
    /// These names choose both the component to add and the effect to expect; any name the switches
    /// don't list falls to the sorting canvas arm.
    /// </summary>
    public static TheoryData<string> ParentParts() => new() { "group", "rect mask", "sorting canvas" };

    /// <summary>What the parent's part does to its child's picture, or null when it does nothing.</summary>
    private static string Effect(DrawItem item) =>
        item.Color.A < 1f ? "faded" : item.Clip is not null ? "clipped" : item.SortingOrder != 0 ? "sorted" : "plain";

    [Theory]
    [MemberData(nameof(ParentParts))]
    public void APartPutOnTheParentAfterTheFirstPictureActsOnTheChildUntilItGoes(string part)
    {
        Image panel = ui.AddImage("Panel", new Vector2(400f, 300f), new Vector2(200f, 100f));
        // The child is 300 wide in a panel of 200, so it sticks out by 50 on both sides and a rect
        // mask on the panel has something to cut.
        Image child = ui.AddImage("Child", new Vector2(400f, 300f), new Vector2(300f, 50f), panel.SceneObject);
        SceneObject parent = panel.SceneObject;
        // Draws a frame before the part exists, so the later change has to reach a child that has
        // already been drawn. Effect tests alpha, then clip, then sorting order, and "plain" means
        // that none of them differs.
        Assert.Equal("plain", Effect(Drawn(child)!));

        Component added = part switch
        {
            "group" => parent.AddComponent<CanvasGroup>(),
            "rect mask" => parent.AddComponent<RectMask>(),
            _ => parent.AddComponent<Canvas>(),
        };
        // A new CanvasGroup or Canvas needs settings that can be told from the plain state, here
        // alpha 0.5 and sorting order 3. The rect mask clips as it is.
        if (added is CanvasGroup group)
        {
            group.Alpha = 0.5f;
        }
        else if (added is Canvas canvas)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 3;
        }

        string want = part switch { "group" => "faded", "rect mask" => "clipped", _ => "sorted" };
        Assert.Equal(want, Effect(Drawn(child)!));
        EngineObject.DestroyImmediate(added);
        Assert.Equal("plain", Effect(Drawn(child)!));
    }
}
