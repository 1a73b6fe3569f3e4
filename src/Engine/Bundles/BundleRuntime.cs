using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Bundles;

/// <summary>The bundle state of one runtime: the registered builders and the bundles now loaded.</summary>
internal sealed class BundleRuntime
{
    public static BundleRuntime Current => EngineRuntime.Current.GetService(static _ => new BundleRuntime());

    public Dictionary<string, Action<Scene>> SceneBuilders { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Func<SceneObject>> TemplateBuilders { get; } = new(StringComparer.Ordinal);

    public List<AssetBundle> Loaded { get; } = new();
}
