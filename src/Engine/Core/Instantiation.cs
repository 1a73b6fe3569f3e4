/*
 * Builds an independent copy of an object and its subtree, then places it and brings it into a
 * scene. The order matters: CopyTree makes shallow copies and records each original with its copy
 * in a map, RemapFields uses the finished map to redirect references and duplicate containers, and
 * OnCloned runs on the copies after that. The root is then linked under its parent and positioned,
 * and Join comes last because it can start lifecycle calls. Reflection supplies both the shallow
 * copy and the per-type field lists, which are cached for the whole process.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// Deep copy of an object tree. Components are copied field by field; references to objects or
/// components inside the copied tree point to their copies, references outside it are shared;
/// arrays, lists and serializable plain records are copied so clones never share tuning data.
/// </summary>
internal static class Instantiation
{
    private const string CloneSuffix = "(Clone)";

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it copies all fields without running a
    /// constructor.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject original, Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation)
    {
        // Keyed by identity, so an Equals override on an engine object cannot merge two entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        SceneObject root = CopyTree(original, map, copies);
        root.Name = original.Name + CloneSuffix;

        // Waits for the whole tree, since a component may refer to an object copied later, such as
        // a sibling's child.
        foreach ((Component _, Component copy) in copies)
        {
            RemapFields(copy, map);
        }

        // A separate pass, so OnCloned finds the references of every copy already remapped, not
        // just its own.
        foreach ((Component source, Component copy) in copies)
        {
            copy.OnCloned(source);
        }

        Transform rt = root.Transform;
        Transform ot = original.Transform;
        // Either value alone selects this branch, and the other comes from the original's world
        // placement; keepWorld is not consulted.
        if (position is not null || rotation is not null)
        {
            LinkUnder(root, parent);
            rt.LocalScale = ot.LocalScale;
            rt.Position = position ?? ot.Position;
            rt.Rotation = rotation ?? ot.Rotation;
        }
        else if (parent is not null && keepWorld)
        {
            // Keep the original's world placement under the new parent.
            Vector3 worldPosition = ot.Position;
            Quaternion worldRotation = ot.Rotation;
            LinkUnder(root, parent);
            rt.Position = worldPosition;
            rt.Rotation = worldRotation;
        }
        else
        {
            LinkUnder(root, parent);
        }

        // Runs after placement, so lifecycle calls see the copy where it will stand.
        Join(root, parent);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)
    {
        var transform = (Transform)ShallowCopy(source.Transform);
        // The shallow copy starts with the same references as the original transform, so its
        // hierarchy state is reset before anything is linked to it.
        transform.ResetHierarchyAfterClone();
        SceneObject copy = SceneObject.CreateShell(source, transform);
        map[source] = copy;
        map[source.Transform] = transform;
        copies.Add((source.Transform, transform));

        foreach (Component component in source.ComponentList)
        {
            // CreateShell has already put the copied transform in the component list; copying it
            // here would add a second one.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var cloned = (Component)ShallowCopy(component);
            // These flags describe the original's life; cleared, they let the copy begin as a
            // behaviour that has not been created, started or enabled.
            if (cloned is Behaviour b)
            {
                b.Created = false;
                b.Started = false;
                b.EnableCalled = false;
                b.InFrameLists = false;
                b.ActiveAndEnabledCached = false;
                b.UpdatesPaused = false;
            }

            // Replaces the owner carried over from the original; RemapFields would not, because it
            // skips fields declared on Component.
            cloned.Attach(copy);
            copy.ComponentList.Add(cloned);
            copy.ComponentsChanged();
            map[component] = cloned;
            copies.Add((component, cloned));
        }

        foreach (Transform child in source.Transform.ChildList)
        {
            SceneObject childCopy = CopyTree(child.SceneObject, map, copies);
            childCopy.Transform.LinkParent(transform);
        }

        return copy;
    }

    /// <summary>
    /// The new instance id is needed because the shallow copy carries the original's.
    /// </summary>
    private static EngineObject ShallowCopy(EngineObject source)
    {
        var copy = (EngineObject)MemberwiseCloneMethod.Invoke(source, null)!;
        copy.AssignNewInstanceId();
        return copy;
    }

    private static void LinkUnder(SceneObject root, Transform? parent) => root.Transform.LinkParent(parent);

    private static void Join(SceneObject root, Transform? parent)
    {
        // Effective active flags first, so no disable call reaches a component never enabled.
        FixActiveFlags(root, parent?.SceneObject.ActiveInHierarchy ?? true);
        Scene? scene;
        if (parent is null)
        {
            scene = EngineRuntime.Current.Scenes.SceneForNewObjects;
            scene.AddRoot(root);
        }
        else
        {
            scene = parent.SceneObject.Scene;
        }

        if (scene is null)
        {
            return; // copied into a template: stays detached
        }

        // Must precede OnTreeJoined: IsLive depends on Scene, and SetScene sets it on the whole
        // subtree.
        root.SetScene(scene);
        EngineRuntime.Current.Lifecycle.OnTreeJoined(root);
    }

    /// <summary>
    /// Works from parent to child, as each flag depends on the one above: a child with activeSelf
    /// true under an inactive node ends up inactive. RefreshFlagOnly raises no enable or disable
    /// calls.
    /// </summary>
    private static void FixActiveFlags(SceneObject node, bool parentActive)
    {
        node.RefreshFlagOnly(parentActive);
        foreach (Transform child in node.Transform.ChildList)
        {
            FixActiveFlags(child.SceneObject, node.ActiveInHierarchy);
        }
    }

    private static void RemapFields(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo field in FieldsOf(copy.GetType()))
        {
            object? value = field.GetValue(copy);
            object? replaced = CopyValue(value, map, 0);
            if (!ReferenceEquals(value, replaced))
            {
                field.SetValue(copy, replaced);
            }
        }
    }

    /// <summary>
    /// Returns the value itself when it is to be shared, otherwise a copy. Only engine objects are
    /// looked up in the map, so a plain list held by two fields becomes two separate lists.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
            case string:
            case Delegate:
                return value;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out EngineObject? mapped) ? mapped : engineObject;
        }

        Type type = value.GetType();
        // Depths 0 to 16 are copied and anything at 17 is shared, which ends the recursion when
        // records refer to each other in a circle. Structs come back whole, with the references
        // inside them unchanged.
        if (type.IsValueType || depth > 16)
        {
            return value;
        }

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Array.Clone already duplicates value elements; reference elements still point at the
            // originals and need their own pass.
            if (!type.GetElementType()!.IsValueType)
            {
                for (int i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(CopyValue(copy.GetValue(i), map, depth + 1), i);
                }
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The copy keeps the room its original was made with: a list presized for play stays so.
            var source = (IList)value;
            // A list of 3 items with capacity 64 is recreated with capacity 64, so it can grow to
            // 64 without reallocating.
            int room = Math.Max(source.Count, (int)type.GetProperty(nameof(List<object>.Capacity))!.GetValue(value)!);
            var copy = (IList)Activator.CreateInstance(type, room)!;
            foreach (object? item in source)
            {
                copy.Add(CopyValue(item, map, depth + 1));
            }

            return copy;
        }

        if (type.IsGenericType && type.Namespace == "System.Collections.Generic")
        {
            // Dictionaries, sets and queues: a copy of their own, entries shared.
            try
            {
                // Passing the collection as the argument picks a constructor that copies from it;
                // a type with no matching constructor lands in the catch and stays shared.
                return Activator.CreateInstance(type, value) ?? value;
            }
            catch (MissingMethodException)
            {
                return value;
            }
        }

        // The attribute must be on the class itself, since inherited ones are not searched.
        // Classes without it fall through and are shared with the original.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.IsClass && !type.IsGenericType)
        {
            object copy = MemberwiseCloneMethod.Invoke(value, null)!;
            foreach (FieldInfo field in FieldsOf(type))
            {
                field.SetValue(copy, CopyValue(field.GetValue(copy), map, depth + 1));
            }

            return copy;
        }

        return value;
    }

    /// <summary>Reference-typed instance fields declared below the engine's own base classes.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields on a derived type omits private fields of its bases, so each level is read
        // separately; DeclaredOnly keeps inherited fields from being listed twice.
        for (Type? level = t; level is not null && !IsEngineBase(level); level = level.BaseType)
        {
            foreach (FieldInfo f in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Value-typed fields are already duplicated by MemberwiseClone and need no
                // remapping.
                if (!f.FieldType.IsValueType)
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });

    /// <summary>
    /// Ends the walk in FieldsOf, so remapping leaves alone the state these classes hold, which
    /// Attach, LinkParent and the resets in CopyTree manage. A plain Transform therefore yields no
    /// fields.
    /// </summary>
    private static bool IsEngineBase(Type type) =>
        type == typeof(object) || type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour) || type == typeof(Transform);
}
