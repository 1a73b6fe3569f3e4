/*
 * Runs linear one-second tweens on UI and sprite properties against a hand-stepped clock, and
 * checks their values halfway, after one target is killed, and past the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Testing;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class UiTweensTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public UiTweensTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    [Fact]
    public void UiTargetsMoveHalfwayAtHalfTimeAndKillByTarget()
    {
        var panel = new SceneObject("panel", null, new RectTransform());
        var image = panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        var rect = (RectTransform)panel.Transform;

        image.TweenFade(0f, 1f).SetEase(Ease.Linear);
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        sprite.TweenColor(Color.Black, 1f).SetEase(Ease.Linear);
        rect.TweenAnchoredPosition(new Vector2(100f, 0f), 1f).SetEase(Ease.Linear);
        rect.TweenSizeDelta(new Vector2(50f, 50f), 1f).SetEase(Ease.Linear);

        // Five steps of 0.1 s are half of each tween: alpha and red go from 1 to 0.5, and X from 0
        // to 50.
        game.Step(5, 0.1f);
        Assert.Equal(0.5f, image.Color.A, 2);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(0.5f, sprite.Color.R, 2);
        Assert.Equal(50f, rect.AnchoredPosition.X, 1);

        // Kill leaves the group at its current 0.5 instead of jumping to the end, while the other
        // tweens run past their full second.
        Tween.Kill(group);
        game.Step(10, 0.1f);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(0f, image.Color.A, 3);
        Assert.Equal(new Vector2(50f, 50f), rect.SizeDelta);
    }
}
