using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;

namespace PetHouse.Framework;

/// <summary>
/// Where the framework loads resources by path ("Audio/titlesound", "Prefabs/..."): the packed
/// resources, unless the content layer installs a loader that looks in bundles first.
/// </summary>
public static class FrameworkResources
{
    static FrameworkResources() => StaticState.Register(static () => Loader = null);

    public static Func<string, Type, EngineObject?>? Loader { get; set; }

    public static T? Load<T>(string path) where T : EngineObject
    {
        try
        {
            return (Loader is { } loader ? loader(path, typeof(T)) : PackedResources.Load(path, typeof(T))) as T;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }
}
