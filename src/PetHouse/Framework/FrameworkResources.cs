using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;
using PetHouse.Content.Bundles;

namespace PetHouse.Framework;

/// <summary>
/// Where the framework loads resources by path ("Audio/titlesound", "Prefabs/..."): through the
/// content facade, which asks the bundle managers (creating them on the first load) and falls
/// back to the packed resources as its load pattern allows. A test may install its own loader;
/// a null loader reads the packed resources only.
/// </summary>
public static class FrameworkResources
{
    static FrameworkResources() => StaticState.Register(static () => Loader = ThroughContent);

    public static Func<string, Type, EngineObject?>? Loader { get; set; } = ThroughContent;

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

    private static EngineObject? ThroughContent(string path, Type type) => ResourcesManager.LoadTyped(type, path, false);
}
