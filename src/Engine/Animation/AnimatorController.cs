/*
 * Holds the graph that animators read while they run: layers in the order added, and parameters
 * with a type and default value under case-sensitive names.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>The shared state graph: parameters and layers. Animators keep their own current states and values.</summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorLayer> layers = new();
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name)
        : base(name)
    {
    }

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => parameters;

    /// <summary>Every clip the states use, once each.</summary>
    public IEnumerable<AnimationClip> AnimationClips =>
        layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct();

    /// <summary>
    /// An Animator already using this controller sees the new layer count at its next access and
    /// starts over with default states and values.
    /// </summary>
    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Reusing a name replaces its type and default. Animators already built keep their current
    /// value, as defaults are read only when they build.
    /// </summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters[name] = (type, defaultValue);
        return this;
    }

    internal override void DestroyNow() => MarkDestroyed();
}
