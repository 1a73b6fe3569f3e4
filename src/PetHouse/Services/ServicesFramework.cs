using Engine.Hosting;

namespace PetHouse.Services;

/// <summary>The framework adapter of the current runtime: the native facade unless a test sets another.</summary>
public static class ServicesFramework
{
    public static IServicesFramework Current
    {
        get => EngineRuntime.Current.GetService<IServicesFramework>(static _ => new QVUtilsServicesFramework());
        set => EngineRuntime.Current.SetService(value ?? new QVUtilsServicesFramework());
    }
}
