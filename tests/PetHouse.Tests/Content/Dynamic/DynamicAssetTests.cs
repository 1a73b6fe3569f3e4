/*
 * Checks how DynamicAsset puts a picture, named by asset data or by a plain path, onto the
 * renderer, UI image or skeleton beside it. The constructor ships small coloured pictures; a test
 * then sets the data or path, steps the game so the component applies it, and inspects the target.
 * Users reads the count in the shared DynamicAssetManager cache, which shows whether the component
 * takes and returns each texture exactly once. The last test needs no component and checks the
 * rectangle, search and trim arithmetic of DynamicAssetData.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.Content.Dynamic;
using Xunit;

namespace PetHouse.Tests.Content.Dynamic;

public sealed class DynamicAssetTests : IDisposable
{
    private readonly ContentGame content = new();

    public DynamicAssetTests()
    {
        Pictures.Ship("Cloth/red.png.bytes", Pictures.Red);
        Pictures.Ship("Cloth/blue.png.bytes", Pictures.Blue);
        Pictures.Ship("Cloth/small.png.bytes", Pictures.Green, 16, 16);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Reads the count of the non-writable copy only. A path that was never loaded and one whose
    /// users have all let go both give 0.
    /// </summary>
    private static int Users(string path) =>
        DynamicAssetManager.Instance!.Cached.TryGetValue(path + "_False", out DynamicAssetManager.TextureInfo? e) ? e.count : 0;

    /// <summary>
    /// Each change of picture must take the new texture and return the old one; a missed release
    /// would keep it in memory, and a double one could free it under another user.
    /// </summary>
    [Fact]
    public void APathSetAtRunTimeShowsItsPictureAndALaterPathReplacesItCountingEachOnce()
    {
        var holder = new SceneObject("Picture");
        SpriteRenderer sprite = holder.AddComponent<SpriteRenderer>();
        DynamicAsset asset = holder.AddComponent<DynamicAsset>();
        asset.assetData = new DynamicAssetData("shirt") { path = "Cloth/red.png.bytes", sprites = [new SpriteInfo()] };
        content.Game.Step(3);

        Assert.Same(asset.mainTexture, sprite.Sprite!.Texture);
        Assert.Equal(Pictures.Red, ((Texture2D)sprite.Sprite.Texture!).GetPixel32(5, 5));
        Assert.Equal(1, Users("Cloth/red.png.bytes"));

        // The red shirt is still set in assetData, so this also shows that dynamicAssetData takes
        // precedence over it.
        asset.dynamicAssetData = new DynamicAssetData("coat") { path = "Cloth/blue.png.bytes", sprites = [new SpriteInfo()] };
        content.Game.Step(3);
        Assert.Equal(Pictures.Blue, ((Texture2D)sprite.Sprite!.Texture!).GetPixel32(5, 5));
        Assert.Equal(0, Users("Cloth/red.png.bytes"));
        Assert.Equal(1, Users("Cloth/blue.png.bytes"));

        EngineObject.Destroy(holder);
        // The step lets the destruction take effect, and with it the release of the last texture.
        content.Game.Step();
        Assert.Equal(0, Users("Cloth/blue.png.bytes"));
    }

    /// <summary>
    /// The manager counts every request, even repeated ones for a tiny picture. Over 30 frames the
    /// component must therefore hold a single use rather than add one per frame.
    /// </summary>
    [Fact]
    public void ASmallPictureKeptAppliedEveryFrameIsCountedOnce()
    {
        // A RawImage is a UI element, so it gets a canvas above it and a RectTransform of its own.
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<Canvas>();
        RawImage image = new SceneObject("Badge", canvas, new RectTransform()).AddComponent<RawImage>();
        DynamicAsset asset = image.SceneObject.AddComponent<DynamicAsset>();
        asset.targetPath = "Cloth/small.png.bytes";
        content.Game.Step(30);

        Assert.Equal(16, image.Texture!.Width);
        Assert.Equal(1, Users("Cloth/small.png.bytes"));
    }

    /// <summary>
    /// A failed load must leave the component as it was: the old sprite, the old current path and
    /// its one use of the red texture.
    /// </summary>
    [Fact]
    public void APathThatDoesNotLoadLeavesTheOldPictureAndIsReportedOnce()
    {
        var holder = new SceneObject("Picture");
        SpriteRenderer sprite = holder.AddComponent<SpriteRenderer>();
        DynamicAsset asset = holder.AddComponent<DynamicAsset>();
        asset.assetData = new DynamicAssetData("shirt") { path = "Cloth/red.png.bytes", sprites = [new SpriteInfo()] };
        content.Game.Step(2);
        Sprite shown = sprite.Sprite!;
        Assert.NotNull(shown);

        // The path changes inside the same data object, so the component has to notice the new
        // path and not just a new object.
        asset.assetData.path = "Cloth/lost.png.bytes";
        // Thirty frames give a component that retries every frame the chance to flood the log; one
        // entry is allowed.
        content.Game.Step(30);
        Assert.Same(shown, sprite.Sprite);
        Assert.Equal("Cloth/red.png.bytes", asset.currentPath);
        Assert.Equal(1, Users("Cloth/red.png.bytes"));
        Assert.Single(content.Game.LogEntries, e => e.Text.StartsWith("Load Faild:Cloth/lost.png.bytes", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without data or path the component must not even ask the manager, so the cache stays empty.
    /// </summary>
    [Fact]
    public void NeitherAssetNorPathDoesNothing()
    {
        var holder = new SceneObject("Empty");
        SpriteRenderer sprite = holder.AddComponent<SpriteRenderer>();
        holder.AddComponent<DynamicAsset>();
        content.Game.Step(5);
        Assert.Null(sprite.Sprite);
        Assert.Empty(DynamicAssetManager.Instance!.Cached);
    }

    /// <summary>Which material of a mesh renderer or a skinned mesh renderer takes the picture, by the index.</summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(false, 1, 1)]
    [InlineData(false, 2, -1)]
    [InlineData(false, -1, -1)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 1, 1)]
    [InlineData(true, -1, -1)]
    public void TheMaterialAtTheIndexOfAMeshTakesThePicture(bool skinned, int index, int takes)
    {
        // The check on visible items at the end needs a camera that sees the quad.
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent<Engine.Cameras.Camera>().Orthographic = true;
        var holder = new SceneObject("Model");
        // Two materials make 0 and 1 the valid indices; 2 and -1 lie outside and must change
        // neither.
        Material[] materials = [new Material("Unlit/Texture", "skin"), new Material("Unlit/Texture", "coat")];
        var mesh = new Mesh("quad");
        mesh.SetVertices([new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)]);
        mesh.SetUVs([new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
        // Wound clockwise as seen from the camera at z = -10, so the quad's front faces it.
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        mesh.RecalculateBounds();
        Renderer renderer;
        // A skinned renderer holds its mesh itself, while a plain one draws the mesh of the
        // MeshFilter beside it.
        if (skinned)
        {
            SkinnedMeshRenderer skin = holder.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = mesh;
            renderer = skin;
        }
        else
        {
            holder.AddComponent<MeshFilter>().SharedMesh = mesh;
            renderer = holder.AddComponent<MeshRenderer>();
        }

        renderer.SharedMaterials = materials;
        DynamicAsset asset = holder.AddComponent<DynamicAsset>();
        asset.materialIndex = index;
        asset.targetPath = "Cloth/red.png.bytes";
        content.Game.Step(3);

        // The picture is loaded even when the index fits no material; only the assignment is left
        // out.
        Assert.NotNull(asset.mainTexture);
        for (int i = 0; i < materials.Length; i++)
        {
            // Checks both directions: the chosen material has the texture and the other does not.
            // With takes at -1 no index matches, so neither may have it.
            Assert.Equal(i == takes, ReferenceEquals(asset.mainTexture, materials[i].MainTexture));
        }

        // The mesh is drawn with its first material, the skinned one as the plain one.
        VisibleItem drawn = Assert.Single(FramePicture.Current.VisibleItems(), v => ReferenceEquals(v.Source, renderer));
        Assert.Same(materials[0], drawn.Item.Material);
    }

    /// <summary>
    /// A skeleton's page material belongs to the shared skeleton data, so the picture goes into a
    /// replacement registered for this skeleton alone, under the page material as key.
    /// </summary>
    [Fact]
    public void ASkeletonTargetDrawsItsAtlasMaterialWithTheTextureThroughOneReusedReplacement()
    {
        var page = new Material("Skelo/Skeleton", "page") { MainTexture = Pictures.Texture("page", Pictures.Green, 128, 128) };
        SkeletonData data = new SkeletonBuilder("doll").Bone("root").Slot("body", "root", "body")
            .Page("page", 128, 128, page).Region("body", 0, 0, 128, 128)
            .RegionAttachment("default", "body", "body", 1f, 1f).Build();
        var holder = new SceneObject("Doll");
        SkeletonAnimation skeleton = holder.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(data);
        DynamicAsset asset = holder.AddComponent<DynamicAsset>();
        asset.materialIndex = 0;
        asset.targetPath = "Cloth/red.png.bytes";
        content.Game.Step(3);

        Material replacement = skeleton.CustomMaterialOverride[page];
        Assert.Same(asset.mainTexture, replacement.MainTexture);
        Assert.NotSame(page, replacement);

        asset.targetPath = "Cloth/blue.png.bytes";
        content.Game.Step(3);
        // The second picture goes into the same replacement. A new material per change would add
        // entries or leave old materials behind.
        Assert.Same(replacement, Assert.Single(skeleton.CustomMaterialOverride).Value);
        Assert.Equal(Pictures.Blue, ((Texture2D)replacement.MainTexture!).GetPixel32(1, 1));
        // The atlas page and its material still agree on one texture, so the shared data was not
        // half changed.
        Assert.Same(page.MainTexture, data.Atlases[0].Pages[0].Texture);
    }

    [Fact]
    public void SpriteRectanglesAreLookedUpAsTheAuthoringToolExpects()
    {
        var texture = Pictures.Texture("sheet", Pictures.Red, 100, 50);
        var data = new DynamicAssetData("sheet")
        {
            sprites =
            [
                new SpriteInfo { name = "Red Hat", rect = new Rect(90f, 0f, 30f, 20f) },
                new SpriteInfo { name = "blue hat", rect = new Rect(0f, 0f, 0f, 10f) },
                new SpriteInfo { name = "red shoe" },
            ],
        };

        // The rectangle asks for x 90 to 120 on a texture 100 wide, so its width is cut to 10.
        Assert.Equal(new Rect(90f, 0f, 10f, 20f), data.GetSprite("Red Hat", texture)!.Rect);
        // A rectangle of zero width stands for the whole texture, whatever its height.
        Assert.Equal(new Rect(0f, 0f, 100f, 50f), data.GetSprite("blue hat", texture)!.Rect);
        // The search splits on spaces, ignores case and order, and wants every word: "blue hat"
        // lacks "red" and "red shoe" lacks "hat". The double space adds no empty word.
        Assert.Equal(new[] { "Red Hat" }, data.GetListOfSprites("HAT  red").Select(s => s.name));
        Assert.Equal(3, data.GetListOfSprites(null).Count);
        // Indices just below and just above the range give null instead of throwing.
        Assert.Null(data.RectAt(-1));
        Assert.Null(data.RectAt(data.Count));
        Assert.Null(data.GetSpriteInfo("none"));

        // An entry without a name answers to the name asked for, here even ahead of the exact
        // match that stands earlier in the list.
        data.sprites!.Add(new SpriteInfo { name = null });
        Assert.Null(data.GetSpriteInfo("red shoe")!.name);

        var trimmed = new DynamicAssetData { trimInfo = new TrimInfo { originWidth = 100, originHeight = 80, trimRect = new Rect(10f, 20f, 40f, 20f) } };
        Assert.True(trimmed.IsTrimValid);
        // The trimmed rectangle has its centre at (10 + 20, 20 + 10) = (30, 30) and the 100 x 80
        // original at (50, 40), which leaves (-20, -10).
        Assert.Equal(new Vector2(-20f, -10f), trimmed.trimInfo!.GetCenterOffset());
        // An origin width alone is not enough for valid trim data.
        Assert.False(new DynamicAssetData { trimInfo = new TrimInfo { originWidth = 100 } }.IsTrimValid);
    }
}
