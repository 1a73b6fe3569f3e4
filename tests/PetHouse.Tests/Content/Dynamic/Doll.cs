using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;

namespace PetHouse.Tests.Content.Dynamic;

/// <summary>
/// A small dressed character on one 128 x 64 page: a green body (left half) and a blue hat (right
/// half), skins "Cat" and "Dog" for the body and the hat in the default skin; seen by a camera
/// over two world units on a 200 x 200 screen, so world (x, y) is pixel (100 + 100x, 100 + 100y).
/// </summary>
internal static class Doll
{
    public static Texture2D PageTexture()
    {
        var page = new Texture2D(128, 64, "doll");
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                page.SetPixel32(x, y, x < 64 ? Pictures.Green : Pictures.Blue);
            }
        }

        return page;
    }

    public static SkeletonData Data(int hatRegionWidth = 64, Material? page = null)
    {
        page ??= new Material("Skelo/Skeleton", "doll") { MainTexture = PageTexture() };
        return new SkeletonBuilder("doll")
            .Bone("root")
            .Slot("body", "root", "body")
            .Slot("hat", "root", "hat")
            .Slot("bag", "root")
            .Page("doll", 128, 64, page)
            .Region("body", 0, 0, 64, 64)
            .Region("hat", 64, 0, hatRegionWidth, 64)
            .RegionAttachment("Cat", "body", "body", 0.8f, 0.8f, "body", y: -0.4f)
            .RegionAttachment("Dog", "body", "body", 0.6f, 0.6f, "body", y: -0.4f)
            .RegionAttachment("default", "hat", "hat", 0.6f, 0.4f, "hat", y: 0.5f)
            .Build();
    }

    public static SkeletonAnimation Place(SkeletonData data, string skin = "Cat")
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.SceneObject.Tag = Camera.MainCameraTag;

        var holder = new SceneObject("Doll");
        SkeletonAnimation skeleton = holder.AddComponent<SkeletonAnimation>();
        skeleton.InitialSkinName = skin;
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(data);
        skeleton.Initialize();
        return skeleton;
    }

    /// <summary>The screen pixel at world (x, y), read from a freshly rendered frame.</summary>
    public static Color32 PixelAt(float x, float y) =>
        FrameRasterizer.RenderScreen().GetPixel32((int)(100f + 100f * x), (int)(100f + 100f * y));
}
