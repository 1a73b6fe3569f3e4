/*
 * Checks a designed hat on its way from the capture camera to the pet's head. PostcardSave renders
 * its camera, keeps the centre of the target and hands it to HatFile, which names the file after
 * the pet kind; HatScaleFix and HatFlipFix then set the scale of the object that shows it. Each
 * test that touches files or a scene starts its own harness. World.recipientAnimal is static and
 * outlives a harness, so the capture tests set it to -1 before they begin.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Imaging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.HatDesigner;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.HatDesigner;

public sealed class HatPictureTests
{
    // Only a kind's own name makes a file name; anything else is refused before any file is touched.
    [Theory]
    [InlineData("cat", "Hatcat.png")]
    [InlineData("polarBear", "HatpolarBear.png")]
    [InlineData("../cat", null)]
    [InlineData("cat/../../outside", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("Cat", null)]
    [InlineData("None", null)]
    [InlineData("2", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void AHatFileIsNamedFromThePetKindAloneAndStaysInThePersistentFolder(string? kindName, string? fileName)
    {
        using EngineHarness harness = EngineHarness.Start();
        // Made absolute so that it can be compared as text with the path HatFile returns.
        string folder = Path.GetFullPath(harness.Folders.PersistentData);
        string? path = HatFile.PathOf(kindName);
        if (fileName is null)
        {
            Assert.Null(path);
            Assert.False(HatFile.Write(kindName, [1, 2, 3]));
            // The search starts in the parent of the persistent folder and goes down from there,
            // so a file that landed beside the folder is found as well as one inside it. The
            // "outside" suffix covers the row whose name could end up without .png.
            Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(folder)!, "*", SearchOption.AllDirectories), f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith("outside", StringComparison.Ordinal));
            return;
        }

        Assert.Equal(Path.Combine(folder, fileName), path);
        Assert.True(HatFile.Write(kindName, [1, 2, 3]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path!));
    }

    /// <summary>
    /// Sizes and offsets are whole pixels, rounded down. For 1001 and factor 4 the side is 1001 / 4
    /// = 250 and the offset (1001 - 250) / 2 = 375; for 1400 they are 350 and 525.
    /// </summary>
    [Theory]
    [InlineData(1400, 1000, 4, 525, 375, 350, 250)]
    [InlineData(1001, 1001, 4, 375, 375, 250, 250)]
    [InlineData(1400, 1400, 4, 525, 525, 350, 350)]
    public void TheKeptCentreIsAQuarterOfEachSideInTheMiddle(int width, int height, int factor, int x, int y, int w, int h) =>
        Assert.Equal((x, y, w, h), PostcardSave.CentreOf(width, height, factor));

    // A 1400 x 1000 target: a red square 0.2 units across drawn 1 unit right of the camera lands at
    // pixel 100 right of the crop's middle; the pet shows the 350 x 250 picture at (1, 0.714, 0).
    [Fact]
    public void TheCaptureWritesTheCentreOfItsTargetAndThePetSizesTheHatByIt()
    {
        using EngineHarness harness = EngineHarness.Start();
        World.recipientAnimal = -1;
        PostcardSave? save = null;
        harness.BuildScene("Capture", _ => save = CaptureScene(1400, 1000));
        harness.Step();

        save!.animalID = nameof(AnimalTypes.cow);
        save.recipient = (int)AnimalTypes.cow;
        // The request is picked up by the next frame, so the animal and recipient have to be set
        // before that step. The flag is cleared again once the capture is done, so one request
        // gives one capture.
        save.shouldRender = true;
        harness.Step();

        Assert.True(save.Saved);
        Assert.False(save.shouldRender);
        Assert.Equal((int)AnimalTypes.cow, World.recipientAnimal);
        DecodedImage png = ImageCodec.Decode(File.ReadAllBytes(HatFile.PathOf(AnimalTypes.cow)!))!;
        Assert.Equal((350, 250), (png.Width, png.Height));
        // Row 125 is the middle of 250 rows and column 175 the middle of 350. In the full target
        // the square's centre is at 700 + 100 = 800, and the crop starts at 525, which gives 275 =
        // 175 + 100.
        Color32 red = png.Pixels[(125 * 350) + 175 + 100];
        Assert.Equal((255, 0, 0, 255), (red.R, red.G, red.B, red.A));
        // The middle of the picture has nothing drawn on it, so its zero alpha shows that the
        // camera's clear background survives the PNG.
        Assert.Equal(0, png.Pixels[(125 * 350) + 175].A);

        Texture2D worn = HatFile.Read(AnimalTypes.cow)!;
        var hatObject = new SceneObject("Hat");
        // Kept inactive until mRend is assigned, so HatScaleFix has its renderer and texture by
        // the time it starts.
        hatObject.SetActive(false);
        MeshRenderer rend = hatObject.AddComponent<MeshRenderer>();
        rend.SharedMaterial = new Material("Unlit/Transparent") { MainTexture = worn };
        hatObject.AddComponent<HatScaleFix>().mRend = rend;
        hatObject.SetActive(true);
        harness.Step();
        Vector3 scale = hatObject.Transform.LocalScale;
        Assert.Equal(1f, scale.X, 5);
        // The width is the unit and the height follows the picture's shape: 250 / 350 = 0.7142857.
        Assert.Equal(0.7142857f, scale.Y, 5);
        Assert.Equal(0f, scale.Z);
    }

    // A failed write keeps the earlier hat, and the house is not told of a hat that is not there.
    [Fact]
    public void AFailedWriteKeepsTheEarlierHatAndTellsTheHouseNothing()
    {
        using EngineHarness harness = EngineHarness.Start();
        World.recipientAnimal = -1;
        string path = HatFile.PathOf(AnimalTypes.cow)!;
        File.WriteAllBytes(path, [9, 9, 9]);
        // A directory already holds the name with .part added, so no file can be created there.
        // That makes the write fail while the earlier hat's own file remains in place and
        // readable.
        Directory.CreateDirectory(path + ".part");
        PostcardSave? save = null;
        harness.BuildScene("Capture", _ => save = CaptureScene(400, 400));
        harness.Step();

        save!.animalID = nameof(AnimalTypes.cow);
        save.recipient = (int)AnimalTypes.cow;
        // Called directly instead of through shouldRender, so the outcome can be checked without
        // another frame.
        save.ConvertToImage();

        Assert.False(save.Saved);
        Assert.Equal(-1, World.recipientAnimal);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(path));
        Assert.True(harness.LogContains("Could not save the hat"));
    }

    /// <summary>
    /// An x scale of -1 becomes 1 within a frame, while -0.5 and 1 stay as they were set. The y and
    /// z values must come through unchanged in each case.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(1f, 1f)]
    public void TheHatIsNeverShownMirrored(float before, float after)
    {
        using EngineHarness harness = EngineHarness.Start();
        SceneObject? hat = null;
        harness.BuildScene("Flip", _ =>
        {
            hat = new SceneObject("Hat");
            hat.AddComponent<HatFlipFix>();
        });
        hat!.Transform.LocalScale = new Vector3(before, 0.8f, 1f);
        harness.Step();
        Assert.Equal(new Vector3(after, 0.8f, 1f), hat.Transform.LocalScale);
    }

    // A capture camera at the origin, one target pixel per 0.01 unit, and a red square 1 unit to its right.
    private static PostcardSave CaptureScene(int width, int height)
    {
        var cameraObject = new SceneObject("Capture");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera cam = cameraObject.AddComponent<Camera>();
        cam.Orthographic = true;
        // The orthographic size is half the visible height in units. A height of 1000 gives 5, so
        // 10 units cover 1000 pixels, or 0.01 unit a pixel.
        cam.OrthographicSize = height / 200f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Clear;
        cam.TargetTexture = new RenderTexture(width, height, 0, "Target");
        // A disabled camera is not drawn by the normal frame, which leaves rendering into the
        // target to PostcardSave.
        cam.Enabled = false;
        PostcardSave save = cameraObject.AddComponent<PostcardSave>();
        save.cam = cam;
        save.imageWidth = width;
        save.imageHeight = height;

        var texture = new Texture2D(20, 20, "Red");
        for (int y = 0; y < 20; y++)
        {
            for (int x = 0; x < 20; x++)
            {
                texture.SetPixel32(x, y, new Color32(255, 0, 0, 255));
            }
        }

        texture.Apply();
        var square = new SceneObject("Square");
        square.Transform.Position = new Vector3(1f, 0f, 0f);
        // 20 pixels at 100 pixels a unit make the square 0.2 units wide, and the centred pivot
        // puts its middle exactly at x 1.
        square.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 100f);
        return save;
    }
}
