/*
 * Builds tweens that drive one property of a UI or sprite object through a getter and setter
 * closure pair. Each extension method passes the pair, an end value and a duration to Tween, tags
 * the result with the animated object through SetTarget and returns the tweener, so a caller can
 * go on configuring it. No state is kept here.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Colour, alpha and layout tweens of UI graphics, sprite renderers, canvas groups and rect transforms.</summary>
public static class UiTweens
{
    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.Color, c => graphic.Color = c, endValue, duration).SetTarget(graphic);

    /// <summary>
    /// Passes accessors for the whole colour but a single float as the end value, hence a
    /// Tweener&lt;float&gt; rather than a Tweener&lt;Color&gt;.
    /// </summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tween.ToAlpha(() => graphic.Color, c => graphic.Color = c, endAlpha, duration).SetTarget(graphic);

    public static Tweener<Color> TweenColor(this SpriteRenderer renderer, Color endValue, float duration) =>
        Tween.To(() => renderer.Color, c => renderer.Color = c, endValue, duration).SetTarget(renderer);

    public static Tweener<float> TweenFade(this SpriteRenderer renderer, float endAlpha, float duration) =>
        Tween.ToAlpha(() => renderer.Color, c => renderer.Color = c, endAlpha, duration).SetTarget(renderer);

    /// <summary>
    /// Alpha is a plain float on a group, so this uses Tween.To directly instead of ToAlpha.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, endValue, duration).SetTarget(rect);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tween.To(() => rect.SizeDelta, s => rect.SizeDelta = s, endValue, duration).SetTarget(rect);
}
