using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Framework;

/// <summary>
/// Where the framework loads packed resources by path ("Audio/titlesound", "Prefabs/..."). The
/// resource layer installs its loader here; without one nothing is found and callers take their
/// not-found branch.
/// </summary>
public static class FrameworkResources
{
    static FrameworkResources() => StaticState.Register(static () => Loader = null);

    public static Func<string, object?>? Loader { get; set; }

    public static T? Load<T>(string path) where T : class
    {
        Func<string, object?>? loader = Loader;
        if (loader is null)
        {
            return null;
        }

        try
        {
            return loader(path) as T;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }
}
