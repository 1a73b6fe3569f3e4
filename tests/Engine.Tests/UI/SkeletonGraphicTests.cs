/*
 * Runs a skeleton placed on a UI canvas through real frames and checks its pose and the draw items
 * it leaves in FramePicture. The fixture supplies the canvas, and items are matched to the graphic
 * by the identity of their Source.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Tests.Skeletal;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class SkeletonGraphicTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TheUiSkeletonAnimatesAndDrawsInItsCanvasTinted()
    {
        // The key "pet.png" in the dictionary below is the page name under which the skeleton data
        // looks up this material.
        var page = new Material("Skelo/Sprite/Unlit") { MainTexture = new Texture2D(64, 32, "pet") };
        var o = new SceneObject("Pet", ui.CanvasObject, new RectTransform());
        ((RectTransform)o.Transform).AnchoredPosition = new Vector2(100, 0);
        SkeletonGraphic graphic = o.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = SkeletonDataAsset.FromJson("pet", PetSkeleton.Json, 1f, new Dictionary<string, Material> { ["pet.png"] = page });
        // Skin and animation are set before Initialize, which builds the skeleton from them.
        graphic.InitialSkinName = "cat";
        graphic.StartingAnimation = "idle";
        graphic.Initialize(overwrite: true);
        graphic.Color = new Color(1f, 1f, 1f, 0.5f);

        // Fifteen frames of 1/60 s bring the idle animation to 0.25 s, where the head bone stands
        // at 10 degrees.
        ui.Game.Step(15, 1f / 60f);

        Assert.Equal(10f, graphic.Skeleton!.FindBone("head")!.Rotation, 1);
        List<DrawItem> items = FramePicture.Current.Lists.SelectMany(l => l.Items).Where(i => ReferenceEquals(i.Source, graphic)).ToList();
        Assert.Equal(2, items.Count);
        Assert.All(items, i => Assert.Equal(0.5f, i.Color.A, 3));
        Assert.True(FramePicture.Current.DrawIndexOf(graphic) >= 0);

        // The mesh is rebuilt with the other skin just before disabling, so a freshly made mesh is
        // at hand and must still not be drawn.
        graphic.Skeleton.SetSkin("dog");
        graphic.UpdateMesh();
        graphic.Enabled = false;
        ui.Game.Step();
        Assert.DoesNotContain(FramePicture.Current.Lists.SelectMany(l => l.Items), i => ReferenceEquals(i.Source, graphic));
    }
}
