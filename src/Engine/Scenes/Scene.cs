using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded scene: its name, build number and ordered root objects.</summary>
public sealed class Scene
{
    private static int nextHandle;

    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    public string Name { get; }

    /// <summary>The scene's build number, or -1 for scenes outside the build list.</summary>
    public int BuildIndex { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    internal List<SceneObject> RootObjectList => roots;

    /// <summary>A copy of the root objects in order.</summary>
    public SceneObject[] GetRootObjects() => roots.ToArray();

    internal void AddRoot(SceneObject root)
    {
        if (!roots.Contains(root))
        {
            roots.Add(root);
        }
    }

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        if (roots.Remove(root))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), root);
        }
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
