/*
 * Runs the pet skeleton through a SkeletonGraphicModel, with no scene object or camera, and checks
 * the items it emits. The model is given its data, skin, animation and colours first, then
 * initialized, updated and emitted, in that order.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Skeletal;

public sealed class SkeletonGraphicModelTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheUiSkeletonDrawsTintedFadedWithTheOverrideTextureInCanvasUnits()
    {
        var page = new Material("Skelo/Sprite/Unlit") { MainTexture = new Texture2D(64, 32, "pet") };
        var overrideTexture = new Texture2D(8, 8, "scheme");
        var model = new SkeletonGraphicModel
        {
            SkeletonDataAsset = SkeletonDataAsset.FromJson("pet", PetSkeleton.Json, 1f, new Dictionary<string, Material> { ["pet.png"] = page }),
            InitialSkinName = "dog",
            StartingAnimation = "idle",
            Color = new Color(1f, 0f, 0f, 0.5f),
            OverrideTexture = overrideTexture,
        };
        // Skin and starting animation are set before this call, which puts both on the skeleton.
        model.Initialize();
        Assert.True(model.Valid);
        Assert.Equal("dog", model.Skeleton!.Skin!.Name);
        Assert.Equal("eyes", model.Skeleton.FindSlot("eyes")!.Attachment!.Name);
        model.Update(0.25f);
        // A quarter second is halfway between the head's keys of 0 and 20 degrees.
        Assert.Equal(10f, model.Skeleton.FindBone("head")!.Rotation, 3);

        var list = new DrawList(null);
        // Body and eyes are drawn; the crack slot has no attachment.
        Assert.Equal(2, model.Emit(list, Matrix4x4.Identity, null, parentAlpha: 0.5f));
        DrawItem body = list.Items[0];
        Assert.Same(overrideTexture, body.Texture);
        // The alpha is the model's 0.5 times the parent's 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), body.Color);
        Vector3 bodyCentre = Vector3.Transform(Vector3.Zero, body.World);
        Assert.Equal(100f, bodyCentre.Y, 3); // the body bone at 1 unit up, 100 pixels per unit
    }
}
