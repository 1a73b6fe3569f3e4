/*
 * Loads a scene in a fresh game, plays it for 1.5 seconds and counts the distinct colours in the
 * captured screen, so a scene that shows little beyond a flat background fails.
 */
using Engine.Rendering;
using PetHouse.Game.House;
using SceneData.House;
using SceneData.Launch;
using Xunit;

namespace SceneData.Tests;

/// <summary>What the host page shows: each scene draws more than its background on a 1280x720 screen.</summary>
public sealed class FrameTests
{
    [Theory]
    [InlineData(LaunchScene.Name, false)]
    [InlineData(HouseScene.Name, false)]
    [InlineData(HouseScene.Name, true)]
    public void TheSceneIsVisible(string scene, bool play)
    {
        using var game = new GameRun();
        World.inGame = play;
        game.Harness.LoadScene(scene);
        game.StepSeconds(1.5f);
        byte[] rgba = FrameRasterizer.CaptureScreenRgba();
        Assert.Equal(1280 * 720 * 4, rgba.Length);
        var colours = new HashSet<int>();
        // Samples every 97th pixel, 9,502 of the 921,600; each pixel has four bytes and the fourth
        // is not read.
        for (int i = 0; i < rgba.Length; i += 4 * 97)
        {
            colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }

        Assert.True(colours.Count > 8, scene + " draws only " + colours.Count + " colours");
    }
}
