using System.Numerics;
using Engine.Rendering;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Minigames.Colouring;
using SceneData.House;
using SceneData.Minigames.Colouring;
using Xunit;

namespace SceneData.Tests.Play;

// Colouring from the house: opening it through the games list, and finding canvas pixels on screen.
internal sealed partial class Play
{
    public static ColoringController Colouring =>
        ColoringController.instance ?? throw new Xunit.Sdk.XunitException("the colouring scene is not running");

    /// <summary>Opens the games list, taps Drawing and waits until the selection screen shows.</summary>
    public void OpenColouring()
    {
        OpenPastTheAd(() =>
        {
            Tap(HouseScene.GamesButtonName);
            Game.StepSeconds(1f);
            Tap(nameof(GamesList.Drawing));
        });
        Assert.True(Game.StepUntil(() => ColoringController.instance != null, 6f), "the colouring scene did not open");
        Assert.True(Game.StepUntil(() => Colouring.fade <= 0f, 3f), "the colouring scene's fade still covers the screen");
        Game.Step(2);
    }

    /// <summary>The screen pixel of canvas pixel (x, y) (from the canvas's bottom-left) of the open picture.</summary>
    public static Vector2 CanvasPixel(float x, float y)
    {
        Vector3 centre = DrawingTuning.CanvasCentre;
        var world = new Vector3(centre.X + ((x + 0.5f - DrawingTuning.CanvasWidth / 2f) / 100f), centre.Y + ((y + 0.5f - DrawingTuning.CanvasHeight / 2f) / 100f), 0f);
        return ScreenOf(world);
    }

    /// <summary>The screen's picture of the open canvas, pixel for pixel, bottom row first.</summary>
    public static Color32[] CanvasOnScreen()
    {
        RenderTexture screen = FrameRasterizer.RenderScreen();
        Vector2 origin = CanvasPixel(0, 0);
        int x0 = (int)origin.X, y0 = (int)origin.Y;
        var pixels = new Color32[DrawingTuning.CanvasWidth * DrawingTuning.CanvasHeight];
        for (int y = 0; y < DrawingTuning.CanvasHeight; y++)
        {
            for (int x = 0; x < DrawingTuning.CanvasWidth; x++)
            {
                pixels[(y * DrawingTuning.CanvasWidth) + x] = screen.GetPixel32(x0 + x, y0 + y);
            }
        }

        return pixels;
    }

    /// <summary>Waits until the house runs again after a mini-game.</summary>
    public void WaitForHouseAgain()
    {
        Assert.True(Game.StepUntil(() => PetHouse.Game.House.World.instance != null && PetHouse.Game.House.World.inGame, 8f), "the house did not come back");
        Game.Step(2);
        WaitForFade();
    }

    public static void AssertColour(Color expected, Color32 actual, string what, int tolerance = 3)
    {
        Color32 e = expected.ToColor32();
        Assert.True(
            Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"{what}: {actual}, expected {e}");
    }
}
