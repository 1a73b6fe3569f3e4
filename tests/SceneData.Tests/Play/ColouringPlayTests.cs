using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Colouring;
using Platform.Android;
using Quoxabee;
using SceneData.House;
using SceneData.Minigames.Colouring;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Colouring, opened from the house's games list, painted with a finger, and hung in the house's frame.</summary>
public sealed class ColouringPlayTests
{
    // A grown puppy unlocks colouring in the games list.
    internal static void GrownPuppy()
    {
        HouseSeed.GrownPets((AnimalTypes.puppy, -4f, 1f));
        SavedData.SetInt("GamesUnlocked", 1);
    }

    // Picture 0 (the house): the wall spans canvas x 200..440, y 110..260; the sky is the whole canvas behind.
    private static readonly Vector2 OnWall = new(240f, 240f);
    private static readonly Vector2 OnWallFurther = new(400f, 240f);
    private static readonly Vector2 OnSkyBeyondTheWall = new(520f, 240f);
    private static readonly Vector2 OnGround = new(100f, 50f);
    private static readonly Vector2 OnGroundFarCorner = new(620f, 10f);

    private static Vector2 Px(Vector2 canvas) => Play.CanvasPixel(canvas.X, canvas.Y);

    [Fact]
    public void AStrokeStaysInItsRegionTheBucketFillsTheEraserWhitensAndTheSavedPictureIsTheScreensAndHangsInTheHouse()
    {
        using Play play = Play.House(GrownPuppy);
        play.OpenColouring();
        play.Tap(DrawingScene.PictureButton(0));
        play.Game.Step(2);
        ColoringController game = Play.Colouring;
        Color crayon = DrawingTuning.Palette[7];
        Assert.Equal(crayon, game.drawColor);

        // A stroke begun on the wall and carried out into the sky colours only the wall.
        int mark = Play.SoundMark();
        play.Press(Px(OnWall)).MoveTo(Px(OnSkyBeyondTheWall), 12).Hold(0.2f).Lift();
        play.Game.Step(2);
        Play.AssertColour(crayon, Play.PixelAt(Px(OnWall)), "where the stroke began");
        Play.AssertColour(crayon, Play.PixelAt(Px(OnWallFurther)), "along the stroke on the wall");
        Play.AssertColour(Color.White, Play.PixelAt(Px(OnSkyBeyondTheWall)), "the sky the stroke crossed into");
        Assert.Contains(nameof(PetHouse.Game.Infrastructure.Audio.Sounds.DrawLoop), Play.SoundsSince(mark));

        // The bucket fills the whole ground at one touch in the swatch's colour, and draws no stroke.
        play.Tap(DrawingScene.SwatchName + "3");
        play.Tap(DrawingScene.BucketButtonName);
        play.Tap(Px(OnGround));
        play.Game.Step(2);
        Play.AssertColour(DrawingTuning.Palette[3], Play.PixelAt(Px(OnGround)), "the touched ground");
        Play.AssertColour(DrawingTuning.Palette[3], Play.PixelAt(Px(OnGroundFarCorner)), "the far corner of the ground");
        Play.AssertColour(Color.White, Play.PixelAt(Px(new Vector2(100f, 200f))), "the sky above the ground");

        // The eraser paints white over the start of the wall's stroke.
        play.Tap(DrawingScene.EraserButtonName);
        play.Press(Px(OnWall)).MoveTo(Px(new Vector2(300f, 240f)), 6).Lift();
        play.Game.Step(2);
        Play.AssertColour(Color.White, Play.PixelAt(Px(OnWall)), "the erased wall");
        Play.AssertColour(crayon, Play.PixelAt(Px(OnWallFurther)), "the wall beyond the eraser");

        // Half a minute of colouring earns a coin; finishing saves the picture the screen shows.
        play.Game.StepSeconds(30f);
        Color32[] screen = Play.CanvasOnScreen();
        play.Tap(DrawingScene.FinishButtonName);
        play.WaitForHouseAgain();
        string file = play.SavePath("Picture0.png");
        Assert.True(File.Exists(file), "no picture file was written");
        DecodedImage? png = ImageCodec.Decode(File.ReadAllBytes(file));
        Assert.NotNull(png);
        Assert.Equal((DrawingTuning.CanvasWidth, DrawingTuning.CanvasHeight), (png.Width, png.Height));
        int different = 0;
        for (int i = 0; i < screen.Length; i++)
        {
            Color32 a = screen[i], b = png.Pixels[i];
            if (Math.Abs(a.R - b.R) > 1 || Math.Abs(a.G - b.G) > 1 || Math.Abs(a.B - b.B) > 1)
            {
                different++;
            }
        }

        Assert.Equal(0, different);

        // The house's first frame shows the picture and drops the time coin and one more on the floor.
        Painting frame = Play.Object(HouseWall.PaintingName + "0").GetComponent<Painting>()!;
        Vector3 c = frame.Transform.Position;
        float s = HouseWall.PaintingScale / 100f;
        Vector2 groundInFrame = Play.ScreenOf(c + new Vector3((OnGround.X - 320f) * s, (OnGround.Y - 200f) * s, 0f));
        Vector2 wallInFrame = Play.ScreenOf(c + new Vector3((OnWallFurther.X - 320f) * s, (OnWallFurther.Y - 200f) * s, 0f));
        Play.AssertColour(DrawingTuning.Palette[3], Play.PixelAt(groundInFrame), "the ground in the house's frame", 8);
        Play.AssertColour(crayon, Play.PixelAt(wallInFrame), "the wall in the house's frame", 8);
        Assert.True(play.Game.StepUntil(() => SceneObject.FindObjectsOfType<CoinReward>().Count == 2, 4f), $"the house dropped {SceneObject.FindObjectsOfType<CoinReward>().Count} coins for the picture");
        Assert.Equal(0, SavedData.GetInt(SaveKeys.CoinsFromPainting, -1));
        Assert.Equal(-1, World.newPainting);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void AFailedWriteKeepsTheEarlierPictureAndTheHouseDoesNotCelebrate()
    {
        using Play play = Play.House(GrownPuppy);
        string file = play.SavePath("Picture0.png");
        byte[] earlier = ImageCodec.EncodePng(Enumerable.Repeat(new Color32(200, 60, 60, 255), 16).ToArray(), 4, 4);
        File.WriteAllBytes(file, earlier);

        // The new picture cannot be put down beside the old one: the write fails.
        Directory.CreateDirectory(file + ".part");
        play.OpenColouring();
        play.Tap(DrawingScene.PictureButton(0));
        play.Game.Step(2);
        play.Tap(DrawingScene.BucketButtonName);
        play.Tap(Px(OnGround));
        play.Tap(DrawingScene.FinishButtonName);
        play.WaitForHouseAgain();

        Assert.Equal(earlier, File.ReadAllBytes(file));
        Assert.Contains(play.Game.Problems, e => e.Text.Contains("Could not save the picture", StringComparison.Ordinal));
        play.Game.StepSeconds(2f);
        Assert.Empty(SceneObject.FindObjectsOfType<CoinReward>());

        // The frame still shows the earlier picture.
        Painting frame = Play.Object(HouseWall.PaintingName + "0").GetComponent<Painting>()!;
        Play.AssertColour(new Color32(200, 60, 60, 255).ToColor(), Play.PixelAt(Play.ScreenOf(frame.Transform.Position)), "the earlier picture in the frame", 8);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("oversized")]
    public void APictureFileThatIsNoUsablePictureShowsAnEmptyFrameAndAMissingOneNoFrame(string kind)
    {
        using Play play = Play.House(GrownPuppy);
        byte[] bytes = kind == "damaged"
            ? [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6, 7]
            : OversizedPng();
        File.WriteAllBytes(play.SavePath("Picture1.png"), bytes);
        play.RestartHouse();

        Painting frame = Play.Object(HouseWall.PaintingName + "1").GetComponent<Painting>()!;
        Assert.False(frame.willDestroy);
        Assert.Null(frame.rend!.Sprite);
        Assert.True(Play.IsOnTop(Play.ScreenOf(frame.Transform.Position), frame.SceneObject), "the empty frame is not what shows there");
        Assert.Null(SceneObject.Find(HouseWall.PaintingName + "2"));
        Assert.Contains(play.Game.Problems, e => e.Text.Contains("Could not decode", StringComparison.Ordinal));
    }

    [Fact]
    public void ALockedPictureOpensOnlyAfterAWatchedVideoStaysOpenOnTheNextVisitAndHomeSavesNothing()
    {
        using Play play = Play.House(GrownPuppy);
        play.OpenColouring();
        ColoringController game = Play.Colouring;
        Assert.True(Play.Object(DrawingScene.PictureButton(2)).Transform.GetChild(2).SceneObject.ActiveSelf, "the robot has no padlock");

        // A video closed early grants nothing: the picture stays locked and the selection stays.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Skipped;
        play.Tap(DrawingScene.PictureButton(2));
        play.Game.StepSeconds(6f);
        Assert.False(game.isGamePlay);
        Assert.True(game.pictureLocks[2]);
        Assert.True(Play.IsDrawn(DrawingScene.PictureButton(2)), "the selection went away");

        // Watched to the end: the padlock goes and the picture opens.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Rewarded;
        play.Tap(DrawingScene.PictureButton(2));
        Assert.True(play.Game.StepUntil(() => game.isGamePlay, 15f), "the watched video did not open the picture");
        Assert.Equal(2, game.pictureIndex);
        Assert.True(Play.IsDrawn(DrawingScene.Region(2, 2)), "the robot is not drawn");
        play.Tap(DrawingScene.BucketButtonName);
        play.Tap(Px(OnGround));

        // Home leaves without a picture: no file, no celebration, and the frame of the robot is not hung.
        play.Tap(DrawingScene.BackButtonName);
        play.WaitForHouseAgain();
        Assert.False(File.Exists(play.SavePath("Picture2.png")));
        Assert.Null(SceneObject.Find(HouseWall.PaintingName + "2"));
        Assert.Equal(-1, World.newPainting);

        // The unlock holds for the next visit while the game keeps running.
        play.OpenColouring();
        Assert.False(Play.Colouring.pictureLocks[2]);
        Assert.False(Play.Object(DrawingScene.PictureButton(2)).Transform.GetChild(2).SceneObject.ActiveSelf);
    }

    // A real 2 x 2 PNG whose header claims 5000 x 5000.
    private static byte[] OversizedPng()
    {
        byte[] png = ImageCodec.EncodePng(new Color32[4], 2, 2);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16, 4), 5000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20, 4), 5000);
        return png;
    }
}
