using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Progress reaches 0.9 when the scene is ready and stays there
/// while <see cref="AllowSceneActivation"/> is false; activation then completes the load.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode)
    {
        Definition = definition;
        Mode = mode;
    }

    public bool AllowSceneActivation { get; set; } = true;

    internal SceneDefinition Definition { get; }

    /// <summary>The scene built so far while the activation was held (scenes built in parts only).</summary>
    internal PreparedScene? Prepared { get; set; }

    internal LoadSceneMode Mode { get; }

    internal void MarkReady() => Progress = 0.9f;

    /// <summary>The scene this load produced, once done.</summary>
    public Scene? Scene { get; internal set; }

    internal void Complete() => Finish();
}
