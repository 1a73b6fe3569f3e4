using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>
/// Colour and alpha tweens. Images, sprite renderers and canvas groups get the same two
/// methods beside this file, each a line over <see cref="Tween.To(Func{Color}, Action{Color}, Color, float)"/>.
/// </summary>
public static class MaterialTweens
{
    public static Tweener<Color> TweenColor(this Material material, Color endValue, float duration) =>
        Tween.To(() => material.Color, c => material.Color = c, endValue, duration).SetTarget(material);

    public static Tweener<float> TweenFade(this Material material, float endAlpha, float duration) =>
        Tween.ToAlpha(() => material.Color, c => material.Color = c, endAlpha, duration).SetTarget(material);

    /// <summary>A named colour property of a material (shaders that do not use "_Color").</summary>
    public static Tweener<Color> TweenColor(this Material material, string property, Color endValue, float duration) =>
        Tween.To(() => material.GetColor(property), c => material.SetColor(property, c), endValue, duration).SetTarget(material);
}
