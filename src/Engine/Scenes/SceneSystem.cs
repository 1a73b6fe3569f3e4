using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// The runtime's scenes: the registry, the loaded scenes, the hidden scene of objects kept across
/// loads, and the queue of loads and unloads, which take effect at the end of the frame.
/// </summary>
internal sealed class SceneSystem
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> byIndex = new();

    // Scenes of loaded bundles: they shadow a build scene of the same name while their bundle is loaded.
    private readonly Dictionary<string, SceneDefinition> fromBundles = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> pendingLoads = new();
    private readonly List<(Scene Scene, AsyncOperation Op)> pendingUnloads = new();
    private readonly Scene persistent = new("KeepAcrossLoads", -1) { IsLoaded = true };
    private Scene? building;

    public SceneSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Active = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(Active);
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene Active { get; private set; }

    public Scene Persistent => persistent;

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Where an object created without a parent goes: the scene being built, else the active one.</summary>
    public Scene SceneForNewObjects => building ?? Active;

    public bool HasPendingWork => pendingLoads.Count > 0 || pendingUnloads.Count > 0;

    public void Register(SceneDefinition definition)
    {
        byName[definition.Name] = definition;
        if (definition.BuildIndex >= 0)
        {
            byIndex[definition.BuildIndex] = definition;
        }
    }

    public bool CanLoad(string name) => byName.ContainsKey(name) || fromBundles.ContainsKey(name);

    public SceneDefinition? Definition(string name) => fromBundles.GetValueOrDefault(name) ?? byName.GetValueOrDefault(name);

    public void AddBundleScene(SceneDefinition definition) => fromBundles[definition.Name] = definition;

    public void RemoveBundleScene(string name) => fromBundles.Remove(name);

    public SceneDefinition? Definition(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);

    public IEnumerable<Scene> LoadedScenesIncludingPersistent()
    {
        for (int i = 0; i < loaded.Count; i++)
        {
            yield return loaded[i];
        }

        yield return persistent;
    }

    public SceneLoadOperation? RequestLoad(SceneDefinition? definition, string label, LoadSceneMode mode)
    {
        if (definition is null)
        {
            Log.Error($"Scene '{label}' couldn't be loaded because it has not been added to the build settings");
            return null;
        }

        var op = new SceneLoadOperation(definition, mode);
        pendingLoads.Add(op);
        return op;
    }

    public AsyncOperation RequestUnload(Scene scene)
    {
        var op = new AsyncOperation();
        if (!scene.IsLoaded || ReferenceEquals(scene, persistent))
        {
            Log.Warning($"Scene '{scene.Name}' is not loaded and cannot be unloaded");
            op.Finish();
            return op;
        }

        pendingUnloads.Add((scene, op));
        return op;
    }

    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, persistent))
        {
            return false;
        }

        Scene previous = Active;
        Active = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
        return true;
    }

    public void MoveToPersistent(SceneObject root)
    {
        if (ReferenceEquals(root.Scene, persistent))
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        persistent.AddRoot(root);
        root.SetScene(persistent);
    }

    /// <summary>Runs at the end of the frame: unloads, then loads in request order; a held activation blocks later loads.</summary>
    public void ProcessPending()
    {
        for (int i = 0; i < pendingUnloads.Count; i++)
        {
            (Scene scene, AsyncOperation op) = pendingUnloads[i];
            Unload(scene);
            op.Finish();
        }

        pendingUnloads.Clear();

        while (pendingLoads.Count > 0)
        {
            SceneLoadOperation op = pendingLoads[0];
            if (!op.AllowSceneActivation)
            {
                // A scene built in parts builds one a frame while it waits, out of sight.
                if (op.Definition.Steps is null || BuildPart(op.Prepared ??= new PreparedScene(op.Definition)))
                {
                    op.MarkReady();
                }

                break;
            }

            pendingLoads.RemoveAt(0);
            op.Scene = op.Prepared is { } prepared ? Activate(prepared, op.Mode) : Activate(op.Definition, op.Mode);
            op.Complete();
        }
    }

    /// <summary>
    /// Builds the next part of a held load's scene; true once it is whole. The scene is not among
    /// the loaded ones yet, and its components wait for their creation calls until it is activated,
    /// so nothing of it runs, is found or is drawn meanwhile.
    /// </summary>
    private bool BuildPart(PreparedScene prepared)
    {
        if (prepared.Whole)
        {
            ReadAhead(prepared);
            return true;
        }

        building = prepared.Scene;
        runtime.Lifecycle.ResumeBatch(prepared.Waiting);
        try
        {
            prepared.Parts ??= prepared.Definition.Steps!(prepared.Scene);
            prepared.Whole = !prepared.Parts.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"Scene '{prepared.Definition.Name}' failed to build");
            prepared.Whole = true;
        }
        finally
        {
            building = null;
            prepared.Waiting = runtime.Lifecycle.SetBatchAside();
        }

        // What the part keeps is moved out of the young generations now, while the scene before is
        // shown, in a pause the size of one part: left there, the first young collection after the
        // switch copied the whole scene in the frame that runs its creation calls.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        return prepared.Whole;
    }

    // While a whole scene waits, its components read ahead the shared data their creation calls
    // would read first, one piece of work a frame, so that the frame that shows it does less.
    private static void ReadAhead(PreparedScene prepared)
    {
        List<Behaviour> waiting = prepared.Waiting;
        while (prepared.ReadUpTo < waiting.Count)
        {
            Behaviour b = waiting[prepared.ReadUpTo++];
            try
            {
                if (!b.IsDestroyed && b.ReadAhead())
                {
                    return;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }

    /// <summary>Shows a scene built ahead: the rest of it is built now, then it takes the others' place as a fresh build would.</summary>
    private Scene Activate(PreparedScene prepared, LoadSceneMode mode)
    {
        while (!prepared.Whole)
        {
            BuildPart(prepared);
        }

        Scene scene = prepared.Scene;
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene old in loaded.ToArray())
            {
                Unload(old, replaceActive: false);
            }
        }

        scene.IsLoaded = true;
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            Active = scene;
        }

        runtime.Lifecycle.ResumeBatch(prepared.Waiting);
        runtime.Lifecycle.EndBatch();
        AnnounceLoaded(scene, mode);
        return scene;
    }

    /// <summary>Builds a scene now; single mode first unloads every other scene.</summary>
    public Scene Activate(SceneDefinition definition, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene old in loaded.ToArray())
            {
                Unload(old, replaceActive: false);
            }
        }

        var scene = new Scene(definition.Name, definition.BuildIndex) { IsLoaded = true };
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            Active = scene;
        }

        // Creation calls of the whole scene run after the builder, before any first-frame call.
        building = scene;
        runtime.Lifecycle.BeginBatch();
        try
        {
            definition.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"Scene '{definition.Name}' failed to build");
        }
        finally
        {
            building = null;
            runtime.Lifecycle.EndBatch();
        }

        AnnounceLoaded(scene, mode);
        return scene;
    }

    private void AnnounceLoaded(Scene scene, LoadSceneMode mode)
    {
        try
        {
            SceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Unload(Scene scene, bool replaceActive = true)
    {
        if (!loaded.Remove(scene))
        {
            return;
        }

        foreach (SceneObject root in scene.GetRootObjects())
        {
            root.DestroyNow();
        }

        scene.IsLoaded = false;
        runtime.Systems.SceneUnloaded(scene);
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        if (replaceActive && ReferenceEquals(Active, scene))
        {
            Active = loaded.Count > 0 ? loaded[^1] : CreateEmptyActive();
        }
    }

    private Scene CreateEmptyActive()
    {
        var empty = new Scene("Untitled", -1) { IsLoaded = true };
        loaded.Add(empty);
        return empty;
    }

    public void DestroyAll()
    {
        foreach (Scene scene in loaded.ToArray())
        {
            foreach (SceneObject root in scene.GetRootObjects())
            {
                root.DestroyNow();
            }
        }

        foreach (SceneObject root in persistent.GetRootObjects())
        {
            root.DestroyNow();
        }
    }
}
