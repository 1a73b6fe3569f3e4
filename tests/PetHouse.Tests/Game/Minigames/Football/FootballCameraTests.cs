/*
 * Exercises the camera and its sound with three amounts of setup: the size formula on a bare
 * FootballCamera, the fades on one AudioSource in a harness scene, and the crowd on a whole
 * TestPitch stepped by frames. The results are read from plain state such as Volume and
 * soundPlayed, without listening to any output.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Testing;
using PetHouse.Game.Minigames.Football;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Football;

/// <summary>The camera's fit to the screen, the crowd noise by the goal's distance, and the volume fades.</summary>
public sealed class FootballCameraTests
{
    /// <summary>
    /// The points share one slope, (8 - 10.5) / (2 - 1.3), about -3.571; at 2.5 it gives 8 - 1.786
    /// = 6.214, so the line is not held at 2.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 10.381f)]
    [InlineData(2f, 8f)]
    [InlineData(16f / 9f, 8.794f)]
    [InlineData(1.3f, 10.5f)]
    [InlineData(2.5f, 6.214f)]
    public void TheViewSizeFollowsTheScreensShapeOnAStraightLine(float aspect, float size) =>
        Assert.Equal(size, new FootballCamera().SizeFor(aspect), 3);

    // Start volume, fade, frames, volume after.
    [Theory]
    [InlineData(0.5f, true, 10, 0.6f)]
    [InlineData(0.995f, true, 3, 1f)]
    [InlineData(0.5f, false, 10, 0.4f)]
    [InlineData(0.3f, false, 100, 0.25f)]
    [InlineData(0.03f, false, 10, 0f)]
    public void AFadeStepsTheVolumeByAHundredthAFrameToItsEnd(float start, bool fadeIn, int frames, float end)
    {
        using var harness = EngineHarness.Start();
        AudioSource? source = null;
        harness.BuildScene("Fade", _ => source = new SceneObject("Source").AddComponent<AudioSource>());
        source!.Volume = start;
        // A fade-out stops at 0.25 when the expected end is above 0, otherwise at 0; 0.3 therefore
        // rests at 0.25 well before frame 100.
        VolumeFade fade = fadeIn ? VolumeFade.In() : VolumeFade.Out(0.25f * (end > 0f ? 1f : 0f));
        for (int i = 0; i < frames; i++)
        {
            fade.Advance(source);
        }

        Assert.Equal(end, source.Volume, 3);
    }

    [Fact]
    public void TheCrowdSwellsOnceTheGoalIsWithinHalfAViewAndFadesAwayWhenTheCameraGoesBack()
    {
        using var pitch = new TestPitch(goalX: 30f);
        FootballCamera camera = FootballCamera.instance!;
        Assert.False(camera.soundPlayed);
        // Puts the goal 0.1 inside the right edge of the view, just past the point where the crowd
        // starts.
        pitch.Camera.Transform.Position = pitch.Camera.Transform.Position with { X = 30f - camera.GetCamHalfWidth() + 0.1f };
        pitch.Harness.Step(1, TestFrame.Time);
        Assert.True(camera.soundPlayed);
        camera.ReturnToStartPos();
        pitch.Harness.Step(1, TestFrame.Time);
        Assert.False(camera.soundPlayed);
        Assert.Equal(0f, pitch.Camera.Transform.Position.X);
    }
}
