/*
 * Pins the shape of the easing curves by sampling them at both ends, just inside the ends and at
 * the middle, then checks which ease a tween gets when none is set.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// In the middle an In curve and its Out partner add up to 1, as InQuad 0.25 and OutQuad 0.75
    /// do, and the InOut curves give 0.5. InCubic is 0.5³ = 0.125 and InExpo 2^-5 = 0.03125. Back
    /// and elastic curves overshoot, so values below 0 or above 1 belong there.
    /// </summary>
    public static TheoryData<Ease, float> MidPoints() => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.OutElastic, 1.015625f },
        { Ease.InElastic, -0.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InBounce, 0.234375f },
        { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(MidPoints))]
    public void EveryEaseStartsAtZeroEndsAtOneAndPassesItsMidPoint(Ease ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 4);
        // Close to the ends the curve is close to its end values (no jump at the ends).
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
    }

    [Fact]
    public void TweenersUseTheStatedDefaultEaseAndSequencesAreLinear()
    {
        // No SetEase call is made, so Ease reports the default, and a sequence does not share the
        // tweeners' OutQuad.
        using var game = Engine.Testing.EngineHarness.Start();
        float v = 0f;
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        Assert.Equal(Tween.DefaultEase, Tween.To(() => v, x => v = x, 1f, 1f).Ease);
        Assert.Equal(Ease.Linear, Tween.NewSequence().Ease);
    }
}
