using Engine.Core;
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Resources;

/// <summary>
/// The packed resources: assets registered by code under a path without extension
/// ("Prefabs/Npc/wumbi", "Font/simhei", "words") and a type, each built by its factory on first
/// load and kept until it is unloaded. A path may hold one asset of each type. Loading a
/// template ("Prefabs/...") gives the template itself; instantiate it with
/// <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/>. A missing path gives null.
/// </summary>
public static class PackedResources
{
    private static ResourceCatalogue Catalogue => EngineRuntime.Current.GetService(static _ => new ResourceCatalogue());

    /// <summary>Registers (or replaces) the asset of type <typeparamref name="T"/> at <paramref name="path"/>.</summary>
    public static void Register<T>(string path, Func<T> factory) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(factory);
        Catalogue.Register(path, typeof(T), factory);
    }

    public static T? Load<T>(string? path) where T : EngineObject => Catalogue.Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> of <paramref name="type"/> or a type derived from it.</summary>
    public static EngineObject? Load(string? path, Type type) => Catalogue.Load(path, type);

    /// <summary>Every asset of the type at or under <paramref name="folder"/> (all folders below included), by path.</summary>
    public static T[] LoadAll<T>(string? folder) where T : EngineObject => Catalogue.LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    /// <summary>Forgets the loaded asset; the next load builds it afresh. References already held stay usable.</summary>
    public static void Unload(EngineObject? asset) => Catalogue.Unload(asset);

    /// <summary>
    /// Lets go of every loaded asset nobody else holds; an asset still referenced is the one a
    /// later load returns. Done on the next frame.
    /// </summary>
    public static AsyncOperation UnloadUnused() => Catalogue.UnloadUnused();
}
