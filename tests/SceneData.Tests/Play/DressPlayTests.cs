using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using PetHouse.Content.Dynamic;
using PetHouse.Game.House.Pets;
using SceneData.Art;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// A character of the shipped house wearing a swapped attachment, as the dress-up will put clothes
/// on: the garment picture comes through the dynamic texture cache and shows in the rendered frame.
/// </summary>
public sealed class DressPlayTests
{
    private const string HatPath = "Cloth/test_hat.png.bytes";
    private static readonly Color32 HatColour = new(250, 220, 90, 255);

    [Fact]
    public void APetWearsASwappedHeadPictureInTheRenderedFrameAndKeepsItsBody()
    {
        using Play play = Play.House(Play.GrownPet(AnimalTypes.cat, 0f));
        var hat = new Texture2D(64, 64);
        hat.Fill(HatColour);
        byte[] png = hat.EncodeToPNG();
        PackedResources.Register(HatPath[..HatPath.LastIndexOf('.')], () => new TextAsset(png, "test_hat"));

        AnimalBehaviour pet = Play.OnlyPet();
        SkeletonAnimation skeleton = pet.skeletonAnimation!;
        Color32 kind = PetLook.Of(AnimalTypes.cat).Fur.ToColor32();
        play.Game.Step();
        Assert.DoesNotContain(Play.DrawnItems(skeleton.SceneObject), v => v.Item.Texture?.Name == "test_hat.png.bytes");

        // The one step no finger can take yet: the dress-up scene is where a child picks the garment.
        SkeloAttachmentChange2 dresser = skeleton.SceneObject.AddComponent<SkeloAttachmentChange2>();
        dresser.ChangeTexture2(skeleton, PetSkeleton.HeadSlot, new DynamicAssetData("test_hat") { path = HatPath });
        play.Game.StepSeconds(2f);

        VisibleItem head = Assert.Single(Play.DrawnItems(skeleton.SceneObject), v => v.Item.Texture?.Name == "test_hat.png.bytes");
        Vector2 onHead = head.ScreenRect.Center;
        Assert.True(Play.IsOnTop(onHead, pet.SceneObject), "the hat is covered");
        Assert.Equal(HatColour, Play.PixelAt(onHead));

        VisibleItem body = Play.DrawnItems(skeleton.SceneObject).MaxBy(v => v.ScreenRect.Width * v.ScreenRect.Height);
        Vector2 onBody = new(body.ScreenRect.Center.X, body.ScreenRect.Y + body.ScreenRect.Height * 0.3f);
        Assert.NotSame(head.Item, body.Item);
        Assert.True(Play.IsOnTop(onBody, pet.SceneObject), "the body is covered");
        // The drawn fur is the kind's colour, give or take the edge of a stripe's smoothing.
        Color32 fur = Play.PixelAt(onBody);
        Assert.True(Math.Abs(fur.R - kind.R) <= 8 && Math.Abs(fur.G - kind.G) <= 8 && Math.Abs(fur.B - kind.B) <= 8, $"the body shows {fur}, not the cat's fur {kind}");
        Assert.Equal(1, DynamicAssetManager.Instance!.Cached[DynamicAssetManager.KeyOf(HatPath, false)].count);
        Assert.Empty(play.Game.Problems);
    }
}
