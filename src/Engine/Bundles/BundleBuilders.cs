using Engine.Core;
using Engine.Scenes;

namespace Engine.Bundles;

/// <summary>
/// The code that builds what a bundle names: scenes and object templates are authored in code,
/// so a bundle lists names and the scene data registers a builder under each name. A scene of a
/// loaded bundle loads by name through <see cref="SceneManager"/>; a template loads as an asset.
/// </summary>
public static class BundleBuilders
{
    private static BundleRuntime State => BundleRuntime.Current;

    /// <summary>Registers (or replaces) the builder of the bundle scene <paramref name="name"/>.</summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        State.SceneBuilders[name] = build;
    }

    /// <summary>Registers (or replaces) the builder of a template; it returns a detached object tree.</summary>
    public static void RegisterTemplate(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        State.TemplateBuilders[name] = build;
    }

    public static bool HasScene(string name) => State.SceneBuilders.ContainsKey(name);

    public static bool HasTemplate(string name) => State.TemplateBuilders.ContainsKey(name);
}
