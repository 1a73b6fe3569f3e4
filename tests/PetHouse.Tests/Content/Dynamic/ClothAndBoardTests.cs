/*
 * Checks two components that paint textures at run time: SkeloClothRender, which paints clothes
 * into a copy of a character's atlas page, and KRDrawingboard, which stamps a brush where a screen
 * touch hits its mesh. The tests build a scene inside the game held by content, step it where
 * components must wake first, then read pixels back from the painted texture or the rendered
 * screen. Board prepares a drawing board for its tests, and Screen turns world positions into
 * touches. Both depend on the 200 x 200 screen and on the main camera that Doll.Place adds.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Testing;
using PetHouse.Content.Dynamic;
using Xunit;

namespace PetHouse.Tests.Content.Dynamic;

public sealed class ClothAndBoardTests : IDisposable
{
    /// <summary>
    /// The screen size must stay 200 x 200, because Screen and Doll.PixelAt have the factor 100
    /// written into them. xUnit builds a new instance per test case, so no game is shared between
    /// tests.
    /// </summary>
    private readonly ContentGame content = new(new HarnessOptions { Screen = () => new ScreenInfo { Width = 200, Height = 200 } });

    public void Dispose() => content.Dispose();

    /// <summary>The screen pixel over world (x, y) on the 200 x 200 screen of <see cref="Doll"/>.</summary>
    private static Vector2 Screen(float x, float y) => new(100f + 100f * x, 100f + 100f * y);

    /// <summary>
    /// A cloth requested before the component is awake must be kept and painted later. The hat
    /// region is the right half of the 128 x 64 page, so in the copy (100, 30) lies in the hat and
    /// (30, 30) in the body.
    /// </summary>
    [Fact]
    public void ClothAskedForAtCreationIsPaintedIntoThePageCopyOnceItIsMade()
    {
        Texture2D original = Doll.PageTexture();
        SkeletonAnimation doll = Doll.Place(Doll.Data(page: new Material("Skelo/Skeleton", "doll") { MainTexture = original }));
        SkeloClothRender cloth = doll.SceneObject.AddComponent<SkeloClothRender>();
        cloth.ChangeTexture(doll, doll, "hat", Pictures.Texture("red", Pictures.Red, 16, 16));
        Assert.False(cloth.isAwake);

        content.Game.Step(5);
        Assert.True(cloth.isAwake);
        RenderTexture copy = Assert.Single(cloth.RenderTextures);
        Assert.Equal((128, 64), (copy.Width, copy.Height));
        Assert.Equal(Pictures.Red, copy.GetPixel32(100, 30));
        Assert.Equal(Pictures.Green, copy.GetPixel32(30, 30));
        // The source page keeps its blue hat, so other users of that texture are not repainted.
        Assert.Equal(Pictures.Blue, original.GetPixel32(100, 30));

        Assert.Equal(Pictures.Red, Doll.PixelAt(0f, 0.5f));
        Assert.Equal(Pictures.Green, Doll.PixelAt(0f, -0.4f));
        // The slot still holds its setup attachment: the new look comes from the painted page, not
        // from a swapped attachment.
        Assert.Equal("hat", doll.Skeleton!.FindSlot("hat")!.Attachment!.Name);
    }

    /// <summary>
    /// With no main texture on the page material there is nothing to copy, so Cover must be
    /// harmless. The slot "hat" still resolves to page index 0, while an unknown slot gives -1.
    /// </summary>
    [Fact]
    public void APageWithoutPictureGetsNoCopyAndCoveringItDrawsNothing()
    {
        SkeletonAnimation doll = Doll.Place(Doll.Data(page: new Material("Skelo/Skeleton", "doll")));
        SkeloClothRender cloth = doll.SceneObject.AddComponent<SkeloClothRender>();
        content.Game.Step(5);

        cloth.Cover("hat", Pictures.Texture("red", Pictures.Red));
        Assert.True(cloth.isAwake);
        Assert.Empty(cloth.RenderTextures);
        Assert.Equal(0, cloth.GetRenderTextureIndex("hat"));
        Assert.Equal(-1, cloth.GetRenderTextureIndex("cape"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWholePictureFillsTheWholeTargetTurnedOrNot(bool rotate)
    {
        // Four different corners make any turn or mirroring visible, and point filtering keeps
        // their colours unblended when 2 x 2 pixels are stretched over 8 x 8.
        var picture = new Texture2D(2, 2, "corners") { FilterMode = FilterMode.Point };
        picture.SetPixel32(0, 0, Pictures.Red);
        picture.SetPixel32(1, 0, Pictures.Green);
        picture.SetPixel32(0, 1, Pictures.Blue);
        picture.SetPixel32(1, 1, new Color32(255, 255, 255, 255));
        var target = new RenderTexture(8, 8);
        SkeloClothRender cloth = new SceneObject("Cloth").AddComponent<SkeloClothRender>();

        cloth.RenderToRenderTexture(target, picture, 0f, 1f, 1f, 0f, rotate, false);

        // Turned, the picture's bottom-left corner lands at the target's bottom-right, and so on round.
        Assert.Equal(Pictures.Red, target.GetPixel32(rotate ? 7 : 0, 0));
        // Turned, green moves from (7, 0) to (7, 7) and blue from (0, 7) to (0, 0), a quarter turn
        // counter-clockwise.
        Assert.Equal(Pictures.Green, target.GetPixel32(7, rotate ? 7 : 0));
        Assert.Equal(Pictures.Blue, target.GetPixel32(0, rotate ? 0 : 7));
        Assert.DoesNotContain(target.GetPixels32(), p => p.A == 0);
    }

    /// <summary>
    /// Builds a board whose collider spans world -1 to 1 on both axes, so world x becomes texture
    /// (x + 1) / 2. The setUp callback runs while the holder is still inactive, which lets a test
    /// choose settings that the board reads on waking.
    /// </summary>
    private KRDrawingboard Board(Action<KRDrawingboard>? setUp = null, bool convex = false)
    {
        // The doll itself is not needed here; placing it brings the main camera through which
        // touches are cast.
        Doll.Place(Doll.Data());
        var holder = new SceneObject("Board");

        // Set up as scene data is, before the board wakes.
        holder.SetActive(false);
        MeshCollider mesh = holder.AddComponent<MeshCollider>();
        mesh.Boxes.Add(new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)));
        mesh.Convex = convex;
        holder.AddComponent<MeshRenderer>();
        KRDrawingboard board = holder.AddComponent<KRDrawingboard>();
        board.PaintBrush = Pictures.Texture("brush", new Color32(255, 255, 255, 255), 8, 8);
        setUp?.Invoke(board);
        holder.SetActive(true);
        content.Game.Step();
        return board;
    }

    [Fact]
    public void ATouchFillsTheGridCellUnderItsRayHitAndPaintsThere()
    {
        KRDrawingboard board = Board();
        Assert.Same(board.Board, board.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);

        // World (0.55, -0.35) is texture (0.775, 0.325), and on the 10 x 10 grid that is column 7,
        // row 3.
        Assert.True(board.DrawPoint(Screen(0.55f, -0.35f), new Color(1f, 0f, 0f, 1f), Vector2.One));
        Assert.True(board.IsTileFilled(7, 3));
        Assert.Equal(1, board.FillCount);

        // Texture (0.775, 0.325) is pixel (198, 173) from the top: row 256 - 173 from the bottom.
        Assert.Equal(new Color32(255, 0, 0, 255), board.Board!.GetPixel32(198, 256 - 173));
        Assert.Equal(0, board.Board.GetPixel32(20, 20).A);

        // Texture (0.78, 0.32) falls in the same cell, so the touch paints again but the count
        // stays at 1.
        Assert.True(board.DrawPoint(Screen(0.56f, -0.36f), Color.White, Vector2.One));
        Assert.Equal(1, board.FillCount);
    }

    [Fact]
    public void AMissOrAConvexColliderPaintsNothing()
    {
        KRDrawingboard board = Board();
        // Pixel (249, 249) is world (1.49, 1.49), beyond the board's edge at 1.
        Assert.False(board.DrawPoint(new Vector2(199f, 199f) + new Vector2(50f, 50f), Color.White, Vector2.One));
        Assert.Equal(0, board.FillCount);

        // The centre would hit an ordinary board, so only the convex flag can make this touch
        // fail.
        KRDrawingboard convex = Board(convex: true);
        Assert.False(convex.DrawPoint(Screen(0f, 0f), Color.White, Vector2.One));
    }

    [Fact]
    public void AnEdgeTouchIsPaintedInsideTheLimitAndMarksTheEdgeTile()
    {
        KRDrawingboard board = Board();
        Assert.True(board.DrawPoint(Screen(0.999f, -0.999f), new Color(0f, 0f, 1f, 1f), Vector2.One));
        Assert.True(board.IsTileFilled(9, 0));

        // Clamped to texture (0.94, 0.06): pixel (240.6, 240.6) from the top.
        Assert.Equal(new Color32(0, 0, 255, 255), board.Board!.GetPixel32(240, 256 - 241));
        // The unclamped touch would be near pixel (255, 0); this clear pixel beside that corner
        // shows that the stamp was moved inwards.
        Assert.Equal(0, board.Board.GetPixel32(252, 2).A);
    }

    [Fact]
    public void HalfTheTilesPassHalfAndNotMore()
    {
        KRDrawingboard board = Board();
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < 10; column++)
            {
                // Aims at cell centres, 0.2 world units apart: column 0 gives -0.9 and column 9
                // gives 0.9. Five rows of ten fill 50 of the 100 cells.
                board.DrawPoint(Screen((column + 0.5f) / 5f - 1f, (row + 0.5f) / 5f - 1f), Color.White, Vector2.One);
            }
        }

        Assert.Equal(50, board.FillCount);
        // The share needed is inclusive: 50 of 100 passes 0.5 but not 0.51.
        Assert.True(board.IsFinishDraw(0.5f));
        Assert.False(board.IsFinishDraw(0.51f));

        board.Clear();
        Assert.Equal(0, board.FillCount);
        Assert.All(board.Board!.GetPixels32(), p => Assert.Equal(new Color32(255, 255, 255, 0), p));
    }

    [Fact]
    public void ASeamlessStampAtTheRightEdgeIsAlsoDrawnAtTheLeft()
    {
        KRDrawingboard board = Board(b =>
        {
            b.IsSeamless = true;
            // A limit of one lets the stamp reach the very edge; the default would pull it
            // inwards, as the edge test shows, and nothing would wrap.
            b.LimitRange = Vector2.One;
            b.TextureWith = 512;
        });
        board.DrawPoint(Screen(0.999f, 0f), new Color(1f, 0f, 0f, 1f), new Vector2(2f, 2f));

        Assert.Equal((512, 256), (board.Board!.Width, board.Board.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), board.Board.GetPixel32(508, 128));
        // The stamp is centred near column 511.7 of 512, so its right part runs over the edge and
        // continues from column 0.
        Assert.Equal(new Color32(255, 0, 0, 255), board.Board.GetPixel32(2, 128));
        // The middle stays clear, so there are two partial stamps and not one stretched across the
        // board.
        Assert.Equal(0, board.Board.GetPixel32(256, 128).A);
    }
}
