using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// An object in a scene: a name, tag, layer, active flag, a transform and its components.
/// An object is live while it belongs to a loaded scene; a detached object (an object template)
/// gets no lifecycle calls until a copy of it is instantiated into a scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private string tag = Untagged;
    private int layer;
    private HandlerLists handlers;

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the scene being built or the active scene.</summary>
    public SceneObject(string name = "New Object", SceneObject? parent = null, Transform? transform = null)
        : this(name, transform, detached: false)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            Scene target = EngineRuntime.Current.Scenes.SceneForNewObjects;
            target.AddRoot(this);
            SetScene(target);
        }
    }

    private SceneObject(string name, Transform? transform, bool detached)
        : base(name)
    {
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        _ = detached;
    }

    /// <summary>An object outside every scene: the root of an object template.</summary>
    public static SceneObject CreateDetached(string name, Transform? transform = null) => new(name, transform, detached: true);

    public Transform Transform { get; private set; }

    public Scene? Scene { get; private set; }

    /// <summary>In a loaded scene, so lifecycle calls apply.</summary>
    public bool IsLive => Scene is not null && !IsDestroyed;

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (layer != value)
            {
                layer = value;
                SceneChanges.LayerChanged();
            }
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    // Components ------------------------------------------------------------------------------

    /// <summary>Adds a component; in a live active object its creation and enable calls run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not an addable component", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// Takes a component off as destroying it would (its disable and destruction calls run; it is no
    /// longer found, called, simulated or sent events, and reads as destroyed) but keeps the
    /// instance, so that <see cref="PutBackComponent"/> can add it again instead of a new one.
    /// </summary>
    /// <exception cref="NotSupportedException">The component's type cannot be kept (<see cref="Component.CanBeKept"/>).</exception>
    public void TakeOffComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed || !ReferenceEquals(component.Owner, this) || !components.Contains(component))
        {
            throw new ArgumentException($"{component.GetType().Name} is not a live component of '{Name}'", nameof(component));
        }

        if (!component.CanBeKept)
        {
            throw new NotSupportedException($"{component.GetType().Name} cannot be kept");
        }

        // A destruction asked for earlier was for this life of the component, not for the next.
        EngineRuntime.CurrentOrNull?.Destruction.Forget(component);
        DestroyComponentNow(component);
        component.TakenOff = true;
    }

    /// <summary>
    /// A new component of type <typeparamref name="T"/> made for this object but kept off it, as if
    /// taken off at once (no calls run): <see cref="PutBackComponent"/> adds it when it is first needed.
    /// </summary>
    public T KeepNewComponent<T>() where T : Component, new()
    {
        var component = new T();
        if (!component.CanBeKept)
        {
            throw new NotSupportedException($"{typeof(T).Name} cannot be kept");
        }

        component.Attach(this);
        component.MarkDestroyed();
        component.TakenOff = true;
        return component;
    }

    /// <summary>Whether <paramref name="component"/> is kept off this object, to be put back.</summary>
    public bool Keeps(Component? component) => component is not null && component.TakenOff && ReferenceEquals(component.Owner, this);

    /// <summary>
    /// Adds again a component taken off this object, in the state and with the calls of a new one
    /// (a new identity, its creation and enable calls in a live active object); false when it was
    /// not taken off this object or this object is destroyed, and nothing changes.
    /// </summary>
    public bool PutBackComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!component.TakenOff || !ReferenceEquals(component.Owner, this) || IsDestroyed)
        {
            return false;
        }

        component.TakenOff = false;
        component.ResetAsNew();
        AttachComponent(component);
        return true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>This object first, then its descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.ChildList)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>As above, into a list the caller keeps (cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(into);
        foreach (Transform child in Transform.ChildList)
        {
            child.SceneObject.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>This object first, then each ancestor up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInParent<T>() where T : class
    {
        var result = new List<T>();
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            o.GetComponents(result);
        }

        return result;
    }

    // Messages --------------------------------------------------------------------------------

    /// <summary>Calls the declared handler <paramref name="method"/> on every component of this object.</summary>
    public bool SendMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;

        // A handler may add or remove components: the message goes to those there when it was sent.
        using (var sent = new ListSnapshot<Component>(components))
        {
            foreach (Component c in sent.Items)
            {
                if (c.IsDestroyed || (c is Behaviour b && !b.Enabled))
                {
                    continue;
                }

                received |= ComponentTypeInfo.Of(c.GetType()).InvokeHandler(c, method, argument, out _);
            }
        }

        if (!received && requireReceiver)
        {
            Logging.Log.Warning($"Message '{method}' has no declared receiver on {Name}", this);
        }

        return received;
    }

    /// <summary>Sends to this object and every active descendant.</summary>
    public bool BroadcastMessage(string method, object? argument = null)
    {
        if (!activeInHierarchy)
        {
            return false;
        }

        bool received = SendMessage(method, argument);
        foreach (Transform child in Transform.ChildList.ToArray())
        {
            received |= child.SceneObject.BroadcastMessage(method, argument);
        }

        return received;
    }

    /// <summary>Sends to this object and each ancestor.</summary>
    public bool SendMessageUpwards(string method, object? argument = null)
    {
        bool received = false;
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            received |= o.SendMessage(method, argument);
        }

        return received;
    }

    // Finding ---------------------------------------------------------------------------------

    /// <summary>The first active object with this name in the loaded scenes (roots first, then depth-first).</summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            return FindByPath(name);
        }

        foreach (Scene scene in EngineRuntime.Current.Scenes.LoadedScenesIncludingPersistent())
        {
            foreach (SceneObject root in scene.RootObjectList)
            {
                SceneObject? found = root.FindActiveByName(name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindByPath(string path)
    {
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (Scene scene in EngineRuntime.Current.Scenes.LoadedScenesIncludingPersistent())
        {
            foreach (SceneObject root in scene.RootObjectList)
            {
                if (root.Name != rootName || !root.activeInHierarchy)
                {
                    continue;
                }

                if (slash < 0)
                {
                    return root;
                }

                Transform? found = root.Transform.Find(trimmed[(slash + 1)..]);
                if (found is not null && found.SceneObject.activeInHierarchy)
                {
                    return found.SceneObject;
                }
            }
        }

        return null;
    }

    private SceneObject? FindActiveByName(string name)
    {
        if (!activeInHierarchy)
        {
            return null;
        }

        if (Name == name)
        {
            return this;
        }

        foreach (Transform child in Transform.ChildList)
        {
            SceneObject? found = child.SceneObject.FindActiveByName(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A descendant by name, direct children before deeper ones.</summary>
    public SceneObject? FindChildByName(string name, bool includeInactive = true)
    {
        var queue = new Queue<Transform>(Transform.ChildList);
        while (queue.Count > 0)
        {
            Transform t = queue.Dequeue();
            if ((includeInactive || t.SceneObject.activeInHierarchy) && t.SceneObject.Name == name)
            {
                return t.SceneObject;
            }

            foreach (Transform child in t.ChildList)
            {
                queue.Enqueue(child);
            }
        }

        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        List<SceneObject> all = FindObjectsWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every active object with this tag in the loaded scenes.</summary>
    public static List<SceneObject> FindObjectsWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (SceneObject o in AllObjects(includeInactive: false))
        {
            if (o.tag == tag)
            {
                result.Add(o);
            }
        }

        return result;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject o in AllObjects(includeInactive))
        {
            T? found = o.GetComponent<T>();
            if (found is not null && (includeInactive || found is not Behaviour b || b.Enabled))
            {
                return found;
            }
        }

        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        var scratch = new List<T>();
        foreach (SceneObject o in AllObjects(includeInactive))
        {
            scratch.Clear();
            o.GetComponents(scratch);
            foreach (T c in scratch)
            {
                if (includeInactive || c is not Behaviour b || b.Enabled)
                {
                    result.Add(c);
                }
            }
        }

        return result;
    }

    /// <summary>Every object of the loaded scenes, roots in scene order, each tree depth-first.</summary>
    public static IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (Scene scene in EngineRuntime.Current.Scenes.LoadedScenesIncludingPersistent())
        {
            foreach (SceneObject root in scene.RootObjectList.ToArray())
            {
                foreach (SceneObject o in root.SelfAndDescendants(includeInactive))
                {
                    yield return o;
                }
            }
        }
    }

    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !activeInHierarchy)
        {
            yield break;
        }

        yield return this;
        foreach (Transform child in Transform.ChildList.ToArray())
        {
            foreach (SceneObject o in child.SceneObject.SelfAndDescendants(includeInactive))
            {
                yield return o;
            }
        }
    }

    // Placement across scenes -----------------------------------------------------------------

    /// <summary>Keeps this object's root (and its children) alive across single-mode scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject target)
    {
        SceneObject root = target.Transform.Root.SceneObject;
        if (!root.IsLive)
        {
            return;
        }

        EngineRuntime.Current.Scenes.MoveToPersistent(root);
    }

    /// <summary>Instantiates a template or a live object: a deep copy with references inside the copy remapped.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorld = false) =>
        Instantiation.Clone(original, parent, keepWorld, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiation.Clone(original, parent, true, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorld = false) where T : Component
    {
        SceneObject copy = Instantiation.Clone(original.SceneObject, parent, keepWorld, null, null);
        int index = original.SceneObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        SceneObject copy = Instantiation.Clone(original.SceneObject, parent, true, position, rotation);
        int index = original.SceneObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    // Internals -------------------------------------------------------------------------------

    internal List<Component> ComponentList => components;

    internal void ComponentsChanged()
    {
        handlers.ComponentsChanged();
        SceneChanges.HierarchyChanged();
    }

    /// <summary>The components that are <typeparamref name="T"/>, in their order, enabled or not (kept: see <see cref="HandlerLists"/>).</summary>
    internal T[] ComponentsOf<T>() where T : class => handlers.Of<T>(components);

    /// <summary><see cref="GetComponent{T}"/> from the lists kept until the components change: for what a frame asks of many objects.</summary>
    internal T? KeptComponent<T>() where T : Component
    {
        foreach (T c in handlers.Of<T>(components))
        {
            if (!c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        ComponentsChanged();
        if (component is Behaviour behaviour)
        {
            behaviour.RefreshActiveAndEnabled();
            if (IsLive)
            {
                EngineRuntime.Current.Lifecycle.OnBehaviourAdded(behaviour);
            }
        }
    }

    internal void SetScene(Scene? scene)
    {
        foreach (SceneObject o in SelfAndDescendants())
        {
            o.Scene = scene;
            o.RefreshBehaviourFlags();
        }
    }

    internal void ReparentInternal(Transform? oldParent, Transform? newParent)
    {
        bool wasLive = IsLive;
        Scene? oldScene = Scene;
        if (oldParent is null)
        {
            oldScene?.RemoveRoot(this);
        }

        Transform.LinkParent(newParent);
        Scene? newScene;
        if (newParent is not null)
        {
            newScene = newParent.SceneObject.Scene;
        }
        else
        {
            newScene = wasLive ? oldScene : null;
            newScene?.AddRoot(this);
        }

        if (!ReferenceEquals(newScene, oldScene))
        {
            SetScene(newScene);
        }

        RefreshActiveInHierarchy(becameLive: !wasLive && IsLive);
    }

    /// <summary>Recomputes the effective active flag of this subtree and raises enable and disable calls.</summary>
    internal void RefreshActiveInHierarchy(bool becameLive = false)
    {
        bool parentActive = Transform.Parent?.SceneObject.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive;
        bool changed = now != activeInHierarchy;
        activeInHierarchy = now;
        RefreshBehaviourFlags();
        if (IsLive && (changed || becameLive))
        {
            if (now)
            {
                EngineRuntime.Current.Lifecycle.OnObjectActivated(this);
            }
            else if (changed)
            {
                EngineRuntime.Current.Lifecycle.OnObjectDeactivated(this);
            }
        }

        // The children as they are now (an enable or disable call may move them), without a new
        // array each time: pets are moved onto toys and back all through play.
        using var children = new ListSnapshot<Transform>(Transform.ChildList);
        foreach (Transform child in children.Items)
        {
            child.SceneObject.RefreshActiveInHierarchy(becameLive);
        }
    }

    internal void RefreshFlagOnly(bool parentActive)
    {
        activeInHierarchy = activeSelf && parentActive;
        RefreshBehaviourFlags();
    }

    /// <summary>Brings the components' cached active-and-enabled flags in line after a change to this object.</summary>
    private void RefreshBehaviourFlags()
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                b.RefreshActiveAndEnabled();
            }
        }
    }

    internal int SceneRootIndex() => Scene?.RootObjectList.IndexOf(this) ?? 0;

    internal void SetSceneRootIndex(int index) => Scene?.MoveRoot(this, index);

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsLive)
        {
            EngineRuntime.Current.Lifecycle.OnObjectDestroying(this);
        }

        foreach (Transform child in Transform.ChildList.ToArray())
        {
            child.SceneObject.DestroyNow();
        }

        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
        }
        else
        {
            Transform.LinkParent(null);
        }

        foreach (Component c in components)
        {
            c.MarkDestroyed();
        }

        SceneChanges.HierarchyChanged();
        Scene = null;
        MarkDestroyed();
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component is Transform)
        {
            DestroyNow();
            return;
        }

        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour behaviour && IsLive)
        {
            EngineRuntime.Current.Lifecycle.OnBehaviourDestroying(behaviour);
        }

        components.Remove(component);
        ComponentsChanged();
        component.MarkDestroyed();
    }

    internal static SceneObject CreateShell(SceneObject original, Transform transform)
    {
        var copy = new SceneObject(original.Name, transform, detached: true)
        {
            tag = original.tag,
            Layer = original.Layer,
            activeSelf = original.activeSelf,
            activeInHierarchy = original.activeSelf,
        };
        return copy;
    }
}
