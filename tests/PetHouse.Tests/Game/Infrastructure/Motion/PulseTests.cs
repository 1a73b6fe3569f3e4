/*
 * Tests the timed effects that change an object's scale or colour: LerpScale, LerpColor and the
 * AnimatedImage that starts both on its elements. Each test makes its objects in an empty scene,
 * starts an effect and steps the clock to moments just before and after an expected change. The
 * lerpState tells which phase an effect is in, and most checks pair it with the visible scale or
 * colour. Some tests go through IHousePulse, which both effects implement.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.Infrastructure.Motion;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Motion;

/// <summary>The scale pulse, the colour flash, the curve and the pop-in, on 1/64 s frames.</summary>
public sealed class PulseTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public PulseTests() => game.BuildScene("Pulse", _ => { });

    public void Dispose() => game.Dispose();

    private void Seconds(float s) => game.StepSeconds(s, TestFrame.Time);

    private static LerpScale Scaled(Vector3 scale)
    {
        var o = new SceneObject("pulsed");
        // The scale is set before the component is added, so the pulse already finds it when it
        // works out its start and end scale.
        o.Transform.LocalScale = scale;
        return o.AddComponent<LerpScale>();
    }

    /// <summary>Runs frames, answering the largest x scale seen.</summary>
    private float Peak(LerpScale pulse, float seconds)
    {
        float peak = float.MinValue;
        // The number of frames is rounded up: 0.3 s at 1/64 s is 19.2 frames, so 20 are run.
        // Looking at each frame finds the peak without knowing when it falls.
        for (int i = 0; i < (int)MathF.Ceiling(seconds / TestFrame.Time); i++)
        {
            game.Step(1, TestFrame.Time);
            peak = MathF.Max(peak, pulse.Transform.LocalScale.X);
        }

        return peak;
    }

    [Fact]
    public void OneDefaultPulseSwellsByAFiftiethAndSettlesInAboutFourTenthsOfASecond()
    {
        LerpScale pulse = Scaled(Vector3.One);
        Assert.Equal(new Vector3(1.05f), pulse.endScale);
        pulse.StartLerp();

        // The peak falls within the first 0.3 s and the pulse is still on its way back then; about
        // 0.12 s later it has finished and its counter is zero again.
        Assert.Equal(1.05f, Peak(pulse, 0.3f), 2);
        Assert.Equal(LerpState.Lerp, pulse.lerpState);
        Seconds(0.12f);
        Assert.Equal(LerpState.Neutral, pulse.lerpState);
        Assert.Equal(0, pulse.lerpCounter);
        Assert.Equal(1f, pulse.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void RestartingKeepsTheFinishedPulsesSoTheRestartedOneIsTheLast()
    {
        LerpScale pulse = Scaled(Vector3.One);
        pulse.lerpCount = 3;
        pulse.StartLerp();
        // Pulses last about 0.4 s, so after 0.85 s two of the three are done and the third has
        // begun.
        Seconds(0.85f);
        Assert.Equal(2, pulse.lerpCounter);

        // The restart keeps the count of 2, so just one pulse is left: it still runs after 0.39 s
        // and is over by 0.44 s. A count set back to zero would have meant three more pulses.
        pulse.StartLerp();
        Seconds(0.39f);
        Assert.Equal(LerpState.Lerp, pulse.lerpState);
        Seconds(0.05f);
        Assert.Equal(LerpState.Neutral, pulse.lerpState);
    }

    [Fact]
    public void SwitchingThePulseOffMidwayLeavesTheScaleAtOneWhateverItStartedFrom()
    {
        LerpScale pulse = Scaled(new Vector3(2f));
        pulse.StartLerp();
        Seconds(0.1f);
        // Switching off writes a scale of one, not the 2 the object started with, so an object of
        // another size does not get its own scale back.
        pulse.Enabled = false;
        Assert.Equal(Vector3.One, pulse.Transform.LocalScale);
    }

    [Fact]
    public void TheHousePulseRunsEndlesslyWithItsOwnIncreaseUntilEnded()
    {
        IHousePulse pulse = Scaled(Vector3.One);
        pulse.StartCustomLerp(2.8f, 0, 0.2f, 0f);
        // The increase of 0.2 on a scale of 1 gives a peak of 1.2. Being still in progress after
        // five seconds shows that the pulse has no last round.
        Assert.Equal(1.2f, Peak((LerpScale)pulse, 5f), 2);
        Assert.True(pulse.IsRunning);

        pulse.EndLerp();
        Assert.False(pulse.IsRunning);
    }

    [Fact]
    public void AnEndlessFlashKeepsFlashingAndEndingPutsTheStartColourBackOnBothRenderers()
    {
        var o = new SceneObject("flash");
        LerpColor flash = o.AddComponent<LerpColor>();
        flash.image = new SceneObject("image").AddComponent<Image>();
        flash.sprite = o.AddComponent<SpriteRenderer>();
        // A count of zero means no limit, so only EndLerp stops the flash.
        flash.lerpCount = 0;
        flash.StartLerp();

        Seconds(3f);
        Seconds(0.1f);
        Assert.Equal(LerpState.Lerp, flash.lerpState);
        Assert.NotEqual(Color.White, flash.sprite.Color);
        // One blended colour is written to both renderers, so they stay in step.
        Assert.Equal(flash.lerpedColor, flash.image.Color);

        flash.EndLerp();
        Assert.Equal(Color.White, flash.image.Color);
        Assert.Equal(Color.White, flash.sprite.Color);
    }

    [Fact]
    public void ADefaultFlashGoesRedAndBackOnceThenRestoresTheStartColour()
    {
        SpriteRenderer sprite = new SceneObject("flash").AddComponent<SpriteRenderer>();
        LerpColor flash = sprite.SceneObject.AddComponent<LerpColor>();
        flash.sprite = sprite;
        ((IHousePulse)flash).StartLerp();
        Seconds(0.2f);
        // White has a green part of 1 and red has none, so a low green value shows that the flash
        // is near its red end.
        Assert.True(sprite.Color.G < 0.1f, $"half way the flash is red, was {sprite.Color}");
        Seconds(0.25f);
        Assert.False(flash.IsRunning);
        Assert.Equal(Color.White, sprite.Color);
    }

    [Fact]
    public void ACurveScaleGrowsFromNothingAndReportsItsEndOnce()
    {
        var curves = new SceneObject("curves").AddComponent<AnimationCurvesPrefab>();
        // The only curve is a straight line from 0 to 1, so the growth has no overshoot and the
        // scale after a quarter second can be held to a range.
        curves.animationCurves = [AnimationCurve.Linear(0f, 0f, 1f, 1f)];
        LerpScale pulse = Scaled(Vector3.One);
        int ends = 0;
        pulse.onComplete.AddListener(() => ends++);
        pulse.animationCurvePrefab = curves.SceneObject;
        pulse.curve = AnimationCurves.Spring;
        pulse.lerpState = LerpState.ScaleToCurve;
        // The component was already enabled when its state was set, so it is switched off and on
        // to make it start from the new state, at scale zero.
        pulse.Enabled = false;
        pulse.Enabled = true;
        Assert.Equal(Vector3.Zero, pulse.Transform.LocalScale);

        Seconds(0.25f);
        Assert.InRange(pulse.Transform.LocalScale.X, 0.3f, 0.6f);
        Seconds(1.5f);
        Assert.Equal(1, ends);
        Assert.Equal(1f, pulse.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void APopInHidesEachElementAndPopsItWithOnePulseAndOneFlash()
    {
        var holder = new SceneObject("animated");
        AnimatedImage animated = holder.AddComponent<AnimatedImage>();
        var element = new SceneObject("star", holder);
        LerpScale scale = element.AddComponent<LerpScale>();
        LerpColor color = element.AddComponent<LerpColor>();
        animated.objList = [element];
        // Equal limits leave no room for chance: the delay is exactly half a second.
        animated.minDelay = 0.5f;
        animated.maxDelay = 0.5f;

        game.Step(1, TestFrame.Time);
        Assert.Equal(Vector3.Zero, element.Transform.LocalScale);
        Assert.Equal(LerpState.Delay, scale.lerpState);
        Assert.Equal(LerpState.Delay, color.lerpState);

        // Together with the first frame this passes the half second of delay, so both effects have
        // just left the Delay state, the scale into RandomScale and the colour into Lerp.
        Seconds(0.52f);
        Assert.Equal(LerpState.RandomScale, scale.lerpState);
        Assert.Equal(LerpState.Lerp, color.lerpState);
        Assert.Equal(1.05f, Peak(scale, 0.3f), 2);
        Seconds(0.3f);
        Assert.Equal(LerpState.Neutral, scale.lerpState);
        Assert.Equal(LerpState.Neutral, color.lerpState);
    }
}
