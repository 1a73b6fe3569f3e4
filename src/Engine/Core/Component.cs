namespace Engine.Core;

/// <summary>A part attached to a scene object. Plain components have no lifecycle; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    // The owner's transform, kept here: frame loops read a component's transform for every
    // component they visit, and going through the owner fetched one more object from memory each time.
    private Transform? transform;

    /// <summary>
    /// Reads once, ahead of their first objects, what the runtime needs of each component type in
    /// the assembly (its lifecycle calls, order and message handlers). Safe on any thread.
    /// </summary>
    public static void PrepareTypes(System.Reflection.Assembly assembly) => ComponentTypeInfo.Prepare(assembly);

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? NotAttached();

    public Transform Transform => transform ?? NotAttached().Transform;

    public override string Name
    {
        get => sceneObject?.Name ?? base.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        transform = owner.Transform;
    }

    /// <summary>The object it was added to; for a component taken off, the object it can be put back on.</summary>
    internal SceneObject? Owner => sceneObject;

    /// <summary>Taken off its object by <see cref="SceneObject.TakeOffComponent"/> and not yet put back.</summary>
    internal bool TakenOff;

    /// <summary>
    /// Whether <see cref="SceneObject.TakeOffComponent"/> can keep this component: its type can
    /// return every field to the state of a component just made.
    /// </summary>
    public virtual bool CanBeKept => false;

    /// <summary>Back to the state of a component just made, before a kept one is put back. Types that can be kept reset their own fields.</summary>
    internal virtual void ResetAsNew() => Revive();

    // The throw lives apart so the getter above stays small enough to inline in frame loops.
    private static SceneObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>
    /// Called on the copy after instantiation has copied every component and remapped references;
    /// a component with state that a field copy cannot carry fixes it up here.
    /// </summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    internal override void DestroyNow() => SceneObject.DestroyComponentNow(this);

    public override string ToString() => $"{sceneObject?.Name ?? "(detached)"} ({GetType().Name})";
}
