using System.Collections;

namespace Engine.Scenes;

/// <summary>A registered scene: its name, build number and the builder that creates its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build)
{
    /// <summary>
    /// A scene whose builder can stop between its parts (each <c>yield return</c>): a load whose
    /// activation is held builds one part a frame while the scene before it stays shown.
    /// </summary>
    public SceneDefinition(string name, int buildIndex, Func<Scene, IEnumerator> steps)
        : this(name, buildIndex, scene => BuildAll(steps(scene)))
    {
        Steps = steps;
    }

    /// <summary>The builder in parts, or null when it builds in one go.</summary>
    public Func<Scene, IEnumerator>? Steps { get; }

    /// <summary>
    /// What the scene's first build can have made beforehand, asked for when the way to the scene
    /// begins (its art, painted on workers while the scene before fades out), or null for nothing.
    /// It makes nothing the scene's objects see, so a way that never arrives loses only the work.
    /// </summary>
    public Action? Ahead { get; init; }

    private static void BuildAll(IEnumerator steps)
    {
        while (steps.MoveNext())
        {
        }
    }
}
